using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// What binds each <see cref="KeyAction"/> to one input of a kind (a key, a pad button), kept in
/// the store under a prefix and the action's name, each as the input's name ("A", "Digit1",
/// "DPadLeft"). Read once per running engine; a store with a value that is not such an input, or
/// with two actions on one, gives the defaults with one log line. Main thread.
/// </summary>
internal sealed class BindingTable<TInput>(string storePrefix, TInput[] defaults, string noun, string brokenLine) where TInput : struct, Enum
{
    static readonly IReadOnlyList<KeyAction> actions = Enum.GetValues<KeyAction>();

    readonly TInput[] current = (TInput[])defaults.Clone();
    Runtime? readFor;

    public string StorePrefix => storePrefix;

    public TInput Default(KeyAction action) => defaults[(int)action];

    public TInput Of(KeyAction action)
    {
        EnsureRead();
        return current[(int)action];
    }

    /// <summary>The action bound to <paramref name="input"/>, or null.</summary>
    public KeyAction? BoundTo(TInput input)
    {
        EnsureRead();
        for (int i = 0; i < current.Length; i++)
            if (EqualityComparer<TInput>.Default.Equals(current[i], input)) return (KeyAction)i;
        return null;
    }

    /// <summary>Binds and stores; null when done, else what refused it (nothing given, or another action's input).</summary>
    public string? TryBind(KeyAction action, TInput input, string noneMessage)
    {
        EnsureRead();
        if (Convert.ToInt32(input, System.Globalization.CultureInfo.InvariantCulture) == 0) return noneMessage;
        if (BoundTo(input) is { } other && other != action) return $"{input} already does {other}.";
        current[(int)action] = input;
        Store.SetString(storePrefix + action, input.ToString());
        return null;
    }

    public void ResetAll()
    {
        EnsureRead();
        defaults.CopyTo(current, 0);
        foreach (var a in actions) Store.DeleteKey(storePrefix + a);
    }

    static KeyValueStore Store => classProcedures.Engine.Store;

    void EnsureRead()
    {
        var runtime = classProcedures.Engine;
        if (ReferenceEquals(readFor, runtime)) return;
        readFor = runtime;
        defaults.CopyTo(current, 0);
        var read = (TInput[])defaults.Clone();
        string? problem = null;
        foreach (var a in actions)
        {
            string storeKey = storePrefix + a;
            if (!runtime.Store.HasKey(storeKey)) continue;
            var text = runtime.Store.GetString(storeKey);
            if (!Enum.TryParse<TInput>(text, ignoreCase: false, out var input) || Convert.ToInt32(input, System.Globalization.CultureInfo.InvariantCulture) == 0
                || !Enum.IsDefined(input) || int.TryParse(text, out _))
            {
                problem ??= $"'{storeKey}' holds '{text}', which is not a {noun}";
                continue;
            }
            read[(int)a] = input;
        }
        if (problem is null && read.Distinct().Count() != read.Length) problem = $"two actions are bound to one {noun}";
        if (problem is not null)
        {
            runtime.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, brokenLine, problem));
            return;
        }
        read.CopyTo(current, 0);
    }
}
