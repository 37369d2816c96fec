using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Esc on a screen: closes the open panel opened last (<see cref="MenuPanel"/>), else runs the
/// screen's back action <see cref="OnBack"/> (the selection goes to the main menu, the main menu
/// asks whether to quit, a level goes back to the selection). An Esc the widgets used (closing an
/// open list) does nothing more. One per screen.
/// </summary>
public sealed class ControllerBackKey : Component
{
    public UiEvent OnBack { get; set; } = new();

    protected override void Update()
    {
        if (!Runtime.Keyboard.WasPressedUnused(Key.Escape)) return;
        Runtime.Keyboard.MarkUsed(Key.Escape);
        if (MenuPanel.Topmost(Runtime) is { } panel) panel.OnClose.Invoke(Runtime);
        else OnBack.Invoke(Runtime);
    }
}
