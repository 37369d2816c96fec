/*
 * Checks how forces, torques, drag and the spin limit change a body, mostly against values worked
 * out by hand for steps of 0.02 s. FreeBall gives a body that nothing else acts on, for the plain
 * formulas; the other tests build their own scene, with a floor where rolling or sleep matters.
 * FreeBall hands its scene over undisposed, so each caller has to dispose it.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class ForceTests
{
    // A free ball of mass 2 (radius 0.5: inertia 0.4·m·r² = 0.2), no gravity, no drag.
    static (PhysicsScene, RigidBody) FreeBall()
    {
        var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, mass: 2f, gravity: false);
        rb.AngularDrag = 0f;
        // The torque test reaches 50 rad/s, so the limit is set far above that to keep it out of
        // the results.
        rb.MaxAngularVelocity = 1000f;
        return (s, rb);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f, false)]          // F/m·dt = 10/2·0.02
    [InlineData(ForceMode.Acceleration, 0.2f, false)]   // a·dt
    [InlineData(ForceMode.Impulse, 5f, true)]           // J/m, at once
    [InlineData(ForceMode.VelocityChange, 10f, true)]   // Δv, at once
    public void Each_force_mode_changes_the_velocity_by_its_definition(ForceMode mode, float expected, bool immediate)
    {
        var (s, rb) = FreeBall();
        // Binding the scene to a using variable disposes its runtime when the test ends, also when
        // an assertion fails.
        using var _ = s;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        // Impulse and VelocityChange show in the velocity straight after the call; Force and
        // Acceleration wait for the step.
        Assert.Equal(immediate ? expected : 0f, rb.Velocity.Z, 4);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.Z, 4);
        s.Steps(1);
        Assert.Equal(expected, rb.Velocity.Z, 4);   // a force acts for one step only
        // Moving at the full new speed in the first step too means that velocity is updated before
        // position. For Force this gives 0.1 · 0.04 = 0.004 m; the other order would give half of
        // that.
        Assert.Equal(expected * 0.04f, rb.Position.Z, 4);   // moved with it in both steps
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]            // τ/I·dt = 10/0.2·0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 50f)]         // τ/I
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_torque_mode_changes_the_spin_by_its_definition(ForceMode mode, float expected)
    {
        var (s, rb) = FreeBall();
        using var _ = s;
        rb.AddTorque(new Vector3(10, 0, 0), mode);
        s.Steps(1);
        // Force and Impulse are divided by the inertia of 0.2, while Acceleration and
        // VelocityChange ignore it: Acceleration gives 10 · 0.02 = 0.2.
        Assert.Equal(expected, rb.AngularVelocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Length(), 5);
    }

    [Fact]
    public void Forces_added_in_frame_updates_add_up_and_act_in_the_next_step()
    {
        var (s, rb) = FreeBall();
        using var _ = s;
        // Two ticks of 0.01 s make one step, so the forces below are added with half a step
        // pending and must be kept until it runs. Together they give (1 + 1) · 0.02 = 0.04 m/s.
        s.Rt.Tick(0.01f);   // no step yet
        rb.AddForce(new Vector3(0, 0, 1), ForceMode.Acceleration);
        rb.AddForce(new Vector3(0, 0, 1), ForceMode.Acceleration);
        Assert.Equal(0f, rb.Velocity.Z);
        s.Rt.Tick(0.01f);   // the first step
        Assert.Equal(0.04f, rb.Velocity.Z, 5);
    }

    [Fact]
    public void Drag_divides_the_speed_by_one_plus_drag_times_dt_each_step_and_the_spin_limit_holds()
    {
        var (s, rb) = FreeBall();
        using var _ = s;
        rb.Drag = 1f;
        rb.AngularDrag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);
        s.Steps(50);
        Assert.Equal(10f / MathF.Pow(1.02f, 50), rb.Velocity.X, 3);        // 3.7153
        Assert.Equal(5f / MathF.Pow(1.04f, 50), rb.AngularVelocity.Y, 3);  // 0.7036

        // Drag is off here, so that only the limit changes the spin.
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 7f;
        rb.AngularVelocity = new Vector3(30, 0, 40);
        s.Steps(1);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 4);
        // The spin (30, 0, 40) has length 50 and is scaled by 7/50 to (4.2, 0, 5.6), and 4.2/7 =
        // 0.6. Clamping each axis by itself would give equal parts instead.
        Assert.Equal(0.6f, rb.AngularVelocity.X / 7f, 4);   // the direction is kept
    }

    [Fact]
    public void A_strong_torque_every_frame_never_rolls_a_ball_faster_than_its_spin_limit_allows()
    {
        // The limit must hold inside the step too, or friction turns the extra spin into speed.
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        rb.AngularDrag = 0f;
        rb.MaxAngularVelocity = 12f;
        for (int i = 0; i < 150; i++)
        {
            // With an inertia of 0.4 · 1 · 0.5² = 0.1, this torque would add 200/0.1 · 0.02 = 40
            // rad/s in a single step, well over the limit of 12.
            rb.AddTorque(new Vector3(200, 0, 0));
            s.Steps(1);
        }
        // Rolling at the limit gives 12 · 0.5 = 6 m/s. The lower bound makes sure that the ball
        // really was driven.
        Assert.InRange(rb.Velocity.Z, 5f, 12f * 0.5f + 0.05f);
    }

    [Fact]
    public void A_falling_body_with_drag_settles_at_gravity_over_drag()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 1000, 0));
        rb.Drag = 2f;
        s.Steps(500);
        // The narrow range also fixes the order within a step. Adding gravity and then dividing by
        // 1.04 settles at 9.81/2 = 4.905 m/s; dividing first would settle at about 5.10.
        Assert.InRange(rb.Velocity.Y, -4.91f, -4.90f);
    }

    [Fact]
    public void A_ball_rolled_by_a_torque_about_x_rolls_along_z_without_slipping()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        rb.AngularDrag = 0f;
        rb.GameObject.AddComponent<EveryStep>().Act = () => rb.AddTorque(new Vector3(1, 0, 0));
        s.Rt.RunSeconds(2f);
        var v = rb.Velocity;
        // Without slip the contact point stands still, so the forward speed equals spin times
        // radius and this difference is zero.
        float slip = v.Z - rb.AngularVelocity.X * 0.5f;
        Assert.True(MathF.Abs(slip) < 0.01f, $"slip {slip}");
        // A solid sphere under a torque τ rolls with a = 5τ/(7·m·r): 1.4286 m/s², so 2.857 m/s after 2 s.
        Assert.Equal(2.857f, v.Z, 1);
        Assert.True(MathF.Abs(rb.Position.X) < 1e-3f);
        Assert.True(rb.Position.Z > 2.5f);
    }

    [Fact]
    public void Forces_on_a_sleeping_ball_wake_it_and_act_in_the_same_step()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(120);
        Assert.True(rb.IsSleeping);
        float z = rb.Position.Z;
        rb.AddForce(new Vector3(0, 0, 50), ForceMode.Acceleration);
        s.Steps(1);
        Assert.False(rb.IsSleeping);
        // 50 m/s² over one step gives 1 m/s, which moves a free ball 0.02 m in that step. The
        // smaller threshold leaves room for the floor's friction.
        Assert.True(rb.Position.Z > z + 0.005f, $"moved {rb.Position.Z - z}");
    }

    [Fact]
    public void Bad_numbers_are_refused_by_name()
    {
        var (s, rb) = FreeBall();
        using var _ = s;
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        // The call itself throws, before any step runs, and the message names the object so that
        // the faulty caller can be found.
        var e = Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.NaN, 0, 0)));
        Assert.Contains("'Ball'", e.Message);
    }
}
