/*
 * Checks that motion made in fixed steps is drawn evenly when frames and steps do not line up, and
 * that a pose set by code is not blended. Glide moves a body with a child renderer, and its Run
 * ticks the runtime, recording per frame how far the drawn child and the real body went. Variation
 * reduces such a list to one number for the tests to limit. The last test measures a camera moved
 * by StepMover in the same way.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

public class MotionSmoothingTests
{
    /// <summary>A body gliding at a constant 6 m/s with no gravity, a child look on it and a camera, drawn at 60 frames a second.</summary>
    sealed class Glide : IDisposable
    {
        public readonly DrawingRig Rig = new();
        public readonly RigidBody Body;
        public readonly MeshRenderer Look;
        readonly RenderList list = new();

        public Glide()
        {
            Rig.AddCamera(new Vector3(0, 5, -10), Vector3.Zero);
            var box = Meshes.Box(Vector3.One);
            var root = Rig.Add("Ball", box, new Material("Ball"), Vector3.Zero);
            Body = root.GameObject.AddComponent<RigidBody>();
            Body.UseGravity = false;
            root.GameObject.AddComponent<SphereCollider>().Radius = 0.5f;
            var child = Rig.Scene.CreateObject("Look");
            child.Transform.SetParent(root.Transform, keepWorld: false);
            child.Transform.LocalPosition = new Vector3(0, 1, 0);
            Look = child.AddComponent<MeshRenderer>();
            Look.Mesh = box;
            Look.SharedMaterial = new Material("Look");
            Rig.Runtime.RunFrames(1);
            Body.Velocity = new Vector3(0, 0, 6);
        }

        /// <summary>Per-frame displacement along z of the drawn look and of the real body, over <paramref name="frames"/> frames.</summary>
        public (List<float> Drawn, List<float> Real) Run(int frames)
        {
            var drawn = new List<float>();
            var real = new List<float>();
            // Both starting points are read before the first tick, so the lists hold exactly one
            // difference per frame.
            float lastDrawn = DrawnZ(), lastReal = Body.Transform.Position.Z;
            for (int i = 0; i < frames; i++)
            {
                Rig.Runtime.Tick(1f / 60f);
                float d = DrawnZ(), r = Body.Transform.Position.Z;
                drawn.Add(d - lastDrawn);
                real.Add(r - lastReal);
                (lastDrawn, lastReal) = (d, r);
            }
            return (drawn, real);
        }

        public float DrawnZ()
        {
            list.Collect(Rig.Runtime, 16 / 9f);
            // Single throws unless the look is collected exactly once, so it has to stay in the
            // camera's view and keep an opaque material.
            return list.Opaque.Single(i => i.Renderer == Look).World.Translation.Z;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Spread of the per-frame moves relative to their mean, 0 for perfectly even motion. The list
    /// must not be empty.
    /// </summary>
    static float Variation(List<float> steps) => (steps.Max() - steps.Min()) / steps.Average();

    [Fact]
    public void A_body_at_constant_speed_is_drawn_moving_evenly_where_its_real_pose_jumps()
    {
        using var glide = new Glide();
        glide.Run(12);   // settle past the first frames
        var (drawn, real) = glide.Run(60);

        // With steps of 0.02 s and frames of 1/60 s, a frame runs one step or none, so the body
        // moves 0.12 or 0. Against a mean of 0.1 that is a variation of about 1.2.
        Assert.True(Variation(real) > 0.9f, $"real pose variation {Variation(real):P0}");
        Assert.True(Variation(drawn) < 0.05f, $"drawn variation {Variation(drawn):P1}");
        Assert.InRange(drawn.Average(), 0.099f, 0.101f);   // 6 m/s at 60 frames a second
        // Drawn at most one step behind the real pose, never ahead of it.
        float lag = glide.Body.Transform.Position.Z - glide.DrawnZ();
        Assert.InRange(lag, 0f, 6f * 0.02f + 1e-4f);
    }

    [Fact]
    public void A_pose_written_by_code_after_the_step_is_drawn_as_it_is_and_smoothing_can_be_switched_off()
    {
        using var glide = new Glide();
        glide.Run(5);
        // No step runs between this write and the draw. Blending from the old z of about 0.5 would
        // show the look somewhere short of 50.
        glide.Body.Transform.Position = new Vector3(0, 0, 50);
        Assert.Equal(new Vector3(0, 1, 50), glide.Rig.Runtime.Smoothing.DrawMatrix(glide.Look.Transform).Translation);
        Assert.Equal(50f, glide.DrawnZ(), 3);

        glide.Run(3);
        glide.Rig.Runtime.Smoothing.Enabled = false;
        Assert.Equal(glide.Body.Transform.Position.Z, glide.DrawnZ(), 4);
    }

    [Fact]
    public void A_tracked_transform_moved_in_FixedUpdate_is_drawn_smoothed_and_the_camera_view_uses_it()
    {
        using var rig = new DrawingRig();
        var cam = rig.AddCamera(Vector3.Zero, Vector3.UnitZ);
        cam.GameObject.AddComponent<StepMover>();
        // Unlike the gliding body, this camera has no RigidBody; its transform is registered for
        // smoothing by this call.
        rig.Runtime.Smoothing.Track(cam.Transform);
        var list = new RenderList();
        var steps = new List<float>();
        float last = 0;
        for (int i = 0; i < 40; i++)
        {
            rig.Runtime.Tick(1f / 60f);
            list.Collect(rig.Runtime, 16 / 9f);
            // The first ten frames just update the last position, leaving 30 moves measured once
            // the motion has settled.
            if (i >= 10) steps.Add(list.CameraPosition.Z - last);
            last = list.CameraPosition.Z;
        }
        Assert.True(Variation(steps) < 0.05f, $"camera variation {Variation(steps):P1}");
        // The view matrix has to be built from the same smoothed pose that the list reports.
        Assert.Equal(Camera.ViewFrom(list.CameraPosition, list.CameraRotation), list.View);
    }

    sealed class StepMover : Component
    {
        protected internal override void FixedUpdate() => Transform.Translate(new Vector3(0, 0, 0.1f));
    }
}
