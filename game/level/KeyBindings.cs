using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>What a key does in a level.</summary>
public enum KeyAction
{
    SteerLeft, SteerRight, SteerForward, SteerBack,
    /// <summary>Starts the ball rolling, as a first press does.</summary>
    Start,
    PerkJump, PerkSpeed, PerkImmortal,
    /// <summary>Opens (and closes) the pause overlay.</summary>
    Pause,
}

/// <summary>
/// The keys of the level's actions, kept in the store under "KeyBinding." and the action's name,
/// each as the key's name ("A", "Space", "Digit1"). The arrow keys always steer as well, unless an
/// action is bound to one of them. Read once per running engine; a store with a value that is not
/// a key, or with two actions on one key, gives the defaults with one log line. Main thread.
/// </summary>
public static class KeyBindings
{
    public const string StorePrefix = "KeyBinding.";

    public static IReadOnlyList<KeyAction> Actions { get; } = Enum.GetValues<KeyAction>();

    static readonly Key[] defaults =
    [
        Key.A, Key.D, Key.W, Key.S,
        Key.Space,
        Key.Digit1, Key.Digit2, Key.Digit3,
        Key.Escape,
    ];

    static readonly Key[] arrows = [Key.Left, Key.Right, Key.Up, Key.Down];

    static Runtime? readFor;
    static readonly Key[] current = (Key[])defaults.Clone();

    public static Key Default(KeyAction action) => defaults[(int)action];

    /// <summary>The key bound to <paramref name="action"/> (read from the store on first use).</summary>
    public static Key Of(KeyAction action)
    {
        EnsureRead();
        return current[(int)action];
    }

    /// <summary>Whether the steering action's key, or its arrow, is held.</summary>
    public static bool IsHeld(KeyboardInput keyboard, KeyAction action)
    {
        if (keyboard.IsHeld(Of(action))) return true;
        int i = (int)action;
        if (i > (int)KeyAction.SteerBack) return false;
        var arrow = arrows[i];
        return keyboard.IsHeld(arrow) && BoundTo(arrow) is null;
    }

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public static KeyAction? BoundTo(Key key)
    {
        EnsureRead();
        for (int i = 0; i < current.Length; i++)
            if (current[i] == key) return (KeyAction)i;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="key"/> and stores it; null when done. A key
    /// that is none or already does another action is refused with a message saying so.
    /// </summary>
    public static string? TryBind(KeyAction action, Key key)
    {
        EnsureRead();
        if (key == Key.None) return "No key was pressed.";
        if (BoundTo(key) is { } other && other != action) return $"{key} already does {other}.";
        current[(int)action] = key;
        Store.SetString(StorePrefix + action, key.ToString());
        return null;
    }

    /// <summary>Every action back to its default key, and the stored bindings removed.</summary>
    public static void ResetAll()
    {
        EnsureRead();
        defaults.CopyTo(current, 0);
        foreach (var a in Actions) Store.DeleteKey(StorePrefix + a);
    }

    static KeyValueStore Store => classProcedures.Engine.Store;

    static void EnsureRead()
    {
        var runtime = classProcedures.Engine;
        if (ReferenceEquals(readFor, runtime)) return;
        readFor = runtime;
        defaults.CopyTo(current, 0);
        var read = (Key[])defaults.Clone();
        string? problem = null;
        foreach (var a in Actions)
        {
            string storeKey = StorePrefix + a;
            if (!runtime.Store.HasKey(storeKey)) continue;
            var text = runtime.Store.GetString(storeKey);
            if (!Enum.TryParse<Key>(text, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(text, out _))
            {
                problem ??= $"'{storeKey}' holds '{text}', which is not a key";
                continue;
            }
            read[(int)a] = key;
        }
        if (problem is null && read.Distinct().Count() != read.Length) problem = "two actions are bound to one key";
        if (problem is not null)
        {
            runtime.Log.Error($"Key bindings in the store are broken ({problem}); using the default keys.");
            return;
        }
        read.CopyTo(current, 0);
    }
}
