/*
 * Plays clips and state machines frame by frame and compares the resulting poses with values
 * worked out by hand. Most tests advance a runtime in frames of 0.25 s, which makes each expected
 * position a simple fraction of the clip; Rig sets up the runtime, a root with an Animation and a
 * child named Arm for the clip to move. The last test uses a physics scene instead, where an
 * animated deck has to carry a ball.
 */
using System.Numerics;
using Rollmorph.Engine.Tests.Core;

namespace Rollmorph.Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Lasts 2 s, set by its latest keys. The tracks have keys at different times, so each has to
    /// be sampled by its own.
    /// </summary>
    const string Path3 = """
        { "wrap": "once", "tracks": [ { "object": "Arm",
            "position": [[0, [0, 0, 0]], [1, [2, 0, 0]], [2, [2, 4, 0]]],
            "rotation": [[0, [0, 0, 0]], [2, [0, 360, 0]]],
            "scale":    [[0, [1, 1, 1]], [2, [3, 3, 3]]],
            "active":   [[0, true], [1.5, false]] } ] }
        """;

    /// <summary>
    /// Arm is created before the component is added because the clip finds it by name, and Clip and
    /// PlayAutomatically are set first because the animation wakes when it is added. The caller
    /// disposes the runtime.
    /// </summary>
    static (Runtime Rt, Engine.Animation Anim, GameObject Arm) Rig(string clipJson, bool play = true)
    {
        var rt = LoopRuntime.WithScene();
        var root = rt.ActiveScene.CreateObject("Rig");
        var arm = rt.ActiveScene.CreateObject("Arm", root.Transform);
        var anim = new Engine.Animation { Clip = AnimationClip.Parse("Test", clipJson), PlayAutomatically = play };
        root.AddComponent(anim);
        return (rt, anim, arm);
    }

    /// <summary>
    /// Times are in quarter seconds. Row 5 is 1.25 s: x has reached 2, y is a quarter of the way to
    /// 4, yaw is 225 of 360 degrees and scale is 1 + 2 * 0.625 = 2.25. The active flag is not
    /// blended but switches exactly at its key, 1.5 s (row 6). Row 12 lies past the end and must
    /// equal row 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f, 0f, 1f, true)]
    [InlineData(2, 1f, 0f, 90f, 1.5f, true)]
    [InlineData(4, 2f, 0f, 180f, 2f, true)]
    [InlineData(5, 2f, 1f, 225f, 2.25f, true)]
    [InlineData(6, 2f, 2f, 270f, 2.5f, false)]
    [InlineData(8, 2f, 4f, 360f, 3f, false)]
    [InlineData(12, 2f, 4f, 360f, 3f, false)]
    public void A_clip_is_sampled_at_its_keys_and_between_them(int quarterSeconds, float x, float y, float yaw, float scale, bool active)
    {
        var (rt, anim, arm) = Rig(Path3);
        using var _ = rt;
        rt.RunFrames(quarterSeconds, 0.25f);
        var t = arm.Transform;
        Assert.Equal(x, t.LocalPosition.X, 3);
        Assert.Equal(y, t.LocalPosition.Y, 3);
        Assert.Equal(scale, t.LocalScale.X, 3);
        Assert.Equal(active, arm.ActiveSelf);
        // Rotation keys are interpolated per axis: 0 to 360 is a full turn, so at half time the arm faces back.
        var expected = MathUtil.Euler(0, yaw, 0);
        // Compared as an angle because a quaternion and its negative describe the same rotation,
        // so comparing components could fail on equal poses.
        Assert.True(MathUtil.Angle(expected, t.LocalRotation) < 0.5f, $"rotation off by {MathUtil.Angle(expected, t.LocalRotation)}°");
        // The clip counts as finished on reaching 2 s, not one frame later.
        Assert.Equal(quarterSeconds < 8, anim.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_plays_on_while_a_once_clip_holds_its_last_pose_and_stops()
    {
        const string loop = """{ "wrap": "loop", "tracks": [ { "object": "Arm", "position": [[0, [0, 0, 0]], [2, [4, 0, 0]]] } ] }""";
        var (rt, anim, arm) = Rig(loop);
        using var _ = rt;
        rt.RunFrames(10, 0.25f);     // 2.5 s: half a second into the second round
        Assert.Equal(1f, arm.Transform.LocalPosition.X, 3);
        Assert.True(anim.IsPlaying);

        const string once = """{ "tracks": [ { "object": "Arm", "position": [[0, [0, 0, 0]], [2, [4, 0, 0]]] } ] }""";
        var (rt2, anim2, arm2) = Rig(once);
        // The first using declared a real variable named _, so this one needs another name.
        using var __ = rt2;
        rt2.RunFrames(10, 0.25f);
        Assert.Equal(4f, arm2.Transform.LocalPosition.X, 3);
        Assert.False(anim2.IsPlaying);

        // Played again after its end it starts over; played while playing it goes on.
        anim2.Play();
        // Play applies the first pose at once, before any frame runs.
        Assert.Equal(0f, arm2.Transform.LocalPosition.X, 3);
        // Two frames before and two after the second Play make 1 s, half of the way to 4. Had that
        // call restarted the clip, x would be 1.
        rt2.RunFrames(2, 0.25f);
        anim2.Play();
        rt2.RunFrames(2, 0.25f);
        Assert.Equal(2f, arm2.Transform.LocalPosition.X, 3);

        // Stopped, it stays where it is.
        anim2.Stop();
        // Another second would have carried a playing clip to its end at 4.
        rt2.RunFrames(4, 0.25f);
        Assert.Equal(2f, arm2.Transform.LocalPosition.X, 3);
        Assert.False(anim2.IsPlaying);
    }

    [Fact]
    public void A_clip_not_played_automatically_waits_and_a_relative_track_moves_from_the_rest_pose()
    {
        const string nudge = """{ "tracks": [ { "object": "Arm", "relative": true, "position": [[0, [0, 0, 0]], [1, [0, 0, 5]]] } ] }""";
        var (rt, anim, arm) = Rig(nudge, play: false);
        using var _ = rt;
        // The arm is moved after Rig has added the animation, so the rest pose is still the
        // origin. That is why x ends at 0 and not at 10 once the clip plays.
        arm.Transform.LocalPosition = new Vector3(10, 1, 0);
        rt.RunFrames(8, 0.25f);
        Assert.Equal(new Vector3(10, 1, 0), arm.Transform.LocalPosition);
        Assert.False(anim.IsPlaying);
        anim.Play();
        rt.RunFrames(8, 0.25f);
        // The rest pose is the one the object had when the animation woke, not when it played.
        Assert.Equal(0f, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, arm.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void A_state_machine_follows_its_transitions_on_boolean_parameters()
    {
        using var rt = LoopRuntime.WithScene();
        var root = rt.ActiveScene.CreateObject("Door");
        var clips = new Dictionary<string, AnimationClip>
        {
            ["Open"] = AnimationClip.Parse("Open", """{ "tracks": [ { "position": [[0, [0, 0, 0]], [1, [0, 3, 0]]] } ] }"""),
            ["Shut"] = AnimationClip.Parse("Shut", """{ "tracks": [ { "position": [[0, [0, 3, 0]], [1, [0, 0, 0]]] } ] }"""),
        };
        // The last argument turns a clip name into a clip; a name missing from the dictionary
        // would throw here.
        var controller = AnimatorController.Parse("Door", """
            { "parameters": { "Open": false, "Broken": false },
              "states": { "Closed": {}, "Opening": { "clip": "Open" }, "Closing": { "clip": "Shut" }, "Gone": {} },
              "transitions": [
                { "from": "Closed",  "to": "Opening", "when": { "Open": true } },
                { "from": "Opening", "to": "Closing", "when": { "Open": false }, "afterClip": true },
                { "from": "Closing", "to": "Closed",  "afterClip": true },
                { "from": "*",       "to": "Gone",    "when": { "Broken": true } } ] }
            """, n => clips[n]);
        var animator = new Engine.Animator { Controller = controller };
        root.AddComponent(animator);
        rt.RunFrames(2, 0.25f);
        Assert.Equal("Closed", animator.CurrentState);

        animator.SetBool("Open", true);
        Assert.Equal("Closed", animator.CurrentState);     // seen at the next advance
        // A single frame both takes the transition and plays 0.25 s of the new clip, so y is 3 *
        // 0.25 = 0.75.
        rt.RunFrames(1, 0.25f);
        Assert.Equal("Opening", animator.CurrentState);     // its clip already a frame in
        Assert.Equal(0.75f, root.Transform.LocalPosition.Y, 3);
        // The condition for closing holds from here on, but afterClip keeps the state until the
        // clip has run its full second.
        animator.SetBool("Open", false);
        rt.RunFrames(2, 0.25f);
        Assert.Equal("Opening", animator.CurrentState);    // waits for its clip to play through
        Assert.Equal(2.25f, root.Transform.LocalPosition.Y, 3);
        // This frame brings the clip to exactly 1 s. The state still changes only at the next
        // advance, so the door is seen fully open for one frame.
        rt.RunFrames(1, 0.25f);
        Assert.Equal("Opening", animator.CurrentState);
        Assert.Equal(3f, root.Transform.LocalPosition.Y, 3);
        Assert.False(animator.IsPlaying);
        rt.RunFrames(1, 0.25f);
        Assert.Equal("Closing", animator.CurrentState);
        // The frame that entered Closing already played 0.25 s, so three more complete the clip.
        rt.RunFrames(3, 0.25f);
        Assert.Equal("Closing", animator.CurrentState);      // one transition per advance, after the clip's end
        Assert.Equal(0f, root.Transform.LocalPosition.Y, 3);
        rt.RunFrames(1, 0.25f);
        Assert.Equal("Closed", animator.CurrentState);

        // The "*" transition applies from whatever state is current, here Closed, and it needs no
        // clip to finish.
        animator.SetBool("Broken", true);
        rt.RunFrames(3, 0.25f);
        Assert.Equal("Gone", animator.CurrentState);
        Assert.True(animator.GetBool("Broken"));

        // The controller declares no such parameter. Setting it must log an error instead of
        // throwing, and only once for two calls.
        animator.SetBool("Destroy", true);
        animator.SetBool("Destroy", true);
        Assert.Single(rt.Log.ErrorLines, l => l.Contains("no parameter 'Destroy'"));
    }

    [Fact]
    public void A_ball_resting_on_an_animated_deck_falls_with_it_and_keeps_its_contact()
    {
        // The floor lies far below the drop, so only the deck can hold the ball up.
        using var s = new Physics.PhysicsScene();
        s.Floor(top: -20f);
        var deck = s.Box(new Vector3(0, -0.25f, 0), new Vector3(4, 0.5f, 4), "Deck");
        // The first two keys are equal, which holds the deck still for 2 s; it then falls 3 units
        // in 1.5 s, starting slowly.
        var drop = AnimationClip.Parse("Drop", """
            { "tracks": [ { "relative": true, "ease": "easeIn", "position": [[0, [0, 0, 0]], [2, [0, 0, 0]], [3.5, [0, -3, 0]]] } ] }
            """);
        deck.AddComponent(new Engine.Animation { Clip = drop });
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.GameObject.AddComponent<Physics.ContactLog>();

        Assert.NotNull(deck.GetComponent<RigidBody>());
        Assert.True(deck.GetComponent<RigidBody>()!.IsKinematic);

        s.Steps(100);   // 2 s at rest: the ball may fall asleep on the deck
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.True(ball.IsSleeping, "the ball should be asleep on the deck before it drops");
        // Marks where the fall begins in the log, so contacts from the ball's landing are left
        // out.
        int before = log.Lines.Count;
        float lowest = float.MaxValue, highestGap = 0;
        // 100 steps took 2 s, so 75 more cover the 1.5 s of the fall and end on the last key.
        for (int i = 0; i < 75; i++)
        {
            s.Steps(1);
            // Distance from the ball's underside (radius 0.5) to the deck's top (half height
            // 0.25). At the start it is 0.5 - 0.5 + 0.25 - 0.25 = 0. If the moving deck failed to
            // wake the ball, the gap would grow to about 3.
            float gap = ball.Position.Y - 0.5f - deck.Transform.Position.Y - 0.25f;
            highestGap = MathF.Max(highestGap, gap);
            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        // The deck ends at -0.25 - 3 = -3.25, which puts its top at -3 and the resting ball's
        // centre at -2.5.
        Assert.Equal(-3.25f, deck.Transform.Position.Y, 3);
        Assert.Equal(-2.5f, ball.Position.Y, 1);              // it rode the deck down
        Assert.True(highestGap < 0.3f, $"the ball left the deck by {highestGap} m");
        Assert.True(lowest > -2.6f, $"the ball sank through the deck to {lowest}");
        var during = log.Lines.Skip(before).ToList();
        // The gap alone allows short hops of up to 0.3, so the log must also show that contact was
        // not lost for a moment.
        Assert.DoesNotContain("Exit:Deck", during);
        Assert.Contains("Stay:Deck", during);
    }
}
