/*
 * Lays 200 overlapping static boxes, a kinematic post and a ball, then checks that the pair count
 * stays low after one step and that the ball still makes contact with both kinds of object.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void Overlapping_static_colliders_are_never_paired_and_a_ball_still_lands_on_them_and_rolls_into_a_kinematic_one()
    {
        using var s = new PhysicsScene();
        // A level's worth of overlapping scenery: 200 static boxes in a row, each overlapping its neighbours.
        for (int i = 0; i < 200; i++) s.Box(new Vector3(0, -0.5f, i * 0.5f), new Vector3(4, 1, 1), "Road");
        var post = s.Box(new Vector3(0, 0.5f, 3), new Vector3(4, 1, 0.5f), "Post");
        var mover = post.AddComponent<RigidBody>();
        mover.IsKinematic = true;
        var rb = s.Ball(new Vector3(0, 0.6f, 0.5f));
        var log = rb.GameObject.AddComponent<ContactLog>();
        s.Steps(1);

        var (_, pairs) = s.Rt.Physics.JitterWorld.DynamicTree.HashSetInfo;
        // The boxes are 1 deep and 0.5 apart, so pairing neighbours alone would give at least 199
        // pairs.
        Assert.True(pairs < 20, $"{pairs} pairs after the first step: the broad phase paired static scenery with itself");

        rb.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        s.Steps(60);
        Assert.Contains("Enter:Road", log.Lines);
        Assert.Contains("Enter:Post", log.Lines);
        Assert.InRange(rb.Position.Y, 0.4f, 0.6f);
        // The post's near face is at z = 3 - 0.25 = 2.75, so a centre beyond it means the ball
        // went in.
        Assert.True(rb.Position.Z < 2.76f, $"the ball went through the kinematic post to z = {rb.Position.Z}");
    }
}
