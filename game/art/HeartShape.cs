using System.Numerics;

namespace Rollmorph.Game;

/// <summary>The game's heart (lives, the heart pickup's sprites, the HUD icon) as a distance field.</summary>
internal static class HeartShape
{
    /// <summary>Signed distance (negative inside) to a heart with its tip at (0, 0) and its top near y = 1.1, 1.2 wide.</summary>
    public static float Distance(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1) return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2) / 4;
        float a = Vector2.DistanceSquared(p, new Vector2(0, 1));
        float m = 0.5f * MathF.Max(p.X + p.Y, 0);
        float b = Vector2.DistanceSquared(p, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }
}
