using System.Numerics;

namespace Rollmorph.Engine.Tests.Core;

public class PhysicsStepOrderTests
{
    sealed class StepProbe : Component
    {
        public readonly List<(long Frame, string Kind, float Y)> Log = new();
        void Add(string kind) => Log.Add((Runtime.Time.FrameCount, kind, Transform.Position.Y));
        protected internal override void FixedUpdate() => Add("Fixed");
        protected internal override void Update() => Add("Update");
        protected internal override void OnCollisionEnter(Collision c) => Add("Enter");
    }

    [Fact]
    public void Each_fixed_update_is_followed_by_its_world_step_and_contacts_before_the_frame_updates()
    {
        using var rt = LoopRuntime.WithScene();
        var floor = rt.ActiveScene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ball = rt.ActiveScene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 1f, 0);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var probe = ball.AddComponent<StepProbe>();

        rt.RunFrames(15, 0.04f); // two steps a frame
        var log = probe.Log;
        int enter = log.FindIndex(e => e.Kind == "Enter");
        Assert.True(enter > 0, "the ball never reached the floor");
        long contactFrame = log[enter].Frame;

        // Before the contact every frame is step, step, update, and the ball has moved between each.
        foreach (var frame in log.Where(e => e.Frame < contactFrame).GroupBy(e => e.Frame))
        {
            Assert.Equal(["Fixed", "Fixed", "Update"], frame.Select(e => e.Kind));
            var ys = frame.Select(e => e.Y).ToArray();
            Assert.True(ys[0] > ys[1] && ys[1] > ys[2], $"frame {frame.Key}: {string.Join(", ", ys)}");
        }
        // The contact is reported right after the step that made it, before the frame's update.
        Assert.Equal("Fixed", log[enter - 1].Kind);
        Assert.Equal(contactFrame, log[enter - 1].Frame);
        Assert.Contains(log.Skip(enter + 1), e => e.Frame == contactFrame && e.Kind == "Update");
    }
}
