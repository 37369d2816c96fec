using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Marks a panel that Esc closes: while its object is shown, Esc runs <see cref="OnClose"/> (the
/// same handlers as the panel's close button) instead of the screen's back action. Of several open
/// panels the one opened last closes first.
/// </summary>
public sealed class MenuPanel : Component
{
    static int openings;

    public UiEvent OnClose { get; set; } = new();

    /// <summary>Which opening this was: higher is newer.</summary>
    public int OpenedAt { get; private set; }

    public bool IsOpen => IsActiveAndEnabled;

    protected override void OnEnable() => OpenedAt = ++openings;

    /// <summary>Shows the panel (for buttons and back actions that open it).</summary>
    public void Open()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        GameObject.SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        GameObject.SetActive(false);
    }

    /// <summary>The open panel of the scene that was opened last, or null.</summary>
    public static MenuPanel? Topmost(Runtime runtime)
    {
        MenuPanel? top = null;
        foreach (var go in runtime.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var p = go.GetComponent<MenuPanel>();
            if (p is { IsOpen: true } && (top is null || p.OpenedAt > top.OpenedAt)) top = p;
        }
        return top;
    }
}
