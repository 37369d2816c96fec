namespace Rollmorph.Game;

/// <summary>
/// Debug lines that name an object, made once per prefix and name and then reused, so contacts that
/// repeat (a ball resting on a barrier logs every physics step) write their line without allocating it.
/// </summary>
public static class LogLines
{
    static readonly Dictionary<(string Prefix, string Name), string> lines = new();

    public static string Of(string prefix, string name)
    {
        if (!lines.TryGetValue((prefix, name), out var line))
        {
            line = prefix + name;
            lines[(prefix, name)] = line;
        }
        return line;
    }
}
