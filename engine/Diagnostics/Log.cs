namespace Rollmorph.Engine;

/// <summary>The debug log of the running game, for script code that has no runtime at hand.</summary>
public static class Log
{
    public static void Info(string text)
    {
        if (Runtime.Current is { } rt) rt.Log.Info(text); else Console.Error.WriteLine(text);
    }

    public static void Error(string text)
    {
        if (Runtime.Current is { } rt) rt.Log.Error(text); else Console.Error.WriteLine("ERROR " + text);
    }
}
