/*
 * Checks the box that ShadowView.Fit lays around what a camera sees, as looked at from the sun.
 * The tests take world points inside the view, send them through the fitted matrix with ToMap and
 * ask whether they land within the map. The others compare box sizes with and without a range of
 * heights, and follow one ground point while the camera moves.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Engine.Tests.Rendering;

public class ShadowViewTests
{
    static readonly Quaternion LookingDown = MathUtil.Euler(42, 0, 0);

    /// <summary>
    /// Clip space runs from -1 to 1, so halving and adding 0.5 gives 0 to 1, then texels: a clip X
    /// of 0 lands on texel 1024 of 2048. Depth stays in -1 to 1.
    /// </summary>
    static Vector3 ToMap(ShadowView v, Vector3 world, int size)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), v.ViewProjection);
        return new Vector3((clip.X / clip.W * 0.5f + 0.5f) * size, (clip.Y / clip.W * 0.5f + 0.5f) * size, clip.Z / clip.W);
    }

    [Fact]
    public void The_box_holds_everything_the_camera_sees_within_the_shadow_distance()
    {
        var cam = new Vector3(0, 8.5f, -7);
        var v = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, Light.DefaultDirection, 2048);
        // Points along the view's edges and middle, from near to the shadow distance.
        foreach (float d in new[] { 0.5f, 10f, 30f, 59f })
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f) })
        {
            // Half of the 60 degree field of view gives t of about 0.577, so 10 m ahead the view
            // reaches 5.77 m up and down, and 16/9 of that sideways.
            float t = MathF.Tan(30 * MathF.PI / 180);
            var p = cam + Vector3.Transform(new Vector3(x * d * t * 16 / 9f * 0.99f, y * d * t * 0.99f, d), LookingDown);
            var m = ToMap(v, p, 2048);
            Assert.True(m.X is > 0 and < 2048 && m.Y is > 0 and < 2048 && m.Z is > -1 and < 1, $"{p} at {d} m falls outside the shadow map: {m}");
        }
    }

    /// <summary>Points of the view slice from the near plane to <paramref name="distance"/>, over the screen and in depth.</summary>
    static IEnumerable<Vector3> ViewPoints(Vector3 cam, float distance)
    {
        float t = MathF.Tan(30 * MathF.PI / 180);
        // For 60 m the depths go 0.5, 5.5 and so on to 55.5; the steps of 0.33 give seven places
        // across and seven up, all just inside the view's edges.
        for (float d = 0.5f; d < distance; d += distance / 12)
        for (float x = -0.99f; x <= 1; x += 0.33f)
        for (float y = -0.99f; y <= 1; y += 0.33f)
            yield return cam + Vector3.Transform(new Vector3(x * d * t * 16 / 9f, y * d * t, d), LookingDown);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0.5f, -0.8f, 0.3f)]
    [InlineData(-0.3f, -0.4f, -0.6f)]
    [InlineData(0.9f, -0.35f, 0.2f)]
    public void Cut_to_the_heights_of_what_it_shades_the_box_is_smaller_and_still_holds_that_part_of_the_view(float x, float y, float z)
    {
        var cam = new Vector3(0, 8.5f, -7);
        var sun = Vector3.Normalize(new Vector3(x, y, z));
        var whole = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, sun, 1536);
        var cut = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, sun, 1536, -2, 4);
        // The product of the half sizes stands for the area, which must shrink by more than a
        // tenth.
        Assert.True(cut.HalfSize.X * cut.HalfSize.Y < 0.9f * whole.HalfSize.X * whole.HalfSize.Y, $"{cut.HalfSize} against {whole.HalfSize}");
        // Points above or below the range are left out, since the cut box need not hold them.
        foreach (var p in ViewPoints(cam, 60).Where(p => p.Y is >= -2 and <= 4))
        {
            var m = ToMap(cut, p, 1536);
            Assert.True(m.X is > 0 and < 1536 && m.Y is > 0 and < 1536 && m.Z is > -1 and < 1, $"{p} falls outside the shadow map: {m}");
        }
    }

    [Fact]
    public void Heights_the_view_does_not_reach_leave_the_box_whole()
    {
        var cam = new Vector3(0, 8.5f, -7);
        var whole = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, Light.DefaultDirection, 1536);
        // The camera is at 8.5 and even the view's upper edge points 12 degrees down (42 less 30),
        // so nothing it sees reaches 200. The range must then be ignored, not shrink the box to
        // nothing.
        var missed = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, Light.DefaultDirection, 1536, 200, 220);
        Assert.Equal(whole.HalfSize, missed.HalfSize);
        Assert.Equal(whole.ViewProjection, missed.ViewProjection);
    }

    [Fact]
    public void While_the_camera_moves_the_box_keeps_its_size_and_moves_in_whole_texels()
    {
        // A point on the ground keeps the same place within its texel, so shadow edges stand still.
        var spot = new Vector3(1.37f, 0, 21.11f);
        ShadowView? first = null;
        Vector2 firstFraction = default;
        for (int step = 0; step < 40; step++)
        {
            var cam = new Vector3(0.01f * step, 8.5f, -7 + 0.3f * step);
            var v = ShadowView.Fit(cam, LookingDown, 60, 16 / 9f, 0.3f, 60, Light.DefaultDirection, 1536, -2, 4);
            var m = ToMap(v, spot, 1536);
            var fraction = new Vector2(m.X - MathF.Floor(m.X), m.Y - MathF.Floor(m.Y));
            first ??= v;
            if (step == 0) firstFraction = fraction;
            Assert.Equal(first.Value.HalfSize, v.HalfSize);
            var drift = Vector2.Abs(fraction - firstFraction);
            // A fraction wraps at a texel's edge: 0.995 and 0.005 differ by 0.99 but lie 0.01
            // apart, hence the smaller of the drift and its complement.
            Assert.True(MathF.Min(drift.X, 1 - drift.X) < 0.02f && MathF.Min(drift.Y, 1 - drift.Y) < 0.02f, $"step {step}: the spot moved within its texel from {firstFraction} to {fraction}");
        }
    }
}
