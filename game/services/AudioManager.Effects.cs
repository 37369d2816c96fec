using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class AudioManager
{
    // The one-shot operations: each plays a game sound by name (see GameSounds) and logs its own
    // line, kept as the game has always written it ("soundWhake", "soundPlayTechno").
    public void onPlaySoundButtonsClickStart() => PlaySound("ButtonsClickStart", "soundButtonsClickStart");
    public void onPlaySoundButtonsClickButtonMenu() => PlaySound("ButtonsClickMenu", "soundButtonsClickButtonMenu");
    public void onPlaySoundFanfare() => PlaySound("Fanfare", "soundFanfare");
    public void onPlaySoundSpeed() => PlaySound("Speed", "soundSpeed");
    public void onPlaySoundJump() => PlaySound("Jump", "soundJump");
    public void onPlaySoundWhale() => PlaySound("Whale", "soundWhake");
    public void onPlaySoundImmortal() => PlaySound("Immortal", "soundImmortal");
    public void onPlaySoundTerrainHit() => PlaySound("TerrainHit", "soundTerrainHit");
    public void onPlaySoundExplosion() => PlaySound("Explosion", "soundExplosion");
    public void onPlaySoundBalloonBurst() => PlaySound("BalloonBurst", "soundBalloonBurst");
    public void onPlaySoundBonus() => PlaySound("Bonus", "soundBonus");
    public void onPlaySoundChangeBall() => PlaySound("ChangeBall", "soundChangeBall");
    public void onPlaySoundHitBall() => PlaySound("HitBall", "soundHitBall");
    public void onPlaySoundWater() => PlaySound("Water", "soundWater");
    public void onPlaySoundRotation() => PlaySound("Rotation", "soundRotation");
    public void onPlaySoundPlayBall() => PlaySound("PlayBall", "soundPlayBall");
    public void onPlaySoundTechno() => PlaySound("Techno", "soundPlayTechno");
    public void onPlaySoundGameOver() => PlaySound("GameOver", "soundGameOver");

    /// <summary>
    /// The clip a scene gave a sound through its designer field (a WAV of its own, or a test clip);
    /// null when the field is empty or the sound has none, and the game sound of that name plays.
    /// </summary>
    AudioClip? DesignerClip(string sound) => sound switch
    {
        "ButtonsClickStart" => soundButtonsClickStart,
        "ButtonsClickMenu" => soundButtonsClickButtonMenu,
        "Fanfare" => soundFanfare,
        "Speed" => soundSpeed,
        "Jump" => soundJump,
        "Whale" => soundWhale,
        "Immortal" => soundImmortal,
        "TerrainHit" => soundTerrainHit,
        "Explosion" => soundExplosion,
        "BalloonBurst" => soundBalloonBurst,
        "Bonus" => soundBonus,
        "ChangeBall" => soundChangeBall,
        "HitBall" => soundHitBall,
        "Water" => soundWater,
        "Rotation" => soundRotation,
        "PlayBall" => soundPlayBall,
        "Techno" => soundTechno,
        "GameOver" => soundGameOver,
        _ => null,
    };

    /// <summary>The clip a sound plays: its designer field's clip when set, else the game sound of that name; null when there is neither.</summary>
    public AudioClip? ClipOf(string sound) => DesignerClip(sound) ?? (GameSounds.Has(sound) ? GameSounds.Get(sound) : null);

    /// <summary>Logs <paramref name="logLine"/> (the sound's name when none is given), then plays the sound once over whatever plays already, at full scale.</summary>
    public void PlaySound(string sound, string? logLine = null) => PlayEffect(logLine ?? sound, ClipOf(sound));

    /// <summary>
    /// A routine (not started) that plays the whale's call after <paramref name="timer"/> seconds;
    /// it belongs to whoever runs it, so the call is not heard once that object is gone.
    /// </summary>
    public IEnumerator<Wait> DelaySoundWhale(float timer)
    {
        yield return Wait.Seconds(timer);
        onPlaySoundWhale();
    }

    /// <summary>Logs the effect, then plays it once over whatever plays already, at full scale.</summary>
    void PlayEffect(string logLine, AudioClip? clip)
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
        source.PlayOneShot(clip, 1f);
    }
}
