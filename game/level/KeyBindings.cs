using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>What a key (or a pad button) does in a level.</summary>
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

    static readonly BindingTable<Key> table = new(StorePrefix,
    [
        Key.A, Key.D, Key.W, Key.S,
        Key.Space,
        Key.Digit1, Key.Digit2, Key.Digit3,
        Key.Escape,
    ], "key", "Key bindings in the store are broken ({0}); using the default keys.");

    static readonly Key[] arrows = [Key.Left, Key.Right, Key.Up, Key.Down];

    public static Key Default(KeyAction action) => table.Default(action);

    /// <summary>The key bound to <paramref name="action"/> (read from the store on first use).</summary>
    public static Key Of(KeyAction action) => table.Of(action);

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
    public static KeyAction? BoundTo(Key key) => table.BoundTo(key);

    /// <summary>
    /// Binds <paramref name="action"/> to <paramref name="key"/> and stores it; null when done. A key
    /// that is none or already does another action is refused with a message saying so.
    /// </summary>
    public static string? TryBind(KeyAction action, Key key) => table.TryBind(action, key, "No key was pressed.");

    /// <summary>Every action back to its default key, and the stored bindings removed.</summary>
    public static void ResetAll() => table.ResetAll();
}
