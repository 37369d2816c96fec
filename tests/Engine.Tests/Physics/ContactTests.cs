/*
 * Checks which contact and trigger callbacks components receive, in what order and with what data.
 * Each test builds a small PhysicsScene, puts a ContactLog on one or both objects, runs a number
 * of steps and compares the logged lines. The callbacks arrive while steps run, so a collider
 * switched off between steps shows in the log only after the next Steps call.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_dropped_ball_enters_the_floor_once_then_stays_with_the_point_under_it_and_the_normal_up()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var rb = s.Ball(new Vector3(2, 1.5f, 3));
        var ballLog = rb.GameObject.AddComponent<ContactLog>();
        s.Steps(60);

        Assert.Equal(1, ballLog.Count("Enter:Floor"));
        Assert.Equal("Enter:Floor", ballLog.Lines[0]);
        Assert.All(ballLog.Lines.Skip(1), l => Assert.Equal("Stay:Floor", l));
        // The 1 m fall takes about 0.45 s, or 23 steps of 0.02 s, which leaves some 37 steps in
        // contact. More than 30 lines therefore means that Stay keeps coming after the landing.
        Assert.True(ballLog.Lines.Count > 30, $"{ballLog.Lines.Count} calls");
        Assert.Equal(1, floorLog.Count("Enter:Ball"));

        var contact = ballLog.FirstEnterContact!.Value;
        Assert.Equal(2f, contact.Point.X, 2);
        Assert.Equal(3f, contact.Point.Z, 2);
        // At 4.4 m/s the ball covers about 0.09 m in a step, so the first contact may be found
        // with the ball already below the floor's top at y = 0.
        Assert.InRange(contact.Point.Y, -0.15f, 0.02f);
        Assert.Equal(1f, contact.Normal.Y, 3);
        Assert.True(contact.Separation < 0f);
        Assert.Equal(-1f, floorLog.FirstEnterContact!.Value.Normal.Y, 3);   // the floor's normal points at the floor

        // Impact: the floor came at the ball at about the speed of the fall (√(2·g·1) = 4.4 m/s), and pushed it up.
        Assert.InRange(ballLog.EnterRelativeVelocity.Y, 3.5f, 5f);
        Assert.True(ballLog.EnterImpulse.Y > 0f);
        // Each side gets the velocity as seen from itself, so the floor's log has the ball's value
        // with the opposite sign.
        Assert.InRange(floorLog.EnterRelativeVelocity.Y, -5f, -3.5f);
    }

    [Fact]
    public void Leaving_a_surface_gives_one_exit_after_the_contact_ends()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        var log = rb.GameObject.AddComponent<ContactLog>();
        s.Steps(10);
        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        s.Steps(20);
        Assert.Equal(1, log.Count("Exit:Floor"));
        int exit = log.Lines.IndexOf("Exit:Floor");
        Assert.All(log.Lines.Skip(exit + 1), l => Assert.NotEqual("Stay:Floor", l));
        // A launch at 8 m/s lasts about 2·8/9.81 = 1.6 s, or 82 steps. The first 20 steps end
        // while the ball is still rising, and these 120 more take it past the second landing.
        s.Steps(120);
        Assert.Equal(2, log.Count("Enter:Floor"));   // landed again
    }

    [Fact]
    public void A_ball_through_a_trigger_enters_stays_and_exits_on_both_objects_without_being_slowed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var gate = s.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), "Gate", trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        rb.AngularDrag = 0f;
        // The limit has to be above the spin of 8 set below, or the spin would be cut and friction
        // would slow the ball. Rolling without slip needs v = ω·r, here 8 · 0.5 = 4 m/s.
        rb.MaxAngularVelocity = 20f;
        var ballLog = rb.GameObject.AddComponent<ContactLog>();
        rb.Velocity = new Vector3(0, 0, 4);
        rb.AngularVelocity = new Vector3(8, 0, 0);   // rolling already: no friction loss
        float zAtEnter = 0, zAtExit = 0;
        // The action runs inside the callback, so it reads the ball's position in the very step
        // that reports the event.
        ballLog.OnEvent = (_, l) =>
        {
            if (l == "TriggerEnter:Gate") zAtEnter = rb.Position.Z;
            if (l == "TriggerExit:Gate") zAtExit = rb.Position.Z;
        };
        s.Steps(150);   // 3 s: 12 m

        var trig = ballLog.Lines.Where(l => l.StartsWith("Trigger")).ToList();
        Assert.Equal("TriggerEnter:Gate", trig[0]);
        Assert.Equal("TriggerExit:Gate", trig[^1]);
        Assert.Equal(1, ballLog.Count("TriggerEnter:Gate"));
        Assert.Equal(1, ballLog.Count("TriggerExit:Gate"));
        Assert.InRange(ballLog.Count("TriggerStay:Gate"), 30, 45);   // about (2 m + 1 m) / 4 m/s = 37 steps
        // Both objects must see the same sequence of Enter, Stay and Exit, with only the other
        // object's name differing.
        Assert.Equal(trig.Select(l => l.Replace(":Gate", ":Ball")), gateLog.Lines);
        // The front of the ball reaches z = 4 at the entry, its back leaves z = 6 at the exit (one step late at most).
        Assert.InRange(zAtEnter, 3.5f - 0.01f, 3.5f + 0.2f);
        // The ball moves 0.08 m in a step, so the margin of 0.2 m covers a report that comes a
        // step late.
        Assert.InRange(zAtExit, 6.5f - 0.01f, 6.5f + 0.2f);
        Assert.Equal(4f, rb.Velocity.Z, 1);
        // "TriggerEnter:Gate" also contains "Enter:Gate", so the trigger lines are left out before
        // looking for a solid contact with the gate.
        Assert.DoesNotContain(ballLog.Lines, l => l.Contains("Enter:Gate") && !l.StartsWith("Trigger"));
    }

    [Fact]
    public void A_ball_asleep_inside_a_trigger_stays_inside()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var zone = s.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), "Zone", trigger: true);
        var log = zone.AddComponent<ContactLog>();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(200);
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, log.Count("TriggerEnter:Ball"));
        Assert.Equal(0, log.Count("TriggerExit:Ball"));
        // The last line is a Stay and not an Exit: falling asleep does not count as leaving the
        // zone.
        Assert.Equal("TriggerStay:Ball", log.Lines[^1]);
    }

    [Fact]
    public void Switching_colliders_off_ends_their_contacts_and_overlaps_and_lets_the_ball_fall()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        s.Box(new Vector3(0, -20, 0), new Vector3(4, 44, 4), "Zone", trigger: true);   // reaches far below the floor
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        var log = rb.GameObject.AddComponent<ContactLog>();
        s.Steps(100);   // asleep on the floor, inside the zone
        Assert.True(rb.IsSleeping);

        // The ball is asleep here, so losing its support must also wake it, or it would hang in
        // the air and fail the height check below.
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal(0, log.Count("Exit:Floor"));   // delivered with the next step's calls
        s.Steps(1);
        Assert.Equal(1, log.Count("Exit:Floor"));
        s.Steps(30);
        // Free fall over 31 steps is about 1.9 m, which takes the ball from 0.5 to about -1.4. The
        // zone reaches down to y = -42, so the ball is still inside it.
        Assert.True(rb.Position.Y < -0.5f, $"y = {rb.Position.Y}");

        // The ball's own collider off: it leaves the zone it is still falling through.
        Assert.Equal(0, log.Count("TriggerExit:Zone"));
        var ball = rb.GetComponent<SphereCollider>()!;
        ball.Enabled = false;
        s.Steps(1);
        // Apart from Stay lines there is exactly one entry and one exit, so switching the floor
        // off caused no extra trigger events.
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], log.Lines.Where(l => l.StartsWith("Trigger") && !l.Contains("Stay")));
        Assert.False(ball.IsInWorld);
        ball.Enabled = true;
        Assert.True(ball.IsInWorld);
        // Switching the collider on again must tie it to the same body as before, not leave it as
        // static scenery.
        Assert.Same(rb, ball.AttachedBody);
    }

    [Fact]
    public void A_ball_whose_own_collider_is_off_sinks_through_the_floor_and_comes_back_with_it_on()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(100);
        var collider = rb.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        s.Steps(10);
        // Gravity still acts on a body without an active collider: ten steps drop it by 9.81 ·
        // 0.02² · 55 = 0.22 m, to about 0.28.
        Assert.True(rb.Position.Y < 0.4f, $"y = {rb.Position.Y}");
        Assert.Equal(1f, rb.Mass);
        // The ball is lifted before its collider comes back, so that it lands from above and does
        // not start inside the floor.
        rb.Position = new Vector3(0, 2, 0);
        collider.Enabled = true;
        s.Steps(100);
        Assert.InRange(rb.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void Kinematic_bodies_meet_still_triggers_and_kinematic_triggers_meet_the_scenery()
    {
        using var s = new PhysicsScene();
        s.Floor(name: "Road");
        var zone = s.Box(new Vector3(10, 1, 0), new Vector3(2, 2, 2), "Zone", trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();

        // A flying skull: a kinematic trigger moved by code, diving into the road.
        var skull = s.Box(new Vector3(0, 3, 0), Vector3.One, "Skull", trigger: true);
        skull.AddComponent<RigidBody>().IsKinematic = true;
        var skullLog = skull.AddComponent<ContactLog>();
        // The skull's lower face starts at y = 2.5 and sinks 0.05 a step, so it reaches the road's
        // top at y = 0 after about 50 of the 100 steps.
        skull.AddComponent<EveryStep>().Act = () => skull.Transform.Position += new Vector3(0, -0.05f, 0);

        // A platform: a solid kinematic box moved by code through the still zone.
        var platform = s.Box(new Vector3(6, 1, 0), new Vector3(1, 0.2f, 1), "Platform");
        platform.AddComponent<RigidBody>().IsKinematic = true;
        // The platform's leading edge goes from x = 6.5 to the zone's side at x = 9 in about 25
        // steps, and its trailing edge passes x = 11 after about 55, so the entry and the exit
        // both fall within the run.
        platform.AddComponent<EveryStep>().Act = () => platform.Transform.Position += new Vector3(0.1f, 0, 0);

        s.Steps(100);
        Assert.Equal("TriggerEnter:Road", skullLog.Lines[0]);
        Assert.Equal(1, skullLog.Count("TriggerEnter:Road"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Platform"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Platform"));
        Assert.Equal(0, zoneLog.Count("TriggerEnter:Road"));   // still scenery against a still trigger is not tested
    }

    [Fact]
    public void A_failing_contact_callback_is_logged_and_switched_off_and_the_game_goes_on()
    {
        // With rethrow off, the exception is logged and the frames go on. The checks below depend
        // on that.
        using var s = new PhysicsScene(rethrow: false);
        s.Floor();
        var rb = s.Ball(new Vector3(0, 0.6f, 0));
        var log = rb.GameObject.AddComponent<ContactLog>();
        log.OnEvent = (_, _) => throw new InvalidOperationException("boom");
        s.Steps(20);
        Assert.False(log.Enabled);
        // ContactLog adds its line before it calls OnEvent, so the failing call leaves one line. A
        // second line would mean that the disabled component was still being called.
        Assert.Single(log.Lines);
        Assert.Contains(s.Rt.Log.ErrorLines, l => l.StartsWith("OnCollisionEnter of ContactLog on 'Ball' failed; the component is switched off."));
    }
}
