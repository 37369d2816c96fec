namespace Rollmorph.Engine;

/// <summary>The debug log of the running game, for script code that has no runtime at hand.</summary>
public static class Log
{
    public static void Info(string text)
    {
        if (Runtime.Current is { } rt) rt.Log.Info(text); else Console.Error.WriteLine(text);
    }

    /// <summary>An interpolated line, formatted without a string of its own (see <see cref="LogLineBuilder"/>).</summary>
    public static void Info(ref LogLineBuilder line)
    {
        if (Runtime.Current is { } rt) rt.Log.Info(ref line); else Console.Error.WriteLine(line.Text.ToString());
    }

    public static void Error(string text)
    {
        if (Runtime.Current is { } rt) rt.Log.Error(text); else Console.Error.WriteLine("ERROR " + text);
    }
}
