namespace Rollmorph.Engine;

/// <summary>
/// A picture: a registered icon (<see cref="UiIcons"/>), a texture, or (with neither) a plain
/// rounded box of <see cref="Color"/>. One-colour icons are drawn in <see cref="Color"/>;
/// many-coloured pictures keep their own colours, tinted by it.
/// </summary>
public sealed class Image : Widget
{
    public Image() => BlocksPointer = false;

    public Color Color { get; set; } = Color.White;
    public IconId Icon { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Corner radius of a plain box, reference units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Keep the picture's shape (square shapes, a picture's registered aspect, the texture's proportions) inside the box.</summary>
    public bool PreserveAspect { get; set; } = true;
    /// <summary>Icon outline thickness, reference units; 0: none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = UiPalette.Outline;
    /// <summary>A soft shadow under an icon.</summary>
    public bool Shadow { get; set; }

    /// <summary>Shows an entry's picture (a drop-down list's caption does this).</summary>
    public void ShowPicture(DropdownOption option)
    {
        Icon = option.Icon;
        Texture = option.Texture;
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        var color = UiPalette.Dimmed(Color, node.Dim);
        if (!Icon.IsNone)
        {
            var box = PreserveAspect ? FitAspect(node.Box, IconAspect(Icon)) : node.Box;
            list.AddIcon(box, Icon, color, UiPalette.Dimmed(OutlineColor, node.Dim), Px(node, OutlineWidth),
                         Shadow ? UiPalette.Shadow : Color.Clear);
        }
        else if (Texture is { } tex)
        {
            var box = PreserveAspect ? FitAspect(node.Box, tex.Width / (float)tex.Height) : node.Box;
            list.AddTexture(box, tex, color);
        }
        else list.AddBox(node.Box, color, color, Px(node, CornerRadius));
    }

    /// <summary>Width over height of an icon's drawing: shapes are square, pictures have their registered aspect.</summary>
    public static float IconAspect(IconId icon) => UiIcons.Aspect(icon);

    /// <summary>The largest box of that aspect centred in <paramref name="box"/>.</summary>
    public static UiBox FitAspect(UiBox box, float aspect)
    {
        if (box.IsEmpty || aspect <= 0) return box;
        float w = box.Width, h = box.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new UiBox(box.X + (box.Width - w) * 0.5f, box.Y + (box.Height - h) * 0.5f, w, h);
    }
}
