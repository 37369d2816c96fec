namespace Rollmorph.Engine;

/// <summary>Names of the launch settings in <see cref="RuntimeOptions.Settings"/>, set from the command line.</summary>
public static class SettingKeys
{
    /// <summary>Path of the TTF font to draw text with.</summary>
    public const string Font = "font";

    /// <summary>Path of a WAV file that also receives the sound mix.</summary>
    public const string AudioOut = "audio-out";
}
