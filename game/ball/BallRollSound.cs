using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The sound of the ball rolling: a loop on a source of the ball's own, heard at a volume that grows
/// with the ball's speed while it touches the road, and gone in the air, on water and once the
/// level is over. It follows the effects volume and the game's pause, as every effect does.
/// </summary>
public sealed class BallRollSound : Component
{
    /// <summary>Speed (units a second) at which the roll is heard at full volume: about the ball's top speed on a straight.</summary>
    public const float FullSpeed = 12f;

    /// <summary>The roll fades in or out at most this much a second (its volume is 0..1).</summary>
    const float Slew = 6f;

    AudioSource? _source;
    ControllerBall? _ball;

    /// <summary>The volume the roll plays at now.</summary>
    public float Volume => _source?.Volume ?? 0f;

    protected override void Start()
    {
        _ball = GameObject.GetComponent<ControllerBall>();
        _source = GameObject.AddComponent<AudioSource>();
        _source.PlayOnAwake = false;
        _source.Clip = GameSounds.Rolling;
        _source.Loop = true;
        _source.Volume = 0f;
        _source.Play();
    }

    protected override void Update()
    {
        if (_source is null || _ball is null) return;
        float target = 0f;
        if (_ball.TouchingRoad && _ball.Body is { } body && ControllerGame._ControllerGame is { LevelFinished: false })
        {
            // Loudness follows speed by ear: a square root, so a slow roll is already heard.
            target = MathF.Sqrt(Math.Clamp(body.Velocity.Length() / FullSpeed, 0f, 1f));
        }
        float step = Slew * Runtime.Time.DeltaTime;
        _source.Volume = Math.Clamp(target, _source.Volume - step, _source.Volume + step);
    }
}
