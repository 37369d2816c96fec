/*
 * Each test registers builders that place its own objects, loads the level, then steps the runtime
 * by seconds or frames and checks what moved, fired or burst. The fixture runs the builders while
 * the scene loads, so variables they assign stay null until then, and a builder has to be
 * registered before the load. Nearly all checks rest on timing: a test picks moments a little
 * before and after an expected event, leaving room for whole frames. Small helpers build the
 * tower, bolt and skull in code with known speeds and sizes, so that the expected positions can be
 * worked out by hand.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;
using static Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>Towers and their bolts, waypoint movers, lava vents and skulls, on a small level with the real physics.</summary>
public sealed class ShooterTests : IDisposable
{
    /// <summary>
    /// Read by the fixture's callback when a scene loads, not when the fixture is constructed. That
    /// is why tests can still add to it after the constructor has run.
    /// </summary>
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    public ShooterTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    public void Dispose() => level.Dispose();

    Runtime Rt => level.Runtime;

    /// <summary>
    /// Built in code so that a test knows the speed and radius its numbers depend on. The body is
    /// kinematic and the collider a trigger, so contacts are reported but the bolt neither pushes
    /// nor is pushed. Nothing is placed in the scene here; the tower makes copies of the template
    /// when it fires.
    /// </summary>
    static Template Bolt(float speed = 10f)
    {
        var t = new Template("Bolt");
        t.Root.AddComponent<RigidBody>().IsKinematic = true;
        var c = t.Root.AddComponent<SphereCollider>();
        c.Radius = 0.2f;
        c.IsTrigger = true;
        t.Root.AddComponent<bulletTower>().Speed = speed;
        return t;
    }

    /// <summary>
    /// The muzzle hangs from the head and the head from the tower, so turning the head swings the
    /// muzzle with it. It sits one unit along the head's forward axis: a tower at (10, 0, 10)
    /// facing +Z fires from (10, 0, 11). Call it from a builder, since it needs the scene being
    /// loaded.
    /// </summary>
    static Tower MakeTower(Scene s, Vector3 at, float delay)
    {
        var go = s.CreateObject("Tower");
        go.Transform.Position = at;
        var head = s.CreateObject("Head", go.Transform);
        var muzzle = s.CreateObject("Muzzle", head.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        var tower = go.AddComponent<Tower>();
        tower.LookAtObj = head.Transform;
        tower.shootElement = muzzle.Transform;
        tower.bullet = Bolt();
        tower.shootDelay = delay;
        return tower;
    }

    /// <summary>
    /// Inactive bolts are included because a landed or burnt-out bolt is switched off and kept for
    /// reuse; without them the counts could not tell reuse from new bolts.
    /// </summary>
    List<bulletTower> Bolts()
    {
        var list = new List<bulletTower>();
        Rt.FindAllComponents(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Counting from the moment the target is set, shots fall at about 1 s and 2 s. The checks come
    /// at about 0.9 s (none yet) and 1.05 s (one). The dummy is destroyed at about 1.55 s, between
    /// the two shots, and by about 2.15 s the second bolt has appeared all the same.
    /// </summary>
    [Fact]
    public void A_tower_aims_its_head_and_fires_every_delay_and_a_shot_begun_before_the_target_vanished_still_comes_and_stays_put()
    {
        Tower? tower = null;
        GameObject? dummy = null;
        builders.Add(s =>
        {
            tower = MakeTower(s, new Vector3(10, 0, 10), 1f);
            dummy = s.CreateObject("Dummy");
            dummy.Transform.Position = new Vector3(10, 0, 30);
        });
        level.Load();
        Rt.RunSeconds(2f);
        Assert.Empty(Bolts());                      // no target: it idles

        tower!.target = dummy;
        Rt.RunFrames(1);
        var forward = Vector3.Transform(Vector3.UnitZ, tower.LookAtObj!.Rotation);
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.999f, "the head faces the target");
        Rt.RunSeconds(0.9f);
        Assert.Empty(Bolts());
        Rt.RunSeconds(0.15f);
        Assert.Single(Bolts());                      // the first shot, one delay after the target was set

        Rt.RunSeconds(0.5f);                         // the next shot's wait has begun
        dummy!.Destroy();
        Rt.RunSeconds(0.6f);
        var bolts = Bolts();
        Assert.Equal(2, bolts.Count);
        // Tells the second bolt from the first by place: the first flew at 10 units a second for
        // about half a second before the target vanished, so it is well away from the muzzle.
        // Exact equality works only because the second has not moved at all.
        var orphan = bolts.Single(b => b.Transform.Position == new Vector3(10, 0, 11));   // made at the muzzle
        Assert.Null(orphan.target.Alive());
        var at = orphan.Transform.Position;
        Rt.RunSeconds(1f);
        Assert.Equal(at, orphan.Transform.Position);  // with no target it stays where it appeared
        Assert.Equal(2, Bolts().Count);               // and no target: no more shots
    }

    /// <summary>
    /// The post fills z 7.5 to 8.5 and y 0 to 2, straight across the line from the bolt at z 14 to
    /// the ball near the origin. A bolt that stopped or burst at any collider would never get
    /// there, and the wait would run out.
    /// </summary>
    [Fact]
    public void A_bolt_flies_through_other_colliders_and_kills_the_ball_it_reaches()
    {
        builders.Add(s =>
        {
            var wall = s.CreateObject("Post");
            wall.Transform.Position = new Vector3(0, 1, 8);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        });
        // A known starting count, so that the kill shows as exactly one life lost, 3 to 2.
        classProcedures.SaveSafeLife(3);
        level.Load();
        var bolt = Rt.Instantiate(SceneFiles.LoadTemplate(Rt, "TowerBolt"), new Vector3(0, 1, 14), Quaternion.Identity).GetComponent<bulletTower>()!;
        bolt.target = level.Ball!.GameObject;
        Assert.True(Rt.RunUntil(() => level.Ball is null, 3f), "the bolt should reach the ball through the post and kill it");
        Assert.Equal(2, classProcedures.GetSafeLife());
        Rt.RunFrames(2);
        Assert.True(bolt.IsDestroyed);
    }

    /// <summary>
    /// The muzzle is at z 11 and the near face of the dummy at 15.5, so a flight takes a little
    /// under half a second. At one shot every 0.5 s, six seconds would leave about a dozen bolts if
    /// each shot made a new one.
    /// </summary>
    [Fact]
    public void A_tower_uses_its_landed_bolts_again()
    {
        Tower? tower = null;
        GameObject? dummy = null;
        builders.Add(s =>
        {
            tower = MakeTower(s, new Vector3(6, 1, 10), 0.5f);
            dummy = s.CreateObject("Dummy");
            dummy.Transform.Position = new Vector3(6, 1, 16);
            var box = dummy.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
        });
        level.Load();
        tower!.target = dummy;
        Rt.RunSeconds(6f);
        var bolts = Bolts();
        Assert.InRange(bolts.Count, 1, 2);          // a bolt lands in about 0.5 s, about when the next is fired
        Assert.Contains(bolts, b => !b.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Shots fall at about 0.6 s and 1.2 s and a bolt lives 0.5 s, so the first goes out at about
    /// 1.1 s, before the second is due. The dummy is 50 units off, about five seconds of flight, so
    /// only the lifetime can end the bolt.
    /// </summary>
    [Fact]
    public void A_bolt_burns_out_after_its_lifetime_short_of_a_target_out_of_its_reach_and_its_tower_fires_it_again()
    {
        Tower? tower = null;
        GameObject? dummy = null;
        builders.Add(s =>
        {
            tower = MakeTower(s, new Vector3(6, 1, 10), 0.6f);
            dummy = s.CreateObject("Dummy");
            dummy.Transform.Position = new Vector3(6, 1, 60);
            dummy.AddComponent<BoxCollider>().Size = Vector3.One;
        });
        level.Load();
        // Set on the template, before the target is given, so that the first bolt made from it
        // already carries the short lifetime.
        tower!.bullet!.Root.GetComponent<bulletTower>()!.Lifetime = 0.5f;
        tower.target = dummy;
        Rt.RunSeconds(1f);                          // fired at 0.6 s, at 10 m/s
        var bolt = Assert.Single(Bolts());
        Assert.True(bolt.GameObject.ActiveSelf);
        // Fired from z 11 at 0.6 s, it has flown about 0.4 s at 10 units a second by now, which
        // puts it near z 15.
        Assert.InRange(bolt.Transform.Position.Z, 13f, 17f);
        // The effect's instances exist before any bolt has burnt out, all switched off. The same
        // objects are looked at again below, where one of them must have been switched on.
        var fizzle = level.Fx.Pool(bulletTower.FizzleEffect);
        Assert.NotEmpty(fizzle);
        Assert.All(fizzle, e => Assert.False(e.ActiveSelf));
        Rt.RunSeconds(0.15f);
        Assert.False(bolt.GameObject.ActiveSelf);   // burnt out 0.5 s after it was fired, far short of the dummy
        var puff = Assert.Single(fizzle, e => e.ActiveSelf);   // in a puff of sparks where it went out
        Assert.InRange(puff.Transform.Position.Z, 14f, 18f);
        Rt.RunSeconds(0.15f);
        Assert.Same(bolt, Assert.Single(Bolts()));  // the same bolt went out again
        Assert.True(bolt.GameObject.ActiveSelf);
        // Fired again about 0.1 s ago, it is near z 12. Had it carried on from where it went out,
        // at about z 16, it would be outside this range.
        Assert.InRange(bolt.Transform.Position.Z, 10f, 14f);
    }

    /// <summary>
    /// A waypoint counts as reached within 0.5 units. At speed 2 and frames of 0.1 s the mover
    /// advances 0.2 a frame, so from z 0.2 it stands at 1.6 after seven more frames, 0.4 short of
    /// B, and stops there. The ten frames given are more than it needs.
    /// </summary>
    [Fact]
    public void A_mover_walks_its_waypoints_once_passing_a_near_one_in_the_frame_it_aims_at_it_and_stays()
    {
        MoveToWayPoints? mover = null, idle = null;
        builders.Add(s =>
        {
            Transform Point(string name, Vector3 p)
            {
                var go = s.CreateObject(name);
                go.Transform.Position = p;
                return go.Transform;
            }
            var m = s.CreateObject("Mover");
            m.Transform.Position = new Vector3(5, 0, 0);
            mover = m.AddComponent<MoveToWayPoints>();
            mover.Speed = 2;
            mover.waypoints = [Point("A", new Vector3(5, 0, 0.3f)), Point("B", new Vector3(5, 0, 2))];
            var i = s.CreateObject("Idle");
            i.Transform.Position = new Vector3(-5, 0, 0);
            // Its waypoints are left unset: such a mover must neither fail nor move.
            idle = i.AddComponent<MoveToWayPoints>();
        });
        Rt.LoadSceneNow("Level");
        Rt.Tick(0.1f);                               // A is 0.3 away: reached and passed in this frame
        Assert.Equal(1, mover!.CurrentWaypoint);
        Assert.Equal(0.2f, mover.Transform.Position.Z, 4);   // 0.1 short of A, which is within 0.5
        Rt.RunFrames(10, 0.1f);
        Assert.True(mover.Finished);
        var end = mover.Transform.Position;
        Assert.InRange(end.Z, 1.5f, 2f);             // the last waypoint counts as reached half a unit short
        Rt.RunFrames(10, 0.1f);
        Assert.Equal(end, mover.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 0), idle!.Transform.Position);
    }

    /// <summary>
    /// The range test is strict: at a distance of exactly √200, about 14.14, the vent holds its
    /// fire. Moving the ball half a unit closer, to about 13.64, lets it fire in the next frame.
    /// </summary>
    [Fact]
    public void A_vent_fires_only_within_range_and_an_empty_pool_drops_the_shot_but_restarts_the_timer()
    {
        GameObject? shell = null;
        ShootLava? vent = null;
        builders.Add(s =>
        {
            var launcher = s.CreateObject("Launcher").AddComponent<ControllerLavaShoting>();
            shell = s.CreateObject("Shell");
            shell.AddComponent<RigidBody>().UseGravity = false;
            shell.AddComponent<SphereCollider>().Radius = 0.3f;
            // An inactive shell is one ready to be fired, and firing switches it on. With a single
            // shell in the launcher, the pool is empty for as long as that shell is in the air.
            shell.SetActive(false);
            launcher._shellsLava = [shell];
            var v = s.CreateObject("Vent");
            v.Transform.Position = new Vector3(MathF.Sqrt(200f), 0.5f, 0);   // exactly at the range from the ball's start
            vent = v.AddComponent<ShootLava>();
        });
        level.Load();
        var ball = level.Ball!;
        ball.Body!.IsKinematic = true;                 // hold the ball exactly where it was made
        ball.Body.Position = new Vector3(0, 0.5f, 0);
        // A timer below zero means a shot is due. While the ball is out of range the timer is not
        // restarted, so the vent fires as soon as the ball comes near enough.
        vent!.Timer = -1f;
        Rt.RunFrames(5);
        Assert.False(shell!.ActiveSelf);               // at exactly √200: not below it
        Assert.True(vent!.Timer < 0);

        ball.Body.Position = new Vector3(0.5f, 0.5f, 0);
        Rt.RunFrames(1);
        Assert.True(shell.ActiveSelf);
        // The shell starts half a unit above the vent, at y 1 for a vent at 0.5.
        Assert.Equal(new Vector3(MathF.Sqrt(200f), 1f, 0), shell.Transform.Position);
        float wait = vent!.Timer;
        Assert.InRange(wait, 1f, 3f);
        Rt.RunFrames(3);
        var v = shell.GetComponent<RigidBody>()!.Velocity;
        Assert.InRange(v.Y, 5f, 15f);                  // (u, 1, w) times 5 to 15, for a body of 1 kg
        Assert.InRange(MathF.Abs(v.X), 0f, 15f * 0.99f);

        // The shell is still in the air: the next shot finds the pool empty, is dropped, and the vent waits again.
        vent!.Timer = -1f;
        var p = shell.Transform.Position;
        Rt.RunFrames(1);
        Assert.InRange(vent!.Timer, 1f, 3f);
        Assert.True(shell.ActiveSelf);
    }

    /// <summary>
    /// The timer is compared for exact equality across a whole second, so it must not count down at
    /// all without a ball, not merely hold back the shot. Two frames pass first to let the ball's
    /// removal take effect.
    /// </summary>
    [Fact]
    public void A_vent_with_no_ball_freezes_its_timer()
    {
        ShootLava? vent = null;
        builders.Add(s =>
        {
            s.CreateObject("Launcher").AddComponent<ControllerLavaShoting>();
            vent = s.CreateObject("Vent").AddComponent<ShootLava>();
        });
        level.Load();
        level.Ball!.GameObject.Destroy();
        Rt.RunFrames(2);
        float t = vent!.Timer;
        Rt.RunSeconds(1f);
        Assert.Equal(t, vent!.Timer);
    }

    /// <summary>
    /// Makes an idle skull; it rises and flies only after a test calls SetTarget. The trigger
    /// collider of radius 0.4 on a kinematic body reports contacts while the skull's own component
    /// moves it.
    /// </summary>
    ControllerSkullShell Skull(Scene s, Vector3 at)
    {
        var go = s.CreateObject("Skull");
        go.Transform.Position = at;
        go.AddComponent<RigidBody>().IsKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 0.4f;
        c.IsTrigger = true;
        return go.AddComponent<ControllerSkullShell>();
    }

    /// <summary>
    /// Counting from the first launch, the rise ends at 0.5 s and the burst comes at 3 s. The
    /// checks fall at 0.25 s, where 2 + 10 × 0.25 gives a height of 4.5, then at 0.55 s, 2.9 s and
    /// 3.1 s. The second launch at 1 s would move the burst to 4 s if it restarted the life.
    /// </summary>
    [Fact]
    public void A_skull_rises_half_a_second_facing_the_ball_then_flies_and_bursts_three_seconds_after_its_first_launch()
    {
        ControllerSkullShell? skull = null;
        builders.Add(s => skull = Skull(s, new Vector3(0, 2, 20)));
        level.Load();
        level.Ball!.Body!.IsKinematic = true;
        // Lies on the far side of the skull from the ball, so the heading checked below shows that
        // the skull turned to the ball, not to its target.
        var far = new Vector3(0, 50, 300);            // never within 1 unit
        skull!.SetTarget(far);
        Rt.RunSeconds(0.25f);
        Assert.True(skull.IsRising);
        Assert.InRange(skull.Transform.Position.Y, 4f, 5.5f);     // 10 units a second
        Rt.RunSeconds(0.3f);
        Assert.True(skull.IsFlying);
        var forward = Vector3.Transform(Vector3.UnitZ, skull.Transform.Rotation);
        Assert.True(forward.Z < -0.8f, "it set off toward the ball, behind it");
        Rt.RunSeconds(0.45f);
        skull.SetTarget(far);                        // a second launch does not lengthen its life
        Rt.RunSeconds(1.9f);
        Assert.False(skull.IsDestroyed);
        Rt.RunSeconds(0.2f);
        Assert.True(skull.IsDestroyed);
        Assert.True(LevelObjects.Showing(level.Fx, "CFX3_Skull_Explosion"));
    }

    /// <summary>
    /// Each launch runs its own half-second timer, and whichever runs out first ends the rise. The
    /// first skull is launched at 0 and 0.3 s, and its rise is over by 0.55 s, not 0.8 s. The
    /// second is launched at 0 and 1 s, so it rises again from 1 s to 1.5 s without ceasing to fly.
    /// </summary>
    [Fact]
    public void A_second_launch_starts_a_second_rise_timer_and_an_earlier_launch_ends_a_later_rise()
    {
        ControllerSkullShell? soon = null, late = null;
        builders.Add(s =>
        {
            soon = Skull(s, new Vector3(-6, 2, 20));
            late = Skull(s, new Vector3(6, 2, 20));
        });
        level.Load();
        level.Ball!.Body!.IsKinematic = true;
        var far = new Vector3(0, 50, 300);
        soon!.SetTarget(far);
        late!.SetTarget(far);
        Rt.RunSeconds(0.3f);
        soon.SetTarget(far);                         // again while rising: the first launch's timer still ends the rise
        Rt.RunSeconds(0.25f);
        Assert.False(soon.IsRising);
        Assert.True(soon.IsFlying);

        Rt.RunSeconds(0.45f);
        late.SetTarget(far);                         // again while flying: it rises as it flies for another half second
        Rt.RunSeconds(0.25f);
        Assert.True(late.IsRising);
        Assert.True(late.IsFlying);
        Rt.RunSeconds(0.3f);
        Assert.False(late.IsRising);

        Rt.RunSeconds(1.35f);                        // 2.9 s after the first launches
        Assert.False(soon.IsDestroyed || late.IsDestroyed);
        Rt.RunSeconds(0.15f);
        Assert.True(soon.IsDestroyed);
        Assert.True(late.IsDestroyed);
    }

    /// <summary>
    /// Without a ball the skull neither climbs nor turns, but the rise timer still runs out at 0.5
    /// s. It then flies along its unrotated forward axis, +Z, although the target lies the other
    /// way, near z 0.
    /// </summary>
    [Fact]
    public void A_skull_whose_ball_is_gone_stays_until_its_rise_ends_then_flies_on_as_last_turned()
    {
        ControllerSkullShell? skull = null;
        builders.Add(s => skull = Skull(s, new Vector3(0, 2, 20)));
        level.Load();
        // Read before the ball is destroyed, because the position is still needed as the target
        // afterwards.
        var target = level.Ball!.Transform.Position;
        level.Ball.GameObject.Destroy();
        Rt.RunFrames(1);
        skull!.SetTarget(target);
        Rt.RunSeconds(0.4f);
        Assert.Equal(new Vector3(0, 2, 20), skull.Transform.Position);
        Rt.RunSeconds(0.4f);
        Assert.True(skull.Transform.Position.Z > 20f, "with no turn, it flies along its own forward axis");
    }

    [Fact]
    public void A_skull_bursts_near_its_target_or_when_it_touches_the_road_even_while_idle()
    {
        ControllerSkullShell? flying = null, idle = null;
        builders.Add(s =>
        {
            flying = Skull(s, new Vector3(0, 1.5f, 8));
            idle = Skull(s, new Vector3(12, 3, 30));
            var road = s.CreateObject("Road");
            road.Tag = "Road";
            road.Transform.Position = new Vector3(12, 0, 60);
            road.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        });
        level.Load();
        level.Ball!.Body!.IsKinematic = true;
        flying!.SetTarget(level.Ball.Transform.Position);
        Assert.True(Rt.RunUntil(() => flying.IsDestroyed, 1.5f), "it should burst within a unit of its target");
        // A skull also bursts three seconds after launch; less than that since the start means the
        // nearness to the target ended it.
        Assert.True(Rt.Time.TimeSinceStart < 3f);

        // The road's box reaches up to y 0.5 and the skull's sphere down to 0.8 - 0.4 = 0.4, so
        // they overlap by 0.1. This skull was never launched, so its burst comes from the contact
        // alone.
        idle!.Transform.Position = new Vector3(12, 0.8f, 60);
        Rt.RunFrames(3);
        Assert.True(idle.IsDestroyed);
    }
}
