using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A lava vent. It arms after a random wait of up to three seconds and then, as soon as the ball is
/// within about 14 units (squared distance below 200), asks the level's launcher for a shell at its
/// mouth and waits another 1 to 3 seconds. With no ball in the level it freezes.
/// </summary>
public sealed class ShootLava : Component
{
    float _time = 3f;
    float _timer;
    ControllerBall? _ControllerBall;

    /// <summary>Squared distance to the ball below which an armed vent fires.</summary>
    public const float RangeSquared = 200f;
    /// <summary>Shortest wait after a shot, seconds.</summary>
    const float ShortestWait = 1f;

    /// <summary>Seconds until the vent is armed (negative: armed, it fires once the ball is in range); tests set it to arm the vent at once.</summary>
    internal float Timer { get => _timer; set => _timer = value; }

    protected override void Start()
    {
        _ControllerBall = ControllerBall._ControllerBall;
        _timer = Runtime.Random.Range(0f, _time);
    }

    protected override void Update()
    {
        _ControllerBall = _ControllerBall.Alive() ?? ControllerBall._ControllerBall;
        if (_ControllerBall is null) return;
        if (_timer >= 0)
        {
            _timer -= Runtime.Time.DeltaTime;
            return;
        }
        if (!classProcedures.CompareDistanceObjectsAndCheckDistance(Transform.Position, _ControllerBall.Transform.Position, RangeSquared)) return;
        ControllerLavaShoting._ControllerLavaShoting!.SetShellsLava(Transform.Position);
        _timer = Runtime.Random.Range(ShortestWait, _time);
    }
}
