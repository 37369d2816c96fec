using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Which perk a HUD button sells.</summary>
public enum TypePerk { Jump, Speed, Immortal }

/// <summary>
/// The look of a perk button on the HUD: its price in stars, and while it rests after a press the
/// whole seconds left in place of the price (the button itself greys out while not interactable).
/// </summary>
public sealed class PerkButton : Component
{
    public TypePerk _perk;
    public Button? _button;
    public Label? _textPrice;
    public GameObject? _goPrice;
    public Label? _textSeconds;

    // "1".."10" made once, so the countdown changes its text without allocating.
    static readonly string[] seconds = Enumerable.Range(0, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    float _left;
    int _shown = -1;

    public int Price => _perk switch
    {
        TypePerk.Jump => ControllerStore._costJumpFromStar,
        TypePerk.Speed => ControllerStore._costSpeedFromStar,
        _ => ControllerStore._costImmortalFromStar,
    };

    /// <summary>The text the countdown shows now; empty while the button is ready.</summary>
    public string CountdownText => _textSeconds is { } t && t.GameObject.ActiveSelf ? t.Text : "";

    protected override void Start()
    {
        if (_textPrice is not null) _textPrice.Text = Price.ToString(CultureInfo.InvariantCulture);
        ShowReady();
    }

    /// <summary>Called with the button's cooldown when a press has been paid.</summary>
    public void ShowCooldown(float cooldown)
    {
        _left = cooldown;
        _shown = -1;
        _goPrice?.SetActive(false);
        _textSeconds?.GameObject.SetActive(true);
        Refresh();
    }

    protected override void Update()
    {
        if (_shown < 0) return;
        if (_button is { Interactable: true })
        {
            ShowReady();
            return;
        }
        _left -= Runtime.Time.DeltaTime;
        Refresh();
    }

    void Refresh()
    {
        int whole = Math.Clamp((int)MathF.Ceiling(_left), 1, seconds.Length - 1);
        if (whole == _shown) return;
        _shown = whole;
        if (_textSeconds is not null) _textSeconds.Text = seconds[whole];
    }

    void ShowReady()
    {
        _shown = -1;
        _textSeconds?.GameObject.SetActive(false);
        _goPrice?.SetActive(true);
    }
}
