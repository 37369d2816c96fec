using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The whale. It rests deep under the water; while the ball is in the water and the level is not
/// paused it turns toward the ball (at most <see cref="_speed"/> degrees a frame), swims at it along
/// its own forward axis and stays below a ceiling just under the surface, calling as it comes. Otherwise
/// it sinks back to its resting depth. A ball of one of its death materials that touches it destroys it.
/// Its moves are distances per frame, not per second: a faster frame rate makes a faster whale.
/// </summary>
public sealed class ControllerMobyDick : Component
{
    ControllerBall? _ControllerBall;
    ControllerGame? _ControllerGame;
    float _speed = 10f;
    float _maxY = -0.67f;
    float _minY = -6f;
    public TypeMaterials[] _DestroyTypeMaterial = [];
    public TypeMaterials[] _DeathTypeMaterials = [];

    double _nextCallAt;

    /// <summary>Seconds a call lasts when the audio service has no whale clip to measure.</summary>
    const float CallSeconds = 2.4f;

    public float MaxY => _maxY;
    /// <summary>The lowest the whale sinks to; tests raise it to keep the whale where it is.</summary>
    public float MinY { get => _minY; internal set => _minY = value; }
    public float Speed => _speed;

    protected override void Start()
    {
        _ControllerBall = ControllerBall._ControllerBall;
        _ControllerGame = ControllerGame._ControllerGame;
    }

    protected override void Update()
    {
        _ControllerBall = _ControllerBall.Alive() ?? ControllerBall._ControllerBall;
        _ControllerGame = _ControllerGame.Alive() ?? ControllerGame._ControllerGame;
        float step = _speed * Runtime.Time.FixedDeltaTime;
        if (_ControllerBall is { } ball && _ControllerGame is { } game && !game.GetPause() && ball.GetWater())
        {
            LookAtXZ(Transform, ball.Transform.Position, _speed);
            Transform.Position += Vector3.Transform(Vector3.UnitZ, Transform.Rotation) * step;
            Call();
            return;
        }
        var p = Transform.Position;
        if (p.Y > _minY) Transform.Position = p - new Vector3(0, _speed / 3f * Runtime.Time.FixedDeltaTime, 0);
    }

    /// <summary>Turns <paramref name="t"/> toward <paramref name="point"/> by at most <paramref name="speed"/> degrees, first putting it down to the ceiling if it is above.</summary>
    public void LookAtXZ(Transform t, Vector3 point, float speed)
    {
        var direction = MathUtil.SafeNormalize(point - t.Position);
        var p = t.Position;
        if (p.Y > _maxY) t.Position = new Vector3(p.X, _maxY, p.Z);
        if (direction == Vector3.Zero) return;
        var target = MathUtil.LookRotation(direction, Vector3.UnitY);
        t.Rotation = MathUtil.RotateTowards(t.Rotation, target, speed);
    }

    /// <summary>
    /// The chase calls: a call comes 0 to 1 s after the last one has ended, so calls follow one another
    /// while the chase lasts. Each belongs to the whale and is not heard once the whale is gone.
    /// </summary>
    void Call()
    {
        if (AudioManager._AudioManager is not { } audio) return;
        double now = Runtime.Time.TimeSinceStart;
        if (now < _nextCallAt) return;
        float delay = Runtime.Random.Range(0f, 1f);
        StartRoutine(audio.DelaySoundWhale(delay));
        _nextCallAt = now + delay + (audio.ClipOf("Whale")?.Length ?? CallSeconds);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Ball") return;
        Log.Info($"Whale '{Name}' touched by {collision.GameObject.Name}");
        if (ControllerBall._ControllerBall is not { } ball) return;
        foreach (var m in _DeathTypeMaterials)
        {
            if (m != ball._TypeMaterial) continue;
            GameObject.Destroy();
            ControllerFX._ControllerFX?.Set_CFX4_Drill_Air_Hit(Transform.Position);
        }
    }
}
