using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Keeps the main menu's title readable where the room above the buttons runs short (150 % on a
/// 1280x720 window): the title and tagline (<see cref="_art"/>, a box that fits inside its parent)
/// stand centred above the buttons in <see cref="_header"/>, or, when that would draw them at less
/// than <see cref="MoveBelow"/> of the size the band beside the counters allows, in
/// <see cref="_band"/>, the top strip right of the counters, which reaches down to the top of
/// <see cref="_below"/>. Decided after each frame's updates from the last layout's boxes.
/// </summary>
public sealed class MenuHeadline : Component
{
    /// <summary>The band is chosen only when it draws the title this much larger: a centred title is worth a little size.</summary>
    const float MoveBelow = 0.8f;
    /// <summary>Gap kept between the band and the buttons under it, reference units.</summary>
    const float BandGap = 8f;

    public UiRect? _art;
    public UiRect? _header;
    public UiRect? _band;
    public UiRect? _below;

    protected override void LateUpdate()
    {
        if (_art is null || _header is null || _band is null || _below is null) return;
        float scale = _header.Scale;
        float screenTop = Runtime.Ui.ScreenSize.Y;
        if (_header.Box.IsEmpty || _below.Box.IsEmpty || scale <= 0) return;

        // The band's top stays where the file puts it; its foot follows the buttons' top.
        float top = screenTop + _band.Position.Y * scale;
        float height = MathF.Max(0, (top - _below.Box.Top) / scale - BandGap);
        if (MathF.Abs(_band.Size.Y - height) > 0.5f) _band.Size = _band.Size with { Y = height };

        float inHeader = Fit(_header.Box.Width, _header.Box.Height, scale);
        float inBand = Fit(_band.Box.Width, height * scale, scale);
        var want = inHeader < inBand * MoveBelow ? _band : _header;
        if (_art.Transform.Parent != want.Transform) _art.Transform.SetParent(want.Transform, keepWorld: false);
    }

    /// <summary>The part of its full size the art is drawn at in a room of that many pixels.</summary>
    float Fit(float width, float height, float scale)
    {
        var size = _art!.Size * scale;
        if (size.X <= 0 || size.Y <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(width / size.X, height / size.Y));
    }
}
