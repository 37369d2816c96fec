using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Engine.Tests.Rendering;

public class ShadowViewTests
{
    static readonly Quaternion LookingDown = MathUtil.Euler(42, 0, 0);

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
            float t = MathF.Tan(30 * MathF.PI / 180);
            var p = cam + Vector3.Transform(new Vector3(x * d * t * 16 / 9f * 0.99f, y * d * t * 0.99f, d), LookingDown);
            var m = ToMap(v, p, 2048);
            Assert.True(m.X is > 0 and < 2048 && m.Y is > 0 and < 2048 && m.Z is > -1 and < 1, $"{p} at {d} m falls outside the shadow map: {m}");
        }
    }
}
