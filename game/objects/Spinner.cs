using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Turns its object about the vertical and bobs it up and down: pickups and gate samples catch the eye.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per second about the vertical.</summary>
    public float _degreesPerSecond = 120f;
    /// <summary>Height of the bob, metres, and its period, seconds (0: no bob).</summary>
    public float _bobHeight = 0.12f;
    public float _bobSeconds = 1.6f;

    Vector3 _home;
    float _angle;
    float _phase;

    protected override void Start()
    {
        _home = Transform.LocalPosition;
        // Neighbours neither bob nor turn in step, so a row of stars never shows all edges at once.
        var p = Transform.Position;
        _phase = MathF.Abs(p.X * 0.37f + p.Z * 0.21f) % 1f;
        _angle = MathF.Abs(p.X * 53f + p.Z * 29f) % 360f;
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        _angle = (_angle + _degreesPerSecond * dt) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        if (_bobSeconds <= 0) return;
        _phase = (_phase + dt / _bobSeconds) % 1f;
        Transform.LocalPosition = _home + new Vector3(0, _bobHeight * MathF.Sin(_phase * 2 * MathF.PI), 0);
    }
}
