namespace Rollmorph.Engine;

/// <summary>Where text sits in its label's box.</summary>
public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>The colour families of buttons; each gives normal, hover, pressed and disabled looks.</summary>
public enum ButtonStyle { Primary, Secondary, Accent, Danger, Special, Neutral }

public enum UiDirection { Vertical, Horizontal }

public static class TextAlignExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlign a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (measured downward from the top of the box).</summary>
    public static float Vertical(this TextAlign a) => ((int)a / 3) * 0.5f;
}
