using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class AudioManager
{
    // The one-shot operations: each plays a sound of the sound table (OneShotSounds) and logs its line.
    public void onPlaySoundButtonsClickStart() => PlaySound("ButtonsClickStart");
    public void onPlaySoundButtonsClickButtonMenu() => PlaySound("ButtonsClickMenu");
    public void onPlaySoundFanfare() => PlaySound("Fanfare");
    public void onPlaySoundSpeed() => PlaySound("Speed");
    public void onPlaySoundJump() => PlaySound("Jump");
    public void onPlaySoundWhale() => PlaySound("Whale");
    public void onPlaySoundImmortal() => PlaySound("Immortal");
    public void onPlaySoundTerrainHit() => PlaySound("TerrainHit");
    public void onPlaySoundExplosion() => PlaySound("Explosion");
    public void onPlaySoundBalloonBurst() => PlaySound("BalloonBurst");
    public void onPlaySoundBonus() => PlaySound("Bonus");
    public void onPlaySoundChangeBall() => PlaySound("ChangeBall");
    public void onPlaySoundHitBall() => PlaySound("HitBall");
    public void onPlaySoundWater() => PlaySound("Water");
    public void onPlaySoundRotation() => PlaySound("Rotation");
    public void onPlaySoundPlayBall() => PlaySound("PlayBall");
    public void onPlaySoundTechno() => PlaySound("Techno");
    public void onPlaySoundGameOver() => PlaySound("GameOver");
    /// <summary>A ball set burning by fire or lava, in the moment before it dies.</summary>
    public void onPlaySoundSizzle() => PlaySound("Sizzle");

    /// <summary>Clips given by <see cref="SetClip"/>; made on first use, so a template's copy never shares it.</summary>
    Dictionary<string, AudioClip>? clipsGiven;

    /// <summary>
    /// The clip a sound plays: one given by <see cref="SetClip"/>, else its designer field's clip when
    /// the scene set it, else the game sound of that name; null when there is none of these.
    /// </summary>
    public AudioClip? ClipOf(string sound)
    {
        if (clipsGiven is not null && clipsGiven.TryGetValue(sound, out var given)) return given;
        if (OneShotSounds.Of(sound)?.Designer(this) is { } designer) return designer;
        return GameSounds.Has(sound) ? GameSounds.Get(sound) : null;
    }

    /// <summary>Gives a sound a clip of its own for this service (tools and tests; scenes use the designer fields).</summary>
    public void SetClip(string sound, AudioClip clip) => (clipsGiven ??= new(StringComparer.Ordinal))[sound] = clip;

    /// <summary>
    /// Logs the sound's line (its name for a sound without a row), then plays it once over whatever
    /// plays already, at full scale; a game sound heard often at one of its pitches, never the same twice running.
    /// </summary>
    public void PlaySound(string sound)
    {
        string line = OneShotSounds.Of(sound)?.LogLine ?? sound;
        var clip = ClipOf(sound);
        int count = clip is not null && GameSounds.Has(sound) && ReferenceEquals(clip, GameSounds.Get(sound)) ? GameSounds.VariantCount(sound) : 1;
        if (count == 1)
        {
            PlayEffect(line, clip, clip is null ? 0 : Runtime.Audio.CountFreshOneShots(clip, FreshFrames));
            return;
        }
        int fresh = 0;
        for (int i = 0; i < count; i++) fresh += Runtime.Audio.CountFreshOneShots(GameSounds.Variant(sound, i), FreshFrames);
        int pick = (lastVariant + 1 + variety.Next(count - 1)) % count;
        lastVariant = pick;
        PlayEffect(line, GameSounds.Variant(sound, pick), fresh);
    }

    // Its own random numbers: the game's (seeded for a run) are left to what the game decides.
    readonly Random variety = new(0x50D);
    int lastVariant;

    /// <summary>
    /// A routine (not started) that plays the whale's call after <paramref name="timer"/> seconds;
    /// it belongs to whoever runs it, so the call is not heard once that object is gone.
    /// </summary>
    public IEnumerator<Wait> DelaySoundWhale(float timer)
    {
        yield return Wait.Seconds(timer);
        onPlaySoundWhale();
    }

    /// <summary>
    /// Logs the effect, then plays it once over whatever plays already, at full scale, unless
    /// <paramref name="fresh"/> voices of it (of any of its pitches) have just started.
    /// </summary>
    void PlayEffect(string logLine, AudioClip? clip, int fresh)
    {
        Log.Info(logLine);
        // A clip left unset in the scene, or no effects source, is a broken scene: say so instead of failing the caller.
        if (clip is null)
        {
            Log.Error($"Audio manager on '{Name}': no clip for \"{logLine}\".");
            return;
        }
        var source = _AudioSource;
        if (source is null)
        {
            Log.Error($"Audio manager on '{Name}': no effects audio source (\"{logLine}\" not played).");
            return;
        }
        // Many of one effect at once (ten barriers smashed together) add up far past full scale, and the
        // limiter then holds the whole mix, music too, several dB down for a quarter second; a few
        // voices of one clip started together already sound as big, so a further one is not started.
        if (fresh >= MaxFreshVoicesOfOneClip) return;
        source.PlayOneShot(clip, 1f);
    }

    /// <summary>At most this many voices of one effect start within <see cref="FreshFrames"/> of each other.</summary>
    public const int MaxFreshVoicesOfOneClip = 3;

    /// <summary>0.1 s.</summary>
    public const int FreshFrames = AudioMixer.SampleRate / 10;
}
