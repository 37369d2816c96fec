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

    // Each launch starts two timers: the end of its rise after RiseSeconds and its burst after LifeSeconds.
    // They are kept here, not as two routine objects per launch: the rises still to end, in launch order
    // (an earlier launch's may end a later one's rise), and the first launch's burst, which ends the skull
    // before any later one could. Like a routine, a timer is looked at after the updates, from the frame
    // after its launch on.
    Queue<(double At, long NotBefore)> _riseEnds = new(4);
    double _burstAt = double.PositiveInfinity;
    long _burstNotBefore;

    /// <summary>Launches the skull at a target point (the ball's position). A second call starts a second pair of timers; the first burst still comes 3 s after the first launch.</summary>
    public void SetTarget(Vector3 _targetNew)
    {
        _target = _targetNew;
        _up = true;
        _SFX_skull?.SetActive(true);
        if (GameObject.IsDestroyRequested || GameObject.IsDestroyed) return;
        var time = Runtime.Time;
        long next = time.FrameCount + 1;
        _riseEnds.Enqueue((time.TimeSinceStart + RiseSeconds, next));
        if (double.IsPositiveInfinity(_burstAt))
        {
            _burstAt = time.TimeSinceStart + LifeSeconds;
            _burstNotBefore = next;
        }
    }

    /// <summary>The effect object is readied at load, so the first launch makes nothing new.</summary>
    protected override void Awake() => _SFX_skull?.Prewarm();

    protected override void LateUpdate()
    {
        var time = Runtime.Time;
        while (_riseEnds.Count > 0 && Due(_riseEnds.Peek(), time))
        {
            _riseEnds.Dequeue();
            _up = false;
            _move = true;
        }
        if (Due((_burstAt, _burstNotBefore), time)) DoBurst();
    }

    static bool Due((double At, long NotBefore) timer, FrameTime time) => time.FrameCount >= timer.NotBefore && time.TimeSinceStart >= timer.At;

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

    protected override void OnCloned(Component source)
    {
        _riseEnds = new Queue<(double At, long NotBefore)>(4);
        _burstAt = double.PositiveInfinity;
    }
}
