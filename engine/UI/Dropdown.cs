using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A drop-down list. Its box shows the chosen entry through <see cref="CaptionText"/> and
/// <see cref="CaptionImage"/> (child widgets); a click opens the list of <see cref="Options"/> over
/// everything else, and a click on an entry chooses it and closes the list (a press anywhere else
/// only closes it). Choosing a different entry, or setting <see cref="Value"/> to one from code,
/// updates the caption and runs <see cref="OnValueChanged"/> with the index.
/// </summary>
public sealed class Dropdown : Selectable
{
    int value;
    UiEvent<int> onValueChanged = new();
    List<DropdownOption> options = new();
    TextLayout[] rowText = [];
    int pressedRow = -1;

    /// <summary>The entries. Replacing the list keeps the chosen index when it still exists (files may set Value first).</summary>
    public List<DropdownOption> Options
    {
        get => options;
        set
        {
            options = value ?? new List<DropdownOption>();
            if (options.Count > 0 && this.value >= options.Count) this.value = options.Count - 1;
            RefreshShownValue();
        }
    }

    /// <summary>Index of the chosen entry (kept inside the list once it has entries).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public UiEvent<int> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UiEvent<int>();
    }

    public Label? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public ButtonStyle Style { get; set; } = ButtonStyle.Neutral;
    /// <summary>Height of a list row, reference units; 0: the box's height.</summary>
    public float RowHeight { get; set; }
    /// <summary>Text size in the open list, reference units.</summary>
    public float FontSize { get; set; } = 30;
    /// <summary>Reference units.</summary>
    public float CornerRadius { get; set; } = 18;

    public bool IsOpen => GameObject is { IsLive: true } && Runtime.Ui.OpenDropdown == this;

    /// <summary>The list row under the pointer while open, or -1.</summary>
    public int HoverRow { get; internal set; } = -1;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    void Set(int v, bool notify)
    {
        v = Math.Max(0, v);
        if (options.Count > 0) v = Math.Min(v, options.Count - 1);
        if (v == value) return;
        value = v;
        RefreshShownValue();
        if (notify) Report(onValueChanged, v);
    }

    /// <summary>Shows the chosen entry's text and picture in the caption widgets.</summary>
    public void RefreshShownValue()
    {
        if (value < 0 || value >= options.Count) return;
        var o = options[value];
        if (CaptionText is not null) CaptionText.Text = o.Text;
        CaptionImage?.ShowPicture(o);
    }

    public void Show()
    {
        if (GameObject is { IsLive: true } && Interactable && options.Count > 0) Runtime.Ui.OpenList(this);
    }

    public void Hide()
    {
        if (GameObject is { IsLive: true } && Runtime.Ui.OpenDropdown == this) Runtime.Ui.OpenList(null);
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnCloned(Component source)
    {
        rowText = [];
        pressedRow = -1;
        HoverRow = -1;
    }

    internal override void PointerUp(Vector2 position, bool over, UiSystem ui)
    {
        if (over && Interactable) Show();
    }

    // --- The open list (driven by UiSystem while this list is open) ---

    float RowPx(float scale) => RowHeight > 0 ? RowHeight * scale : Box.Height;

    /// <summary>The open list's box: below the caption box, or above it when there is no room below.</summary>
    internal UiBox ListBox(Vector2 screen)
    {
        var box = Box;
        float scale = Rect.Scale;
        float pad = 8 * scale;
        float h = options.Count * RowPx(scale) + 2 * pad;
        float gap = 6 * scale;
        float y = box.Y - gap - h;
        if (y < 0 && box.Top + gap + h <= screen.Y) y = box.Top + gap;
        return new UiBox(box.X, MathF.Max(0, y), box.Width, h);
    }

    UiBox RowBox(UiBox list, int row, float scale)
    {
        float pad = 8 * scale, rh = RowPx(scale);
        return new UiBox(list.X + pad, list.Top - pad - (row + 1) * rh, list.Width - 2 * pad, rh);
    }

    internal int RowAt(Vector2 p, Vector2 screen)
    {
        var list = ListBox(screen);
        if (!list.Contains(p)) return -1;
        for (int i = 0; i < options.Count; i++)
            if (RowBox(list, i, Rect.Scale).Contains(p)) return i;
        return -1;
    }

    internal void ListPressed(int row) => pressedRow = row;

    internal void ListReleased(int row)
    {
        if (row >= 0 && row == pressedRow) Value = row;
        pressedRow = -1;
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        var look = Interactable ? UiPalette.For(Style) : UiPalette.Disabled;
        var box = node.Box;
        float r = Px(node, CornerRadius);
        var top = UiPalette.Dimmed(Interactable && IsHovered ? UiPalette.Shade(look.Top, 0.05f) : look.Top, node.Dim);
        list.AddShadow(box.Offset(new Vector2(0, -Px(node, 3))), r, Px(node, 6), UiPalette.Shadow);
        list.AddBox(box, top, UiPalette.Dimmed(look.Bottom, node.Dim), r, UiPalette.Dimmed(look.Border, node.Dim), Px(node, 3));
        float a = box.Height * 0.42f;
        var arrow = new UiBox(box.Right - box.Height * 0.5f - a * 0.5f - Px(node, 4), box.Center.Y - a * 0.5f, a, a);
        list.AddIcon(arrow, UiIcons.ChevronDown, UiPalette.Dimmed(look.Text, node.Dim));
    }

    /// <summary>Draws the open list over everything else.</summary>
    internal void DrawList(UiDrawList list, UiSystem ui)
    {
        float scale = Rect.Scale;
        var lb = ListBox(ui.ScreenSize);
        var look = UiPalette.For(ButtonStyle.Neutral);
        float r = CornerRadius * scale;
        list.AddShadow(lb.Offset(new Vector2(0, -6 * scale)), r, 16 * scale, UiPalette.Shadow with { A = 0.5f });
        list.AddBox(lb, look.Top, look.Bottom, r, look.Border, 3 * scale);
        if (rowText.Length != options.Count)
        {
            rowText = new TextLayout[options.Count];
            for (int i = 0; i < rowText.Length; i++) rowText[i] = new TextLayout();
        }
        float rh = RowPx(scale);
        for (int i = 0; i < options.Count; i++)
        {
            var row = RowBox(lb, i, scale);
            if (i == HoverRow) list.AddBox(row, UiPalette.Sky with { A = 0.35f }, UiPalette.Sky with { A = 0.25f }, r * 0.6f);
            else if (i == value) list.AddBox(row, new Color(0.3f, 0.45f, 0.8f, 0.12f), new Color(0.3f, 0.45f, 0.8f, 0.12f), r * 0.6f);
            var o = options[i];
            float x = row.X + 12 * scale;
            if (o.HasPicture)
            {
                float ph = rh * 0.62f;
                float pw = !o.Icon.IsNone ? ph * Image.IconAspect(o.Icon) : ph * (o.Texture!.Width / (float)o.Texture.Height);
                var pic = new UiBox(x, row.Center.Y - ph * 0.5f, pw, ph);
                if (!o.Icon.IsNone) list.AddIcon(pic, o.Icon, Color.White);
                else list.AddTexture(pic, o.Texture!, Color.White);
                x += pw + 14 * scale;
            }
            float tickW = rh * 0.5f;
            var textBox = new UiBox(x, row.Y, MathF.Max(1, row.Right - x - tickW - 16 * scale), row.Height);
            rowText[i].Update(o.Text, FontSize * scale, FontSize * scale * 0.6f, textBox.Width, textBox.Height,
                              false, true, true, 1f, ui.TextMeasurer);
            list.AddText(textBox, rowText[i], look.Text, TextAlign.Left, Color.Clear, 0, Vector2.Zero, Color.Clear);
            if (i == value)
                list.AddIcon(new UiBox(row.Right - tickW - 10 * scale, row.Center.Y - tickW * 0.5f, tickW, tickW), UiIcons.Tick, UiPalette.Leaf);
        }
    }
}
