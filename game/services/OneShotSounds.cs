using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// One of the audio service's one-shot sounds: the game sound it plays (see <see cref="GameSounds"/>),
/// the designer field of <see cref="AudioManager"/> in which a scene may give it a clip of its own,
/// and the line logged each time it plays.
/// </summary>
public sealed record OneShotSound(string Sound, string Field, string LogLine, Func<AudioManager, AudioClip?> Designer);

/// <summary>
/// The sound table of the audio service. A new sound is a recipe in <see cref="GameSounds"/> played
/// with <see cref="AudioManager.PlaySound"/>; a row here is only needed for a sound with a designer field.
/// </summary>
public static class OneShotSounds
{
    public static IReadOnlyList<OneShotSound> Rows { get; } =
    [
        new("ButtonsClickStart", "soundButtonsClickStart", "soundButtonsClickStart", a => a.soundButtonsClickStart),
        new("ButtonsClickMenu", "soundButtonsClickButtonMenu", "soundButtonsClickButtonMenu", a => a.soundButtonsClickButtonMenu),
        new("Fanfare", "soundFanfare", "soundFanfare", a => a.soundFanfare),
        new("Speed", "soundSpeed", "soundSpeed", a => a.soundSpeed),
        new("Jump", "soundJump", "soundJump", a => a.soundJump),
        // The whale's line is written "soundWhake", as the game has always logged it.
        new("Whale", "soundWhale", "soundWhake", a => a.soundWhale),
        new("Immortal", "soundImmortal", "soundImmortal", a => a.soundImmortal),
        new("TerrainHit", "soundTerrainHit", "soundTerrainHit", a => a.soundTerrainHit),
        new("Explosion", "soundExplosion", "soundExplosion", a => a.soundExplosion),
        new("BalloonBurst", "soundBalloonBurst", "soundBalloonBurst", a => a.soundBalloonBurst),
        new("Bonus", "soundBonus", "soundBonus", a => a.soundBonus),
        new("ChangeBall", "soundChangeBall", "soundChangeBall", a => a.soundChangeBall),
        new("HitBall", "soundHitBall", "soundHitBall", a => a.soundHitBall),
        new("Water", "soundWater", "soundWater", a => a.soundWater),
        new("Rotation", "soundRotation", "soundRotation", a => a.soundRotation),
        new("PlayBall", "soundPlayBall", "soundPlayBall", a => a.soundPlayBall),
        // The techno line is "soundPlayTechno" and the menu click's field "…ButtonMenu", as the game has them.
        new("Techno", "soundTechno", "soundPlayTechno", a => a.soundTechno),
        new("GameOver", "soundGameOver", "soundGameOver", a => a.soundGameOver),
        new("Sizzle", "soundSizzle", "soundSizzle", a => a.soundSizzle),
    ];

    /// <summary>The row of a game sound; null for a sound without one.</summary>
    public static OneShotSound? Of(string sound)
    {
        // By index: an interface's enumerator would be a new object at every sound played.
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Sound == sound) return rows[i];
        return null;
    }

    /// <summary>The row whose designer field has that name; null when none has.</summary>
    public static OneShotSound? OfField(string field)
    {
        foreach (var row in Rows)
            if (row.Field == field) return row;
        return null;
    }
}
