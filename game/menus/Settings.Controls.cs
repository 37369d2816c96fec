using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The settings panel's frame-rate row and its "Controls" group: one row per level action showing
/// its key and its pad button. Clicking a row (or Enter on it) waits for the next key and binds it;
/// its pad cell waits for the next pad button. Esc cancels (and the pad's Back, and for a key its B
/// too), a wait nobody answers ends after <see cref="WaitSeconds"/>, and a key or button another
/// action already uses is refused with a message under the rows.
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

    /// <summary>A wait for a key or a pad button ends by itself after this long, seconds.</summary>
    public const float WaitSeconds = 10f;

    KeyAction? waitingFor;
    bool waitingForPad;
    double waitEnds;
    Action<Key>? onKey;
    Action<PadButton>? onPadButton;

    protected override void OnDisable() => StopWaiting();

    /// <summary>Waits for the next key press and binds it to <paramref name="action"/>.</summary>
    public void WaitForKey(KeyAction action) => Wait(action, pad: false);

    /// <summary>Waits for the next pad button press and binds it to <paramref name="action"/>.</summary>
    public void WaitForPadButton(KeyAction action) => Wait(action, pad: true);

    void Wait(KeyAction action, bool pad)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        StopWaiting();
        ShowKeys();
        waitingFor = action;
        waitingForPad = pad;
        waitEnds = Runtime.Time.TimeSinceStart + WaitSeconds;
        if (pad) Runtime.Ui.PadCapture = onPadButton ??= PadButtonPressed;
        else Runtime.Ui.KeyCapture = onKey ??= KeyPressed;
        if ((pad ? PadLabel(action) : KeyLabel(action)) is { } label) label.Text = "…";
        ShowMessage(LocalizationText.GetText(pad ? "PressAPadButton" : "PressAKey"), warning: false);
    }

    /// <summary>A wait nobody answered ends, with a word why, so the row does not stay at "…".</summary>
    protected override void Update()
    {
        if (waitingFor is null || Runtime.Time.TimeSinceStart < waitEnds) return;
        StopWaiting();
        ShowKeys();
        ShowMessage(LocalizationText.GetText("BindingWaitEnded"), warning: false);
    }

    /// <summary>Every action back to its default key and pad button.</summary>
    public void RestoreDefaultKeys()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        StopWaiting();
        KeyBindings.ResetAll();
        PadBindings.ResetAll();
        Runtime.Store.Flush();
        ShowKeys();
        ShowMessage("", warning: false);
    }

    /// <summary>The key for the waiting row; <see cref="Key.None"/> is a cancel (Esc, or the pad's B or Back).</summary>
    void KeyPressed(Key key)
    {
        if (waitingFor is not { } action || waitingForPad) return;
        StopWaiting();
        if (key == Key.None) Finish(null, cancelled: true);
        else Finish(KeyBindings.BoundTo(key) is { } other && other != action ? Taken("KeyTaken", KeyName(key), other) : KeyBindings.TryBind(action, key));
    }

    /// <summary>The pad button for the waiting cell; <see cref="PadButton.None"/> is a cancel (Esc, or the pad's Back).</summary>
    void PadButtonPressed(PadButton button)
    {
        if (waitingFor is not { } action || !waitingForPad) return;
        StopWaiting();
        if (button == PadButton.None) Finish(null, cancelled: true);
        else Finish(PadBindings.BoundTo(button) is { } other && other != action ? Taken("PadTaken", PadButtonName(button), other) : PadBindings.TryBind(action, button));
    }

    /// <summary>After a wait: stores a binding that was made, shows every key and button, and the refusal if there was one.</summary>
    void Finish(string? refused, bool cancelled = false)
    {
        if (refused is null && !cancelled) Runtime.Store.Flush();
        ShowKeys();
        ShowMessage(refused ?? "", warning: refused is not null);
    }

    static string Taken(string textKey, string name, KeyAction other)
        => string.Format(LocalizationText.GetText(textKey), name, LocalizationText.GetText("Key" + other));

    void StopWaiting()
    {
        waitingFor = null;
        if (onKey is not null && Runtime.Ui.KeyCapture == onKey) Runtime.Ui.KeyCapture = null;
        if (onPadButton is not null && Runtime.Ui.PadCapture == onPadButton) Runtime.Ui.PadCapture = null;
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
        {
            if (KeyLabel(action) is { } label) label.Text = KeyName(KeyBindings.Of(action));
            if (PadLabel(action) is { } pad) pad.Text = PadButtonName(PadBindings.Of(action));
        }
    }

    void ShowMessage(string text, bool warning)
    {
        if (_textControlsMessage is not { } label) return;
        label.Text = text;
        // The message stands where the version is shown.
        _textBundleVersion?.GameObject.SetActive(text.Length == 0);
        label.Color = warning ? new Color(1f, 0.55f, 0.45f) : new Color(1f, 1f, 1f, 0.8f);
    }

    Label? KeyLabel(KeyAction action) => RowLabel(action, "Key");

    Label? PadLabel(KeyAction action) => RowLabel(action, "Pad/Button");

    Label? RowLabel(KeyAction action, string path)
    {
        if (_controlRows is null) return null;
        foreach (var row in _controlRows.Transform.Children)
            if (row.GameObject.Name == action.ToString())
                return row.Find(path)?.GameObject.GetComponent<Label>();
        return null;
    }

    /// <summary>A pad button as the player reads it: "A", "LB", "Start", and the d-pad from the text table with an arrow.</summary>
    public static string PadButtonName(PadButton button) => button switch
    {
        PadButton.DPadUp => LocalizationText.GetText("PadDPad") + " ↑",
        PadButton.DPadDown => LocalizationText.GetText("PadDPad") + " ↓",
        PadButton.DPadLeft => LocalizationText.GetText("PadDPad") + " ←",
        PadButton.DPadRight => LocalizationText.GetText("PadDPad") + " →",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftThumb => "L3",
        PadButton.RightThumb => "R3",
        _ => button.ToString(),
    };

    /// <summary>A key as the player reads it: "1" for Digit1, "Esc", and named keys from the text table.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Space or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right => LocalizationText.GetText("KeyName" + key),
        _ => key.ToString(),
    };
}
