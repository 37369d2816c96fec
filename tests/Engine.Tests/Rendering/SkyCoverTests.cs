using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

public class SkyCoverTests
{
    const int Width = 320, Height = 180;
    const float SkyDepth = 0.99999f;

    static Matrix4x4 ViewProjection(float height, float pitchDegrees) =>
        Camera.ViewFrom(new Vector3(0, height, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180))
        * Camera.Perspective(60, (float)Width / Height, 0.3f, 500);

    // Whether the pixel centre's ray meets a cover's top nearer than the sky, worked out for that pixel alone.
    static bool PixelSeesCover(Matrix4x4 vp, Bounds[] covers, int column, int row)
    {
        Matrix4x4.Invert(vp, out var inverse);
        float x = -1 + (2 * column + 1f) / Width, y = -1 + (2 * row + 1f) / Height;
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        var near = new Vector3(n.X, n.Y, n.Z) / n.W;
        var far = new Vector3(f.X, f.Y, f.Z) / f.W;
        foreach (var c in covers)
        {
            if (near.Y <= c.Max.Y || far.Y >= c.Max.Y) continue;
            var hit = Vector3.Lerp(near, far, (near.Y - c.Max.Y) / (near.Y - far.Y));
            var clip = Vector4.Transform(new Vector4(hit, 1), vp);
            if (hit.X >= c.Min.X && hit.X <= c.Max.X && hit.Z >= c.Min.Z && hit.Z <= c.Max.Z && clip.Z / clip.W < SkyDepth) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(6f, 20f, 400f)]   // a long field ahead: the sky only above the horizon's band
    [InlineData(6f, 20f, 40f)]    // the field ends 40 m ahead: the sky shows below the horizon
    [InlineData(30f, 50f, 400f)]  // looking steeply down
    [InlineData(6f, -10f, 400f)]  // looking up: little ground
    public void Hidden_rows_see_the_ground_at_every_pixel_and_the_next_row_does_not(float eye, float pitch, float ahead)
    {
        var covers = new[] { new Bounds(new Vector3(-60, -1, -20), new Vector3(60, 0, ahead)), new Bounds(new Vector3(-60, -2, ahead), new Vector3(60, -0.8f, ahead + 30)) };
        var vp = ViewProjection(eye, pitch);
        int hidden = SkyCover.HiddenRows(vp, covers, Width, Height, SkyDepth);
        for (int row = 0; row < hidden; row++)
            for (int column = 0; column < Width; column++)
                Assert.True(PixelSeesCover(vp, covers, column, row), $"row {row} column {column}");
        if (hidden < Height)
            Assert.Contains(Enumerable.Range(0, Width), column => !PixelSeesCover(vp, covers, column, hidden));
        Assert.InRange(hidden, pitch > 0 ? 1 : 0, Height - 1);
    }

    [Fact]
    public void Without_a_cover_under_the_eye_nothing_is_hidden()
    {
        var vp = ViewProjection(6, 20);
        Assert.Equal(0, SkyCover.HiddenRows(vp, [], Width, Height, SkyDepth));
        // The eye below the top sees only its underside; a cover behind the eye is not seen at all.
        Assert.Equal(0, SkyCover.HiddenRows(vp, [new Bounds(new Vector3(-60, -1, -20), new Vector3(60, 8, 400))], Width, Height, SkyDepth));
        Assert.Equal(0, SkyCover.HiddenRows(vp, [new Bounds(new Vector3(-60, -1, -400), new Vector3(60, 0, -1))], Width, Height, SkyDepth));
    }
}
