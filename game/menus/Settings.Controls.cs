using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The settings panel's frame-rate row and its "Controls" group: one row per level action showing
/// its key. Clicking a row (or Enter on it) waits for the next key and binds it; Esc cancels, and a
/// key another action already uses is refused with a message under the rows.
/// </summary>
public sealed partial class Settings
{
    /// <summary>Frames a second of each entry of the frame-rate list; 0 is no limit.</summary>
    static readonly int[] frameRates = [30, 60, 120, 0];
    const string FrameRateKey = "FrameRateLimit";
    const int DefaultFrameRate = 60;

    public Dropdown? _DropdownFrameRate;
    /// <summary>The stack of control rows, each named after its <see cref="KeyAction"/> with a "Key" label.</summary>
    public GameObject? _controlRows;
    public Label? _textControlsMessage;

    KeyAction? waitingFor;
    Action<Key>? onKey;

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for the next key press and binds it to <paramref name="action"/>.</summary>
    public void WaitForKey(KeyAction action)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        ShowKeys();
        waitingFor = action;
        onKey ??= KeyPressed;
        Runtime.Ui.KeyCapture = onKey;
        if (KeyLabel(action) is { } label) label.Text = "…";
        ShowMessage(LocalizationText.GetText("PressAKey"), warning: false);
    }

    /// <summary>Every action back to its default key.</summary>
    public void RestoreDefaultKeys()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        StopWaiting();
        KeyBindings.ResetAll();
        Runtime.Store.Flush();
        ShowKeys();
        ShowMessage("", warning: false);
    }

    void KeyPressed(Key key)
    {
        if (waitingFor is not { } action) return;
        StopWaiting();
        string message = "";
        if (key != Key.Escape)
        {
            if (KeyBindings.BoundTo(key) is { } other && other != action)
                message = string.Format(LocalizationText.GetText("KeyTaken"), KeyName(key), LocalizationText.GetText("Key" + other));
            else if (KeyBindings.TryBind(action, key) is { } refused) message = refused;
            else Runtime.Store.Flush();
        }
        ShowKeys();
        ShowMessage(message, warning: message.Length > 0);
    }

    void StopWaiting()
    {
        waitingFor = null;
        if (onKey is not null && Runtime.Ui.KeyCapture == onKey) Runtime.Ui.KeyCapture = null;
    }

    public void SelectFrameRate(int entry)
    {
        if (entry < 0 || entry >= frameRates.Length) return;
        Runtime.Store.SetInt(FrameRateKey, frameRates[entry]);
        Runtime.Store.Flush();
    }

    void ShowFrameRateLimit()
    {
        if (_DropdownFrameRate is not { } list) return;
        if (list.Options.Count == frameRates.Length)
        {
            list.Options[^1] = list.Options[^1] with { Text = LocalizationText.GetText("NoLimit") };
        }
        var store = Runtime.Store;
        int stored = store.HasKey(FrameRateKey) ? store.GetInt(FrameRateKey, DefaultFrameRate) : DefaultFrameRate;
        int entry = Array.IndexOf(frameRates, stored);
        list.SetValueWithoutNotify(entry >= 0 ? entry : Array.IndexOf(frameRates, DefaultFrameRate));
        list.RefreshShownValue();
    }

    void ShowKeys()
    {
        foreach (var action in KeyBindings.Actions)
            if (KeyLabel(action) is { } label) label.Text = KeyName(KeyBindings.Of(action));
    }

    void ShowMessage(string text, bool warning)
    {
        if (_textControlsMessage is not { } label) return;
        label.Text = text;
        label.Color = warning ? new Color(1f, 0.55f, 0.45f) : new Color(1f, 1f, 1f, 0.8f);
    }

    Label? KeyLabel(KeyAction action)
    {
        if (_controlRows is null) return null;
        foreach (var row in _controlRows.Transform.Children)
            if (row.GameObject.Name == action.ToString())
                return row.Find("Key")?.GameObject.GetComponent<Label>();
        return null;
    }

    /// <summary>A key as the player reads it: "1" for Digit1, "Esc", and named keys from the text table.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Space or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right => LocalizationText.GetText("KeyName" + key),
        _ => key.ToString(),
    };
}
