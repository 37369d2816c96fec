using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The gamepad buttons of the level's actions, kept in the store under "PadBinding." and the
/// action's name, each as the button's name ("A", "DPadLeft", "Start"). By default the d-pad steers
/// (beside the left stick, which always does), A starts rolling, X, Y and B are the perks and Start
/// pauses. Read once per running engine; a store with a value that is not a button, or with two
/// actions on one button, gives the defaults with one log line. Main thread.
/// </summary>
public static class PadBindings
{
    public const string StorePrefix = "PadBinding.";

    static readonly BindingTable<PadButton> table = new(StorePrefix,
    [
        PadButton.DPadLeft, PadButton.DPadRight, PadButton.DPadUp, PadButton.DPadDown,
        PadButton.A,
        PadButton.X, PadButton.Y, PadButton.B,
        PadButton.Start,
    ], "pad button", "Pad bindings in the store are broken ({0}); using the default buttons.");

    public static PadButton Default(KeyAction action) => table.Default(action);

    /// <summary>The button bound to <paramref name="action"/> (read from the store on first use).</summary>
    public static PadButton Of(KeyAction action) => table.Of(action);

    /// <summary>The action bound to <paramref name="button"/>, or null.</summary>
    public static KeyAction? BoundTo(PadButton button) => table.BoundTo(button);

    /// <summary>Binds and stores; null when done, else why not (no button, or one another action uses).</summary>
    public static string? TryBind(KeyAction action, PadButton button) => table.TryBind(action, button, "No button was pressed.");

    /// <summary>Every action back to its default button, and the stored bindings removed.</summary>
    public static void ResetAll() => table.ResetAll();

    /// <summary>Whether the action's key or pad button was pressed this frame and not used by the widgets; marks both used.</summary>
    public static bool TakePress(Runtime runtime, KeyAction action)
    {
        var key = KeyBindings.Of(action);
        var button = Of(action);
        bool pressed = runtime.Keyboard.WasPressedUnused(key) || runtime.Gamepad.WasPressedUnused(button);
        if (!pressed) return false;
        runtime.Keyboard.MarkUsed(key);
        runtime.Gamepad.MarkUsed(button);
        return true;
    }
}
