using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The pause overlay: Esc (or the pad's Start), or the window losing focus, opens it over the level
/// with resume, restart, settings, the store and leave. It pauses through the level's own pause flag and resume
/// gives the flag back the value it had (the no-lives state and an open panel keep it set).
/// </summary>
public partial class ControllerGame
{
    /// <summary>The overlay panel (scene reference); without one, Esc and focus loss do nothing here.</summary>
    public GameObject? _PanelPause;

    bool _pauseOpen;
    bool _pauseBefore;

    public bool PauseOpen => _pauseOpen;

    /// <summary>Opens the overlay and pauses the level; nothing when it is open already.</summary>
    public void OpenPause()
    {
        if (_pauseOpen || _PanelPause is null) return;
        _pauseOpen = true;
        _pauseBefore = _pause;
        SetPause(true);
        _PanelPause.SetActive(true);
        LocalizedLabel.RefreshUnder(_PanelPause);
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
    }

    /// <summary>Resume: closes the overlay and gives the pause flag back its value from before.</summary>
    public void ClosePause()
    {
        if (!_pauseOpen) return;
        _pauseOpen = false;
        SetPause(_pauseBefore);
        _PanelPause?.SetActive(false);
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
    }

    public void PauseRestart()
    {
        ClosePause();
        RestartLevel();
    }

    /// <summary>The overlay makes way for the settings panel, which pauses the level while it is open.</summary>
    public void PauseSettings()
    {
        ClosePause();
        OpenSettings(true);
    }

    /// <summary>The overlay makes way for the store, which pauses the level while it is open.</summary>
    public void PauseStore()
    {
        ClosePause();
        OpenStore();
    }

    public void PauseLeave()
    {
        ClosePause();
        CloseGame();
    }

    /// <summary>Esc and the pause key: open the overlay, or resume when it is open.</summary>
    public void TogglePause()
    {
        if (_pauseOpen) ClosePause();
        else OpenPause();
    }

    void OnFocusChanged(bool focused)
    {
        if (!focused) OpenPause();
    }

    protected override void OnDestroy() => Runtime.FocusChanged -= OnFocusChanged;

    /// <summary>A pause key other than Esc (Esc goes through the screen's back key, which also closes panels), or the pause pad button.</summary>
    void ReadPauseKey()
    {
        var key = KeyBindings.Of(KeyAction.Pause);
        var button = PadBindings.Of(KeyAction.Pause);
        bool keyPressed = key != Key.Escape && Runtime.Keyboard.WasPressedUnused(key);
        bool padPressed = Runtime.Gamepad.WasPressedUnused(button);
        if (!keyPressed && !padPressed) return;
        Runtime.Keyboard.MarkUsed(key);
        Runtime.Gamepad.MarkUsed(button);
        // Another panel open over the level (the settings, the store) is closed by its back key, not by pause.
        if (MenuPanel.Topmost(Runtime) is { } open && open.GameObject != _PanelPause) return;
        TogglePause();
    }
}
