/*
 * Checks where bodies end up, and that the Transform and the RigidBody agree in both directions: a
 * position set by code is used by the next step, and each step's result goes back to the
 * Transform. The scenes cover fast bodies, bounces, moved kinematic and static boxes, and mesh
 * surfaces. Free motion is compared with exact sums over steps of 0.02 s, while resting and
 * contact positions get a range, since touching shapes may overlap a little.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class MotionTests
{
    [Theory]
    [InlineData(100f)]
    [InlineData(300f)]
    [InlineData(600f)]
    public void A_fast_light_ball_does_not_pass_through_a_thin_wall(float speed)
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 10), new Vector3(20, 20, 0.2f), "Wall");
        var rb = s.Ball(Vector3.Zero, radius: 0.5f, mass: 0.01f, gravity: false);   // a soap ball after a speed burst
        // One step covers 2 m at 100 m/s and 12 m at 600, far more than the wall's 0.2 m, so
        // looking for overlap only at the end of each step could miss the wall.
        rb.Velocity = new Vector3(0, 0, speed);
        s.Steps(30);
        // The wall's near face is at z = 9.9, so a touching ball has its centre at 9.4; the bound
        // allows 0.1 m of overlap.
        Assert.True(rb.Position.Z < 9.9f - 0.4f, $"z = {rb.Position.Z}");
    }

    [Fact]
    public void A_bouncy_ball_bounces()
    {
        using var s = new PhysicsScene();
        s.Floor().GetComponent<BoxCollider>()!.Bounce = 0.8f;
        var rb = s.Ball(new Vector3(0, 3.5f, 0));   // lands at 7.7 m/s
        rb.GetComponent<SphereCollider>()!.Bounce = 0.8f;
        float maxUp = 0f;
        // The ball starts at rest and falls, so the highest upward speed is that of the first
        // rebound.
        for (int i = 0; i < 100; i++) { s.Steps(1); maxUp = MathF.Max(maxUp, rb.Velocity.Y); }
        // Two surfaces with a bounce of 0.8 must together act as about 0.8, or 6.2 m/s here.
        // Multiplying them to 0.64 would give 4.9 and fail.
        Assert.InRange(maxUp, 0.7f * 7.7f, 0.85f * 7.7f);
    }

    [Fact]
    public void A_position_set_by_code_is_honoured_at_the_next_step_and_the_velocity_is_kept()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        s.Steps(5);

        // The ball is at x = 0.1 by now. The next step must start from the new position, giving x
        // = 0.02 and not 0.12.
        rb.Transform.Position = new Vector3(0, 0, 50);
        s.Steps(1);
        Assert.Equal(new Vector3(0.02f, 0, 50), rb.Position);
        Assert.Equal(new Vector3(0.02f, 0, 50), rb.Transform.Position);

        rb.Position = new Vector3(-3, 0, 0);
        // Setting the body's position shows in the Transform at once, with no step in between.
        Assert.Equal(new Vector3(-3, 0, 0), rb.Transform.Position);
        s.Steps(1);
        Assert.Equal(-2.98f, rb.Position.X, 4);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void A_ball_pinned_in_place_every_frame_stays_there()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        rb.Velocity = new Vector3(0, 0, 3);
        var pin = new Vector3(0, 0.5f, 0);
        // A frame of 1/60 s is shorter than a step, so some frames run no step at all. The pin is
        // written after each Tick and so replaces whatever pose the frame left.
        for (int i = 0; i < 60; i++) { s.Rt.Tick(1f / 60f); rb.Transform.Position = pin; }
        Assert.Equal(pin, rb.Transform.Position);
        Assert.True(rb.Velocity.Z > 1f);   // the pin does not clear the velocity
    }

    [Fact]
    public void Poses_go_to_the_transform_after_each_step_also_under_a_parent()
    {
        using var s = new PhysicsScene();
        var holder = s.Scene.CreateObject("Holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = s.Scene.CreateObject("Child", holder.Transform);
        // In the world the child starts at (10, 5, 0). Its simulated world pose has to be
        // converted to the turned and shifted parent's space when it is written back, or the world
        // positions read below would be wrong.
        child.Transform.LocalPosition = new Vector3(0, 5, 0);
        var rb = child.AddComponent<RigidBody>();
        child.AddComponent<SphereCollider>();
        s.Steps(10);
        // Free fall for 10 steps: v = -g·t, y = 5 - g·dt²·(1 + 2 + ... + 10).
        float y = 5f - 9.81f * 0.02f * 0.02f * 55f;
        Assert.Equal(y, child.Transform.Position.Y, 4);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(y, rb.Position.Y, 4);
        Assert.Equal(-9.81f * 0.2f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_box_moved_by_code_pushes_a_ball_and_is_not_pushed_back()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 2));
        var pusher = s.Box(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 1), "Pusher");
        var body = pusher.AddComponent<RigidBody>();
        body.IsKinematic = true;
        pusher.AddComponent<EveryStep>().Act = () => pusher.Transform.Position += new Vector3(0, 0, 0.05f);   // 2.5 m/s
        s.Steps(100);
        // The full 100 · 0.05 = 5 m shows that the ball did not hold the pusher back.
        Assert.Equal(5f, pusher.Transform.Position.Z, 3);
        // The pusher's front ends at z = 5.5, so a ball touching it has its centre at 6; 5.9
        // allows some overlap.
        Assert.True(ball.Position.Z > 5.9f, $"ball z = {ball.Position.Z}");
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void A_static_wall_moved_by_code_is_there_at_the_next_step()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Box(new Vector3(0, 1, 100), new Vector3(4, 2, 0.2f), "Wall");
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        // Rolling at 5 m/s needs 5/0.5 = 10 rad/s, so the limit is set well above that.
        rb.MaxAngularVelocity = 50f;
        rb.Velocity = new Vector3(0, 0, 5);
        // These steps run with the wall still at z = 100, so the move below is made on a collider
        // that has already been simulated elsewhere.
        s.Steps(2);
        wall.Transform.Position = new Vector3(0, 1, 3);
        s.Steps(100);
        // The moved wall's near face is at z = 2.9, which stops the ball's centre at about 2.4.
        Assert.InRange(rb.Position.Z, 2.3f, 2.41f);
    }

    [Fact]
    public void A_ball_on_a_mesh_ramp_rolls_down_at_five_sevenths_of_g_sine_and_a_back_facing_ramp_lets_it_through()
    {
        foreach (bool flipped in new[] { false, true })
        {
            using var s = new PhysicsScene();
            var ramp = s.Scene.CreateObject("Ramp");
            ramp.Transform.Rotation = MathUtil.Euler(20, 0, 0);   // tilted about x: the far end (+z) goes down
            var mesh = ramp.AddComponent<MeshCollider>();
            mesh.Vertices = [new(-5, 0, -20), new(5, 0, -20), new(5, 0, 20), new(-5, 0, 20)];
            // (b - a) x (c - a) points up for (0, 3, 2): the front side is the top.
            mesh.Indices = flipped ? [0, 2, 3, 0, 1, 2] : [0, 3, 2, 0, 2, 1];
            // The start point lies one radius from the surface along its normal, so the ball
            // begins just touching the ramp.
            var start = Vector3.Transform(new Vector3(0, 0.5f, 0), ramp.Transform.Rotation);
            var rb = s.Ball(start);
            rb.AngularDrag = 0f;
            rb.MaxAngularVelocity = 100f;
            // Ten steps let the contact settle. The 50 steps after v0 last exactly 1 s, so the
            // gain in speed equals the acceleration.
            s.Steps(10);
            var v0 = rb.Velocity;
            s.Steps(50);
            if (flipped)
            {
                // Free fall over 60 steps drops about 7 m, while rolling would lower the ball only
                // about 0.6 m, so 3 m tells the two apart.
                Assert.True(rb.Position.Y < start.Y - 3f, "a ball behind the faces falls through");
                continue;
            }
            float along = Vector3.Dot(rb.Velocity - v0, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, ramp.Transform.Rotation)));
            Assert.Equal(5f / 7f * 9.81f * MathF.Sin(20f * MathUtil.Deg2Rad), along / 1f, 1);   // 2.397 m/s²
        }
    }

    [Fact]
    public void A_double_sided_mesh_holds_a_ball_from_either_side()
    {
        using var s = new PhysicsScene();
        var ground = s.Scene.CreateObject("Ground");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.Vertices = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];
        mesh.Indices = [0, 2, 3, 0, 1, 2];   // faces down
        // The ball comes from behind these faces and would fall through, as on the flipped ramp;
        // this setting is what holds it.
        mesh.DoubleSided = true;
        var rb = s.Ball(new Vector3(0, 1, 0));
        s.Steps(60);
        Assert.InRange(rb.Position.Y, 0.45f, 0.51f);
    }
}
