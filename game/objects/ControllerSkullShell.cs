using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A skull that waits until its zone launches it (<see cref="SetTarget"/>): it rises for half a second
/// turning to face the ball, then flies straight ahead and bursts within one unit of where the ball
/// was at launch, on touching the road, or three seconds after the first launch, whichever comes first.
/// </summary>
public sealed class ControllerSkullShell : Component
{
    public GameObject? _SFX_skull;
    public Vector3 _target;
    bool _move;
    bool _up;
    float _speedUp = 10f;
    float _speed = 12f;
    ControllerBall? _ControllerBall;

    /// <summary>Seconds of rising, and from the launch to the latest burst.</summary>
    const float RiseSeconds = 0.5f, LifeSeconds = 3f;

    public bool IsRising => _up;
    public bool IsFlying => _move;

    /// <summary>Launches the skull at a target point (the ball's position). A second call starts a second pair of timers; the first burst still comes 3 s after the first launch.</summary>
    public void SetTarget(Vector3 _targetNew)
    {
        _target = _targetNew;
        _up = true;
        _SFX_skull?.SetActive(true);
        if (GameObject.IsDestroyRequested || GameObject.IsDestroyed) return;
        StartRoutine(Move());
        StartRoutine(Burst());
    }

    IEnumerator<Wait> Move()
    {
        yield return Wait.Seconds(RiseSeconds);
        _up = false;
        _move = true;
    }

    IEnumerator<Wait> Burst()
    {
        yield return Wait.Seconds(LifeSeconds);
        DoBurst();
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        if (_up)
        {
            _ControllerBall = _ControllerBall.Alive() ?? ControllerBall._ControllerBall;
            if (_ControllerBall is { } ball)
            {
                Transform.Position += new Vector3(0, _speedUp * dt, 0);
                ObjectMotion.LookAt(Transform, ball.Transform.Position);
            }
        }
        if (_move)
        {
            Transform.Position += Vector3.Transform(Vector3.UnitZ, Transform.Rotation) * (_speed * dt);
            if (classProcedures.CompareDistanceObjectsAndCheckDistance(Transform.Position, _target, 1f)) DoBurst();
        }
    }

    void DoBurst()
    {
        if (GameObject.IsDestroyRequested) return;
        var fx = ControllerFX._ControllerFX;
        fx?.Set_CFX4_Drill_Air_Hit(Transform.Position);
        fx?.Set_CFX3_Skull_Explosion(Transform.Position);
        GameObject.Destroy();
        AudioManager._AudioManager?.onPlaySoundTerrainHit();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag == "Road") DoBurst();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Road") DoBurst();
    }
}
