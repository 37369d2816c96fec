using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>What a rolling ball sounds like, by what it is made of (each ball material names one, see <see cref="BallMaterials"/>).</summary>
public enum RollFamily
{
    /// <summary>Rubber and soap: a muffled, smooth low whirr.</summary>
    Soft,
    /// <summary>Stone and iron: a deep rumble with grit, thuds at the road's joints and a faint ring.</summary>
    Heavy,
    /// <summary>Wood: a hollow mid-range roll with knocks of the grain.</summary>
    Woody,
    /// <summary>Paper and tumbleweed: a light rustle and crinkle with almost no weight under it.</summary>
    Dry,
    /// <summary>Ice: a glassy hiss with tiny glints over a smooth weight.</summary>
    Icy,
    /// <summary>Fire and lava: a low roar with crackles over it.</summary>
    Fiery,
    /// <summary>Water: a wet slosh with bubbles.</summary>
    Watery,
}

public static partial class GameSounds
{
    static readonly Lazy<AudioClip>[] rollLoops =
        Enum.GetValues<RollFamily>().Select(f => new Lazy<AudioClip>(() => MakeRoll(f))).ToArray();

    static readonly Lazy<Task> rollMaking = new(() => Task.Run(() =>
    {
        foreach (var loop in rollLoops) _ = loop.Value;
    }));

    /// <summary>
    /// The ball's roll on the road for one family of materials: a seamless loop of a second or two,
    /// made on first use (on the calling thread, or waiting for the background task that makes them)
    /// and then shared. The ball plays it at a volume that follows its speed while it touches the road.
    /// </summary>
    public static AudioClip RollLoop(RollFamily family) => rollLoops[(int)family].Value;

    /// <summary>The family's loop if it is made already, else null; never waits (the frame path asks this).</summary>
    public static AudioClip? RollLoopIfReady(RollFamily family)
    {
        var loop = rollLoops[(int)family];
        return loop.IsValueCreated ? loop.Value : null;
    }

    /// <summary>Starts making every roll loop on a background task, once per process. Returns at once.</summary>
    public static void MakeRollLoopsAhead() => _ = rollMaking.Value;

    /// <summary>
    /// The roll at full speed: 9 dB under the effects, so it is felt more than heard, and 3 dB under
    /// the music at its default volume, which it plays under all through a level and would otherwise mask.
    /// </summary>
    public const float RollLoudness = EffectLoudness - 9f;

    /// <summary>No sample of a roll loop passes this.</summary>
    public const float RollPeakCeiling = 0.6f;

    static AudioClip MakeRoll(RollFamily family)
    {
        var loop = RollRecipes.Of(family).Build("Rolling" + family, seed: 0x0B0Bu + (uint)family);
        return Leveled(loop, RollLoudness, RollPeakCeiling).ToCompact();
    }
}
