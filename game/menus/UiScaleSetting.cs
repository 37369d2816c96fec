using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The player's UI scale, kept in the store under "UiScale" as a percentage: 100, 125 or 150.
/// Applied to the widget system at start (<see cref="GameSetup.Prepare"/>) and at once when the
/// settings panel changes it. Any other stored value gives 100 % with one log line. Main thread.
/// </summary>
public static class UiScaleSetting
{
    public const string StoreKey = "UiScale";
    public const int DefaultPercent = 100;

    /// <summary>The percentages the settings panel offers, in the order of its list.</summary>
    public static IReadOnlyList<int> Percents { get; } = [100, 125, 150];

    /// <summary>The stored percentage, or 100 when there is none or it is not one of <see cref="Percents"/>.</summary>
    public static int Stored(KeyValueStore store) => Read(store, log: null);

    /// <summary>Reads the store and sets the runtime's UI scale; a broken value logs one line and gives 100 %.</summary>
    public static void Apply(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Ui.UiScale = Read(runtime.Store, runtime.Log) / 100f;
    }

    /// <summary>Stores a percentage from <see cref="Percents"/> and applies it at once; any other is refused.</summary>
    public static bool Set(Runtime runtime, int percent)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!IsOffered(percent)) return false;
        runtime.Store.SetInt(StoreKey, percent);
        runtime.Store.Flush();
        runtime.Ui.UiScale = percent / 100f;
        return true;
    }

    static bool IsOffered(int percent)
    {
        foreach (int p in Percents) if (p == percent) return true;
        return false;
    }

    static int Read(KeyValueStore store, EngineLog? log)
    {
        if (!store.HasKey(StoreKey)) return DefaultPercent;
        const int NotANumber = int.MinValue;
        int percent = store.GetInt(StoreKey, NotANumber);
        if (IsOffered(percent)) return percent;
        string shown = percent == NotANumber ? "a value that is not a whole number" : percent.ToString(System.Globalization.CultureInfo.InvariantCulture);
        log?.Warning($"UI scale in the store is broken ('{StoreKey}' holds {shown}, not 100, 125 or 150); using 100 %.");
        return DefaultPercent;
    }
}
