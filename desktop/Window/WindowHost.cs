using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>Runs the game in a native window. (Placeholder until the window backend lands.)</summary>
public static class WindowHost
{
    public static int Run(Runtime runtime, LaunchOptions options)
    {
        _ = options;
        runtime.Log.Error("The window backend is not built yet; use --headless.");
        return 1;
    }
}
