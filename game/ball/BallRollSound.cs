using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The sound of the ball rolling: the loop of what the ball is made of (its material's
/// <see cref="RollFamily"/>), heard at a volume that grows with the ball's speed while it touches
/// the road, and gone in the air, on water and once the level is over. When a gate changes the
/// material to one that sounds different, the new loop cross-fades in over the old one on a second
/// source of the ball's own. It follows the effects volume and the game's pause, as every effect does.
/// </summary>
public sealed class BallRollSound : Component
{
    /// <summary>Speed (units a second) at which the roll is heard at full volume: about the ball's top speed on a straight.</summary>
    public const float FullSpeed = 12f;

    /// <summary>Seconds the loop of a new material takes to cross-fade in over the old one.</summary>
    public const float CrossFadeSeconds = 0.25f;

    /// <summary>The roll fades in or out at most this much a second (its volume is 0..1).</summary>
    const float Slew = 6f;

    // The loop heard now, and the one fading out under it.
    AudioSource? _heard, _fading;
    ControllerBall? _ball;
    float _volume, _share = 1f;
    TypeMaterials _material = (TypeMaterials)(-1);
    RollFamily _family;

    /// <summary>The volume the roll plays at now (both loops together, before the cross-fade's shares).</summary>
    public float Volume => _volume;

    /// <summary>The family whose loop the ball is heard with (or will be, once that loop is made).</summary>
    public RollFamily Family => _family;

    /// <summary>The loop heard now; null until the first is made.</summary>
    public AudioClip? Loop => _heard?.Clip;

    protected override void Start()
    {
        _ball = GameObject.GetComponent<ControllerBall>();
        _heard = AddSource();
        _fading = AddSource();
        GameSounds.MakeRollLoopsAhead();
    }

    AudioSource AddSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }

    protected override void Update()
    {
        if (_heard is null || _fading is null || _ball is null) return;
        if (_ball._TypeMaterial != _material)
        {
            _material = _ball._TypeMaterial;
            _family = BallMaterials.Of(_material)?.Roll ?? RollFamily.Soft;
        }
        // The loop is switched once it is made (at start, the background task may still be making it).
        if (GameSounds.RollLoopIfReady(_family) is { } loop && !ReferenceEquals(loop, _heard.Clip)) CrossFadeTo(loop);

        float target = 0f;
        if (_ball.TouchingRoad && _ball.Body is { } body && ControllerGame._ControllerGame is { LevelFinished: false })
        {
            // Loudness follows speed by ear: a square root, so a slow roll is already heard.
            target = MathF.Sqrt(Math.Clamp(body.Velocity.Length() / FullSpeed, 0f, 1f));
        }
        float dt = Runtime.Time.DeltaTime, step = Slew * dt;
        _volume = Math.Clamp(target, _volume - step, _volume + step);
        _share = MathF.Min(1f, _share + dt / CrossFadeSeconds);
        // Equal power: two unrelated noises at these shares are as loud together as one at full.
        _heard.Volume = _volume * MathF.Sqrt(_share);
        _fading.Volume = _volume * MathF.Sqrt(1f - _share);
        if (_share >= 1f && _fading.Clip is not null) _fading.Clip = null;
    }

    void CrossFadeTo(AudioClip loop)
    {
        // The loop heard so far fades out from where it stands; one still fading out under it ends
        // (the mixer ramps a stopped voice down over a few milliseconds, so it does not click).
        (_heard, _fading) = (_fading!, _heard!);
        _share = _fading.Clip is null ? 0f : 1f - _share;
        _heard.Clip = loop;
        _heard.Volume = 0f;
        _heard.Play();
    }
}
