using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The look of one level group's promotion in the rewarded video.</summary>
public sealed record AdPromotion(
    string Group, string TaglineKey,
    Color SkyTop, Color SkyBottom, Color Sun, Color HillFar, Color HillNear, Color Ground, Color Road,
    Color Obstacle, Color Ball, Color BallBand, Color Cloud);

/// <summary>One promotion per level group, in chain order; video N promotes group (N - 1) mod 6.</summary>
public static class AdPromotions
{
    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public static readonly AdPromotion[] All =
    [
        new("GreenRoad", "PromoGreenRoad", Hex("#3C8DE8"), Hex("#CDEBFF"), Hex("#FFE36B"), Hex("#7CC46A"), Hex("#4E9E43"), Hex("#3F7F36"), Hex("#4A4E57"), Hex("#B07A3E"), Hex("#E8413C"), Hex("#FFFFFF"), Hex("#FFFFFFE0")),
        new("StoneBridge", "PromoStoneBridge", Hex("#5B7FA8"), Hex("#D7E2EC"), Hex("#FFF1C2"), Hex("#9AA3AE"), Hex("#6F7A86"), Hex("#56606B"), Hex("#3B3F47"), Hex("#8C8C8C"), Hex("#9C9A96"), Hex("#6A6762"), Hex("#F2F5F8D0")),
        new("DesertRoad", "PromoDesertRoad", Hex("#E58A3A"), Hex("#FFE0A3"), Hex("#FFF4D0"), Hex("#E9B76A"), Hex("#D39A4E"), Hex("#C08440"), Hex("#6B5040"), Hex("#6E9E3A"), Hex("#B7773D"), Hex("#6E4424"), Hex("#FFF6E6C0")),
        new("Lava", "PromoLava", Hex("#2A0E12"), Hex("#9A2A12"), Hex("#FF8A1E"), Hex("#4A1A14"), Hex("#2E0F0C"), Hex("#241010"), Hex("#1A1A1E"), Hex("#FF5A14"), Hex("#FF6A1A"), Hex("#FFD04A"), Hex("#5A3030A0")),
        new("Eldorado", "PromoEldorado", Hex("#1F7A6E"), Hex("#BFF0C8"), Hex("#FFE67A"), Hex("#3FA05A"), Hex("#2B7A45"), Hex("#236238"), Hex("#6E5A2E"), Hex("#D9A520"), Hex("#F2C230"), Hex("#FFF2A6"), Hex("#FFFFFFC8")),
        new("Halloween", "PromoHalloween", Hex("#1B1340"), Hex("#6A3C8C"), Hex("#F4F0D0"), Hex("#3A2A5A"), Hex("#241A3A"), Hex("#1A1428"), Hex("#2A2630"), Hex("#E8741C"), Hex("#7A3CC8"), Hex("#FF9A2A"), Hex("#8A7AB090")),
    ];

    public static AdPromotion ForAd(int adNumber) => All[(int)((uint)Math.Max(0, adNumber - 1) % (uint)All.Length)];

    /// <summary>Pictures of the rolling ball per turn; the video shows them in turn as it rolls.</summary>
    public const int BallFrames = 16;

    static readonly Texture[]?[] balls = new Texture[]?[All.Length];

    /// <summary>The promotion's ball in <see cref="BallFrames"/> steps of one turn, painted on first use.</summary>
    public static Texture[] BallPictures(AdPromotion promotion)
    {
        int i = Math.Max(0, Array.IndexOf(All, promotion));
        if (balls[i] is { } done) return done;
        var frames = new Texture[BallFrames];
        for (int f = 0; f < BallFrames; f++)
        {
            var canvas = new PictureCanvas($"AdBall{promotion.Group}{f}", 128, 128);
            canvas.Ball(64, 64, 60, promotion.Ball, promotion.BallBand, -0.34f + f * MathF.Tau / BallFrames);
            frames[f] = canvas.Done();
        }
        return balls[i] = frames;
    }
}
