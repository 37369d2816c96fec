using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The window's frame-rate limit: 60 frames a second in step with the display by default, another
/// cap, or none (0) to measure how fast the game can draw. The command line's --fps-limit wins over
/// the setting kept in the store under <see cref="StoreKey"/> (which the settings panel writes); the
/// store is looked at every frame (a locked dictionary read, no allocation), so a choice in the
/// panel applies in the next frame. Main thread.
/// </summary>
internal sealed class FrameRateLimit
{
    /// <summary>Store key of the setting: frames a second, 0 for none.</summary>
    public const string StoreKey = "FrameRateLimit";
    public const int Default = 60;
    /// <summary>The largest cap the setting takes; larger values (and negative ones) fall back to the default.</summary>
    public const int Max = 1000;

    readonly KeyValueStore store;
    readonly EngineLog log;
    readonly int? fixedByCommandLine;
    int applied = -1;

    public FrameRateLimit(KeyValueStore store, EngineLog log, int? commandLine)
    {
        this.store = store;
        this.log = log;
        fixedByCommandLine = commandLine;
    }

    /// <summary>The limit in force: frames a second, 0 for none.</summary>
    public int Current => applied;

    /// <summary>Once per frame: applies the limit when it is first known or has changed.</summary>
    public void Update()
    {
        int wanted = fixedByCommandLine ?? FromStore();
        if (wanted == applied) return;
        Apply(wanted);
    }

    int FromStore()
    {
        if (!store.HasKey(StoreKey)) return Default;
        int value = store.GetInt(StoreKey, Default);
        if (value is >= 0 and <= Max) return value;
        if (applied < 0) log.Error($"The frame-rate limit '{StoreKey}' in the store is {value}; expected 0 to {Max}. Using {Default}.");
        return Default;
    }

    void Apply(int fps)
    {
        // Vsync holds the default 60 to the display's refresh; another cap (or none) needs it off.
        if (fps == Default) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        SetTargetFPS(fps);
        if (applied >= 0 || fps != Default) log.Info(fps == 0 ? "Frame rate: no limit." : $"Frame rate: limit {fps} per second.");
        applied = fps;
    }
}
