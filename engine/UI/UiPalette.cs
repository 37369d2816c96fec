namespace Rollmorph.Engine;

/// <summary>The colours every screen shares, so menus, panels and the level screen look of a piece.</summary>
public static class UiPalette
{
    /// <summary>A button family: the face's top and bottom, the rim under it and the text on it.</summary>
    public readonly record struct ButtonColors(Color Top, Color Bottom, Color Rim, Color Border, Color Text);

    public static readonly Color Text = Color.White;
    public static readonly Color TextDark = Hex(0x2B3A67);
    public static readonly Color Outline = new(0.08f, 0.1f, 0.22f, 0.9f);
    public static readonly Color Shadow = new(0.02f, 0.03f, 0.1f, 0.35f);

    public static readonly Color Window = Hex(0x27366B);
    public static readonly Color WindowBottom = Hex(0x1B2550);
    public static readonly Color WindowBorder = Hex(0x5B74C9);
    public static readonly Color Card = Hex(0x34498C);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.6f);

    public static readonly Color Gold = Hex(0xFFC928);
    public static readonly Color Sky = Hex(0x4FC3F7);
    public static readonly Color Leaf = Hex(0x5BD14A);
    /// <summary>The ring around the widget the menu keys act on.</summary>
    public static readonly Color FocusRing = Hex(0xFFE14D);
    /// <summary>The dark edge drawn round the focus ring.</summary>
    public static readonly Color FocusEdge = Hex(0x1B2550);
    public static readonly Color Track = new(0.03f, 0.05f, 0.15f, 0.45f);

    static readonly ButtonColors[] buttons =
    [
        new(Hex(0x8BE35F), Hex(0x3DAA2B), Hex(0x267A19), Hex(0x1D5E13), Color.White),   // Primary: green
        new(Hex(0x6CCBFF), Hex(0x2387E6), Hex(0x155FB0), Hex(0x0F4888), Color.White),   // Secondary: blue
        new(Hex(0xFFDD55), Hex(0xFFA41B), Hex(0xD07408), Hex(0xA35A05), Color.White),   // Accent: gold
        new(Hex(0xFF8A80), Hex(0xE53935), Hex(0xA91E1E), Hex(0x851616), Color.White),   // Danger: red
        new(Hex(0xC29BFF), Hex(0x7E4DF0), Hex(0x5730B8), Hex(0x432590), Color.White),   // Special: purple
        new(Hex(0xFFFFFF), Hex(0xDCE4F2), Hex(0xA9B7D0), Hex(0x8C9AB8), Hex(0x2B3A67)), // Neutral: white
    ];

    public static readonly ButtonColors Disabled = new(Hex(0xC9CED8), Hex(0x9AA1AF), Hex(0x6F7684), Hex(0x5D6370), Hex(0xEEF0F4));

    public static ButtonColors For(ButtonStyle style) => buttons[Math.Clamp((int)style, 0, buttons.Length - 1)];

    /// <summary>Lighter (k &gt; 0) or darker (k &lt; 0) by mixing with white or black.</summary>
    public static Color Shade(Color c, float k)
        => k >= 0 ? Color.Lerp(c, Color.White with { A = c.A }, k) : Color.Lerp(c, Color.Black with { A = c.A }, -k);

    /// <summary>The look of a widget under a switched-off button: greyer and fainter.</summary>
    public static Color Dimmed(Color c, float dim)
    {
        if (dim >= 1f) return c;
        float grey = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        var g = new Color(grey, grey, grey, c.A);
        var mixed = Color.Lerp(g, c, dim);
        return mixed with { A = c.A * (0.45f + 0.55f * dim) };
    }

    static Color Hex(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
