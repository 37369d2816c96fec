using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class AudioManager
{
    public void onPlaySoundButtonsClickStart() => PlayEffect("soundButtonsClickStart", soundButtonsClickStart);
    public void onPlaySoundButtonsClickButtonMenu() => PlayEffect("soundButtonsClickButtonMenu", soundButtonsClickButtonMenu);
    public void onPlaySoundFanfare() => PlayEffect("soundFanfare", soundFanfare);
    public void onPlaySoundSpeed() => PlayEffect("soundSpeed", soundSpeed);
    public void onPlaySoundJump() => PlayEffect("soundJump", soundJump);
    public void onPlaySoundWhale() => PlayEffect("soundWhake", soundWhale);
    public void onPlaySoundImmortal() => PlayEffect("soundImmortal", soundImmortal);
    public void onPlaySoundTerrainHit() => PlayEffect("soundTerrainHit", soundTerrainHit);
    public void onPlaySoundExplosion() => PlayEffect("soundExplosion", soundExplosion);
    public void onPlaySoundBalloonBurst() => PlayEffect("soundBalloonBurst", soundBalloonBurst);
    public void onPlaySoundBonus() => PlayEffect("soundBonus", soundBonus);
    public void onPlaySoundChangeBall() => PlayEffect("soundChangeBall", soundChangeBall);
    public void onPlaySoundHitBall() => PlayEffect("soundHitBall", soundHitBall);
    public void onPlaySoundWater() => PlayEffect("soundWater", soundWater);
    public void onPlaySoundRotation() => PlayEffect("soundRotation", soundRotation);
    public void onPlaySoundPlayBall() => PlayEffect("soundPlayBall", soundPlayBall);
    public void onPlaySoundTechno() => PlayEffect("soundPlayTechno", soundTechno);
    public void onPlaySoundGameOver() => PlayEffect("soundGameOver", soundGameOver);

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
