namespace Rollmorph.Game;

/// <summary>
/// How a volume slider's travel maps to the volume it sets. The ear hears loudness by ratio, not by
/// amplitude: with the slider setting the amplitude straight, its upper half spans only 6 dB (a
/// small step in loudness) and nearly all the change sits in its last tenth. Squared, the halfway
/// point is -12 dB and a tenth of the way -40 dB, close to even steps of loudness along the travel;
/// 0 is still silence and the end still full volume. The stored volume stays the amplitude the mix
/// plays at ("SoundFxVolume", "SoundMusicVolume"), so the default music volume 0.25 sits at half travel.
/// </summary>
public static class VolumeSlider
{
    /// <summary>The volume (0..1 amplitude) of a slider position 0..1.</summary>
    public static float VolumeAt(float position)
    {
        float p = float.IsNaN(position) ? 0f : Math.Clamp(position, 0f, 1f);
        return p * p;
    }

    /// <summary>The slider position that shows a volume.</summary>
    public static float PositionOf(float volume) => MathF.Sqrt(float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f));
}
