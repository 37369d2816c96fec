/*
 * Checks the camera's mapping between world and screen in both directions, the depth range of its
 * projection matrix, and the search for the main camera. The projection tests place a camera with
 * a DrawingRig and compare points against a 1280 by 720 screen whose y counts up from the bottom.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

public class CameraTests
{
    static readonly Vector2 Screen = new(1280, 720);

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_the_screen()
    {
        using var rig = new DrawingRig();
        var cam = rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 5), Screen);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5), Screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5), Screen);
        // A point straight ahead lands at half of 1280 and half of 720; its Z is the distance in
        // front of the camera in world units, which turns negative behind it.
        Assert.Equal(640, ahead.X, 3);
        Assert.Equal(360, ahead.Y, 3);
        Assert.Equal(5, ahead.Z, 4);
        Assert.True(right.X > 700, $"+x drawn at {right.X}, not right of the centre");
        Assert.True(up.Y > 400, $"+y drawn at {up.Y} (y counts up from the bottom), not above the centre");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), Screen).Z < 0, "a point behind the camera is not reported behind");
    }

    [Fact]
    public void A_ray_through_a_pixel_passes_through_the_point_drawn_there()
    {
        using var rig = new DrawingRig();
        var cam = rig.AddCamera(new Vector3(3, 8, -10), new Vector3(-2, 0, 6));
        cam.FieldOfView = 45;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-4, 1, 12), new Vector3(2, 3, 2) })
        {
            var s = cam.WorldToScreenPoint(p, Screen);
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y), Screen);
            // The point on the ray nearest to p, found by projecting p - origin onto dir; this
            // holds only if dir has length 1.
            var closest = origin + dir * Vector3.Dot(p - origin, dir);
            Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"the ray through {p}'s pixel misses it by {Vector3.Distance(closest, p)}");
        }
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var p = Camera.Perspective(60, 1.5f, 0.5f, 200);
        // The projected z has to be divided by w to give the depth; positive z lies ahead of the
        // camera here.
        float Ndc(float z) { var c = Vector4.Transform(new Vector4(0, 0, z, 1), p); return c.Z / c.W; }
        Assert.Equal(-1, Ndc(0.5f), 4);
        Assert.Equal(1, Ndc(200), 4);
    }

    [Fact]
    public void The_main_camera_is_the_first_active_tagged_object_with_an_enabled_camera()
    {
        using var rig = new DrawingRig();
        Assert.Null(Camera.FindMain(rig.Runtime));
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ, tag: "Untagged");
        var off = rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        off.Enabled = false;
        var hidden = rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        hidden.GameObject.SetActive(false);
        var main = rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        // The cameras before this one each fail one condition: another tag, a disabled component,
        // an inactive object. The one added after it meets them all, so creation order decides.
        Assert.Same(main, Camera.FindMain(rig.Runtime));
        main.GameObject.Destroy();
        // A frame runs between the destruction and the next search.
        rig.Runtime.RunFrames(1);
        Assert.NotSame(main, Camera.FindMain(rig.Runtime));
    }
}
