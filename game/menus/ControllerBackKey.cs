using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Esc on a screen: closes the open panel opened last (<see cref="MenuPanel"/>), else runs the
/// screen's back action <see cref="OnBack"/> (the selection goes to the main menu, the main menu
/// asks whether to quit, a level goes back to the selection). An Esc the widgets used (closing an
/// open list) does nothing more. The pad's Back button is Esc; its B is Esc in the menus and, on a
/// level's HUD (where B is a perk), only while a panel is open. One per screen.
/// </summary>
public sealed class ControllerBackKey : Component
{
    public UiEvent OnBack { get; set; } = new();

    protected override void Update()
    {
        var kb = Runtime.Keyboard;
        var pad = Runtime.Gamepad;
        bool esc = kb.WasPressedUnused(Key.Escape), back = pad.WasPressedUnused(PadButton.Back), b = pad.WasPressedUnused(PadButton.B);
        if (!esc && !back && !b) return;
        var panel = MenuPanel.Topmost(Runtime);
        if (!esc && !back && panel is null && GetComponent<Canvas>() is { KeysOnlyInPanels: true }) return;
        kb.MarkUsed(Key.Escape);
        pad.MarkUsed(PadButton.Back);
        pad.MarkUsed(PadButton.B);
        if (panel is not null) panel.OnClose.Invoke(Runtime);
        else OnBack.Invoke(Runtime);
    }
}
