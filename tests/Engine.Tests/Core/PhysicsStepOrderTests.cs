/*
 * Checks how physics steps interleave with callbacks by dropping a ball onto a floor and logging
 * what it sees. StepProbe records the frame, the callback and the ball's height, so movement
 * between two entries shows that the world stepped there. PauseOnContact stops physics from inside
 * a contact, and the second test checks that stepping halts at once, stays halted, and resumes
 * after a scene load.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Core;

public class PhysicsStepOrderTests
{
    sealed class StepProbe : Component
    {
        /// <summary>
        /// Y is read at the moment of the callback, which is what lets the test see a step between
        /// two entries.
        /// </summary>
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
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. The ball, radius 0.5
        // and centred at 1, starts half a unit above it.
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
        // FindIndex gives -1 when there was no contact; demanding more than 0 also guarantees the
        // entry at enter - 1 used below.
        Assert.True(enter > 0, "the ball never reached the floor");
        long contactFrame = log[enter].Frame;

        // Before the contact every frame is step, step, update, and the ball has moved between each.
        foreach (var frame in log.Where(e => e.Frame < contactFrame).GroupBy(e => e.Frame))
        {
            Assert.Equal(["Fixed", "Fixed", "Update"], frame.Select(e => e.Kind));
            var ys = frame.Select(e => e.Y).ToArray();
            // Two strict drops mean one world step after each FixedUpdate, the second of them
            // before Update.
            Assert.True(ys[0] > ys[1] && ys[1] > ys[2], $"frame {frame.Key}: {string.Join(", ", ys)}");
        }
        // The contact is reported right after the step that made it, before the frame's update.
        Assert.Equal("Fixed", log[enter - 1].Kind);
        Assert.Equal(contactFrame, log[enter - 1].Frame);
        Assert.Contains(log.Skip(enter + 1), e => e.Frame == contactFrame && e.Kind == "Update");
    }

    sealed class PauseOnContact : Component
    {
        public long PausedInStep;

        protected internal override void OnCollisionEnter(Collision c)
        {
            Runtime.Time.PhysicsPaused = true;
            // Keeps the step count as of the contact, so the test can tell whether another step
            // followed in the same frame.
            PausedInStep = Runtime.Time.StepCount;
        }
    }

    [Fact]
    public void A_physics_pause_set_in_a_contact_ends_the_frames_steps_holds_every_callback_and_ends_with_the_scene()
    {
        using var rt = LoopRuntime.WithScene();
        rt.Scenes.Add("Next", _ => { });
        var floor = rt.ActiveScene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var ball = rt.ActiveScene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 1f, 0);
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var probe = ball.AddComponent<StepProbe>();
        var pauser = ball.AddComponent<PauseOnContact>();

        Assert.True(rt.RunUntil(() => rt.Time.PhysicsPaused, maxSeconds: 3f, deltaTime: 0.1f), "the ball never reached the floor");
        // Frames of five steps: the step that paused was the frame's last (the ball lands early in its frame).
        long steps = rt.Time.StepCount;
        // A further step in that frame would have made StepCount larger than the value saved in
        // the contact.
        Assert.Equal(pauser.PausedInStep, steps);
        // Guards the check above: had the contact come in the fifth step, no steps would have been
        // left to cancel.
        Assert.True(rt.Time.StepsThisFrame < 5, $"{rt.Time.StepsThisFrame} steps in the frame that paused");
        var pose = ball.Transform.Position;
        var velocity = body.Velocity;
        int fixedCalls = probe.Log.Count(e => e.Kind == "Fixed");
        rt.RunFrames(30);
        Assert.Equal(steps, rt.Time.StepCount);
        Assert.Equal(fixedCalls, probe.Log.Count(e => e.Kind == "Fixed"));
        // Exact equality is intended, since without steps nothing may move the body or change its
        // velocity.
        Assert.Equal(pose, ball.Transform.Position);
        Assert.Equal(velocity, body.Velocity);
        // Update still runs in the latest frame; the pause holds back the fixed steps and their
        // callbacks.
        Assert.Contains(probe.Log, e => e.Kind == "Update" && e.Frame == rt.Time.FrameCount);

        rt.LoadSceneNow("Next");
        Assert.False(rt.Time.PhysicsPaused);
        rt.RunFrames(2);
        // The count goes on from its old value in the new scene, so passing steps proves that
        // physics runs again.
        Assert.True(rt.Time.StepCount > steps);
    }
}
