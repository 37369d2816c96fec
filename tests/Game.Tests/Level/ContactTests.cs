/*
 * Rolls the ball into barriers, saws, a jump pad and the finish, and checks what the contact does
 * to the ball, the object, the lives and the effects. A test first adds its objects to the
 * builders, then calls Start, which loads the level with them and gives the ball its material, and
 * then Roll, which sends it forward. The outcome is awaited with RunUntil or SecondsToDeath, or
 * read after a fixed time. A barrier's lists decide the result: kills names the materials it is
 * deadly to, smashedBy those that break it.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Game.TypeMaterials;
using static Rollmorph.Game.Tests.Level.LevelObjects;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The ball against barriers, hazards and the finish, on a small level with the real physics.</summary>
public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// The fixture's callback goes through this list as the scene is built, so a builder added
    /// after Start has no effect on that level.
    /// </summary>
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    /// <summary>
    /// Built in the constructor because a field initializer may not refer to another instance
    /// field, here the builders.
    /// </summary>
    public ContactTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    ControllerBall Start(TypeMaterials material, int lives = 3)
    {
        classProcedures.SaveSafeLife(lives);
        level.Load();
        level.Runtime.RunFrames(20);
        var ball = level.Ball!;
        // The fixture's ball already starts as rubber, so only another material needs a change.
        if (material != Rubber) ball.ChangeBallMaterial(material);
        // Cleared last, so that an effect found showing later comes from the test's own contact
        // and not from loading or the change of material.
        LevelObjects.HideEffects(level.Fx);
        return ball;
    }

    /// <summary>Sends the ball forward at a steady speed, as a player holding a straight drag would.</summary>
    static void Roll(ControllerBall ball, float speed = 5f) => ball.Body!.Velocity = new Vector3(0, 0, speed);

    /// <summary>Seconds until the ball is gone, or -1 when it lives through <paramref name="max"/> seconds.</summary>
    float SecondsToDeath(float max)
    {
        // Counts simulated time from this call, not from the contact, so a test that measures a
        // delay must call it as soon as the touch is seen.
        double t0 = level.Runtime.Time.TimeSinceStart;
        return level.Runtime.RunUntil(() => level.Ball is null, max) ? (float)(level.Runtime.Time.TimeSinceStart - t0) : -1f;
    }

    /// <summary>
    /// The delay depends on the pair: fire takes 1 s for rubber and ice but 2 s for soap, and lava
    /// takes 2 s for stone and water.
    /// </summary>
    [Theory]
    [InlineData(Rubber, Fire, 1f)]
    [InlineData(Ice, Fire, 1f)]
    [InlineData(Soap, Fire, 2f)]
    [InlineData(Stone, Lava, 2f)]
    [InlineData(Water, Lava, 2f)]
    public void Fire_and_lava_burn_a_listed_ball_to_death_after_its_delay(TypeMaterials ball, TypeMaterials hazard, float seconds)
    {
        builders.Add(s => Barrier(s, "Hazard", hazard, new Vector3(0, 0.5f, 2), kills: [ball]));
        var b = Start(ball);
        Roll(b);
        Assert.True(level.Runtime.RunUntil(() => Showing(level.Fx, "_CFX3_Fire_Explosion"), 2f), "the touch should flare");
        Assert.True(Showing(level.Fx, "_CFX3_Fire_Shield"));
        // The flare has just marked the touch, so the time measured here is the burn itself, give
        // or take 0.1 s.
        float died = SecondsToDeath(4f);
        Assert.InRange(died, seconds - 0.1f, seconds + 0.1f);
        Assert.True(Showing(level.Fx, "_CFX2_EnemyDeathSkull"));
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_fire_ball_on_fire_that_spares_it_lives_and_its_shield_goes_out_three_seconds_later()
    {
        builders.Add(s => Barrier(s, "FireWall", Fire, new Vector3(0, 0.5f, 2), kills: [Rubber, Paper]));
        var b = Start(Fire);
        Roll(b);
        Assert.True(level.Runtime.RunUntil(() => Showing(level.Fx, "_CFX3_Fire_Explosion"), 2f));
        // Looking at 2.8 s and again at 3.2 s brackets the shield's three seconds.
        level.Runtime.RunSeconds(2.8f);
        Assert.True(Showing(level.Fx, "_CFX3_Fire_Shield"));
        level.Runtime.RunSeconds(0.4f);
        Assert.False(Showing(level.Fx, "_CFX3_Fire_Shield"));
        Assert.NotNull(level.Ball);
        Assert.Equal(Fire, level.Ball!._TypeMaterial);
    }

    [Fact]
    public void A_burning_ball_that_falls_off_first_spends_one_life_only()
    {
        builders.Add(s => Barrier(s, "FireWall", Fire, new Vector3(0, 0.5f, 2), kills: [Stone]));
        var b = Start(Stone);
        Roll(b);
        Assert.True(level.Runtime.RunUntil(() => Showing(level.Fx, "_CFX3_Fire_Explosion"), 2f));
        // The burn is already counting down when the ball is put below the limit of -5. The three
        // seconds that follow outlast the burn, so a second charge for the same ball would leave 1
        // life instead of 2.
        b.Body!.Position = new Vector3(0, -6, 0);
        level.Runtime.RunSeconds(3f);
        Assert.Null(level.Ball);
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_heavy_ball_drowns_in_listed_water_with_a_splash_and_bubbles()
    {
        builders.Add(s => Barrier(s, "Pond", TypeMaterials.Water, new Vector3(0, 0.5f, 2), kills: [Stone]));
        var b = Start(Stone);
        Roll(b);
        Assert.True(SecondsToDeath(2f) >= 0);
        Assert.True(Showing(level.Fx, "_CFX2_Big_Splash"));
        Assert.True(Showing(level.Fx, "_CFX4_Bubbles_Whirl"));
        Assert.False(Showing(level.Fx, "_CFX2_EnemyDeathSkull"));
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    [Theory]
    [InlineData(TypeMaterials.Water, Stone, false)]
    [InlineData(Sharp, Rubber, true)]
    public void A_drowning_ball_sinks_without_the_burst_a_spiked_one_bursts(TypeMaterials hazard, TypeMaterials ball, bool burst)
    {
        // The burst is recognised by its sound's name in the log, so this test also places the
        // services and waits for the audio manager before the ball rolls.
        builders.Add(s => level.Place("Services"));
        builders.Add(s => Barrier(s, "Hazard", hazard, new Vector3(0, 0.5f, 2), kills: [ball]));
        var b = Start(ball);
        Assert.True(level.Runtime.RunUntil(() => AudioManager._AudioManager is not null, 5f), "the audio service should start");
        Roll(b);
        Assert.True(SecondsToDeath(2f) >= 0);
        Assert.Equal(burst, level.Runtime.Log.Lines.Contains("soundBalloonBurst"));
    }

    [Fact]
    public void A_wood_ball_floats_on_water_that_spares_it_and_splashes_as_it_goes()
    {
        builders.Add(s => Barrier(s, "Pond", TypeMaterials.Water, new Vector3(0, 0.5f, 2), kills: [Stone]));
        var b = Start(Wood);
        Roll(b);
        Assert.True(level.Runtime.RunUntil(() => b.GetWater(), 2f), "the ball should be in the water");
        Assert.False(b.OnRoadNow);
        // The splash of entering the water is cleared, so the one seen 0.4 s later was made while
        // floating along.
        LevelObjects.HideEffects(level.Fx);
        level.Runtime.RunSeconds(0.4f);
        Assert.True(Showing(level.Fx, "_CFX2_Big_Splash"));
        Assert.NotNull(level.Ball);
    }

    [Fact]
    public void A_tornado_lifts_a_paper_ball_takes_its_steering_and_kills_it_a_second_later()
    {
        builders.Add(s => Barrier(s, "Twister", Tornado, new Vector3(0, 1, 2), kills: [Paper], trigger: true, size: new Vector3(6, 3, 1)));
        var b = Start(Paper);
        Roll(b, 3f);
        Assert.True(level.Runtime.RunUntil(() => b.InTornado, 2f));
        Assert.True(b.Body!.Velocity.Y > 10f, $"lifted at {b.Body.Velocity.Y} u/s");
        level.Runtime.Tick(1f / 60f);
        // With its collider off the lifted ball no longer touches anything on its way up, and only
        // the countdown is left to end it.
        Assert.False(b.Collider!.Enabled);
        // Measured from one frame after the catch, so a death a full second after it reads
        // slightly under 1.
        float died = SecondsToDeath(2f);
        Assert.InRange(died, 0.8f, 1.15f);
        Assert.True(Showing(level.Fx, "_CFX4_Magic_Hit"));
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_tumbleweed_ball_counts_as_paper_for_tornadoes_and_barriers()
    {
        // The fence lists Tumbleweed, but the ball reports Paper once changed, so the entry does
        // not match and the fence stands.
        builders.Add(s => Barrier(s, "Fence", Wood, new Vector3(0, 0.5f, 2), smashedBy: [Tumbleweed]));
        builders.Add(s => Barrier(s, "Twister", Tornado, new Vector3(0, 1, 6), kills: [Paper], trigger: true, size: new Vector3(6, 3, 1)));
        var b = Start(Tumbleweed);
        Assert.Equal(Paper, b._TypeMaterial);
        Roll(b);
        level.Runtime.RunSeconds(0.6f);
        Assert.NotNull(level.Runtime.Find("Fence"));
        // The standing fence at z 2 blocks the way, so the ball is put down beyond it, one unit
        // short of the tornado's near face at 5.5.
        b.Body!.Position = new Vector3(0, 0.5f, 4.5f);
        Roll(b, 3f);
        Assert.True(level.Runtime.RunUntil(() => b.InTornado, 2f));
    }

    [Fact]
    public void A_tornado_throws_a_ball_it_does_not_catch_once_per_entry_of_its_list()
    {
        // Rubber is missing from this list, so the ball is thrown and not caught. The throw grows
        // with the list: two entries give 2 * 2 / 0.5 = 8 u/s, and a third would give 12.
        builders.Add(s => Barrier(s, "Twister", Tornado, new Vector3(0, 1, 2), kills: [Paper, Wood], trigger: true, size: new Vector3(6, 3, 1)));
        var b = Start(Rubber);
        // Without gravity nothing eats into the upward speed between the throw and the check. The
        // ball starts just short of the near face at z 1.5 and drifts in at 1 u/s.
        b.Body!.UseGravity = false;
        b.Body.Position = new Vector3(0, 1, 1.2f);
        b.Body.Velocity = new Vector3(0, 0, 1);
        level.Runtime.Time.FixedDeltaTime = 0.02f;
        Assert.True(level.Runtime.RunUntil(() => b.Body.Velocity.Y > 1f, 1f));
        // Two impulses of 2 on a ball of 0.5.
        Assert.Equal(8f, b.Body.Velocity.Y, 1);
        Assert.False(b.InTornado);
        Assert.NotNull(level.Ball);
    }

    [Theory]
    [InlineData(Stone, true)]
    [InlineData(Rubber, false)]
    public void Quicksand_swallows_a_listed_ball_in_two_seconds_and_is_plain_ground_for_others(TypeMaterials material, bool sinks)
    {
        builders.Add(s => Barrier(s, "Sand", Quicksand, new Vector3(0, 0.5f, 2), kills: [Stone, Iron]));
        var b = Start(material);
        Roll(b);
        // At 5 u/s this covers about 3 units, enough to reach the sand at z 2.
        level.Runtime.RunSeconds(0.6f);
        Assert.Equal(sinks, b.InQuicksand);
        // For a ball the sand does not list, living well past the two seconds shows that no
        // countdown was started.
        if (!sinks)
        {
            level.Runtime.RunSeconds(2.5f);
            Assert.NotNull(level.Ball);
            return;
        }
        // With the collider off the ball drops through the sand and the floor, so two endings
        // compete for it.
        Assert.False(b.Collider!.Enabled);
        // The countdown or the fall below the floor takes it, whichever comes first, once.
        Assert.True(SecondsToDeath(2f) >= 0);
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_web_stops_the_ball_dead_and_divides_the_drag_by_twenty_until_it_leaves()
    {
        builders.Add(s => Barrier(s, "Web", spiderweb, new Vector3(0, 1, 2), trigger: true, size: new Vector3(6, 3, 3)));
        var b = Start(Rubber);
        b._bUseTorque = false;
        Roll(b, 3f);
        Assert.True(level.Runtime.RunUntil(() => b.InSpiderweb, 2f));
        Assert.True(b.Body!.Velocity.Length() < 0.3f, $"speed {b.Body.Velocity.Length()} after the web");
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        // Drops the speed from the press frame, so that the next frame shows the drag and the push
        // alone.
        b.Body.Velocity = Vector3.Zero;
        level.Pointer.MoveTo(640, 460);
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        // Only the drag is divided: 0.42 / 20 = 0.021, plus the full push of 2/60, about 0.033,
        // makes about 0.054.
        Assert.Equal(0.42f / 20f + 2f / 60f, b.Body.Velocity.Z, 3);
        // Physics has to step again for the exit to be noticed. The web reaches from z 0.5 to 3.5,
        // so z 8 is well clear of it.
        level.Runtime.Time.FixedDeltaTime = 0.02f;
        level.Pointer.Release();
        b.Body.Position = new Vector3(0, 0.5f, 8);
        level.Runtime.RunFrames(3);
        Assert.False(b.InSpiderweb);
    }

    [Fact]
    public void A_list_naming_the_ball_twice_smashes_twice_but_spends_one_life()
    {
        // The lists are worked through entry by entry, so a repeated material acts twice. The
        // ball's death must still count once, which the single game over line and the 2 lives left
        // show.
        builders.Add(s => Barrier(s, "Crate", Wood, new Vector3(0, 0.5f, 2), kills: [Rubber, Rubber], smashedBy: [Rubber, Rubber]));
        var b = Start(Rubber);
        Roll(b);
        Assert.True(SecondsToDeath(2f) >= 0);
        Assert.Null(level.Runtime.Find("Crate"));
        // Log lines are matched whole, so a change to the wording of these messages breaks the
        // test.
        Assert.Equal(2, level.Runtime.Log.Lines.Count(l => l == "Destroy. _TypeMaterialsCollision=Rubber _DeathTypeMaterials=Rubber"));
        Assert.Equal(1, level.Runtime.Log.Lines.Count(l => l == "DestroyBall. Game Over"));
        Assert.Equal(2, classProcedures.GetSafeLife());
    }

    /// <summary>
    /// Iron breaks both walls, while stone is on the wood wall's list but not on the stone wall's.
    /// A null effect means that none is checked.
    /// </summary>
    [Theory]
    [InlineData(Iron, Wood, true, "_CFX4_Drill_Air_Hit")]
    [InlineData(Rubber, Wood, false, null)]
    [InlineData(Iron, Stone, true, "_CFX2_RockHit")]
    [InlineData(Stone, Stone, false, null)]
    public void A_barrier_is_smashed_only_by_the_materials_it_lists(TypeMaterials ball, TypeMaterials barrier, bool smashed, string? effect)
    {
        builders.Add(s => Barrier(s, "Wall", barrier, new Vector3(0, 0.5f, 2), smashedBy: barrier == Wood ? [Stone, Iron, Lava] : [Iron, Lava]));
        var b = Start(ball);
        Roll(b);
        level.Runtime.RunSeconds(1f);
        Assert.Equal(smashed, level.Runtime.Find("Wall") is null);
        if (effect is not null) Assert.True(Showing(level.Fx, effect));
        // No kills list is given, so the ball must outlive the wall whether it breaks or not.
        Assert.NotNull(level.Ball);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_smashed_barrier_drops_a_star_five_times_in_a_hundred(bool drop)
    {
        // Seeds whose first draw from 0..99 is at most 4, or above it.
        int seed = Enumerable.Range(0, 1000).First(s => new Random(s).Next(0, 100) <= 4 == drop);
        builders.Add(s => Barrier(s, "Crate", Wood, new Vector3(0, 0.5f, 2), smashedBy: [Stone]));
        var b = Start(Stone);
        // Starts the count at zero, so that a star picked up at once is seen as exactly 1.
        classProcedures.SaveSafeStar(0);
        level.Game._templateBonusStar = StarTemplate();
        // The seed was chosen by its first draw, so it is set last, just before the roll. Another
        // draw taken between this line and the smash would shift the result.
        level.Runtime.Random.Reseed(seed);
        Roll(b);
        level.Runtime.RunSeconds(1f);
        Assert.Null(level.Runtime.Find("Crate"));
        // The ball rolling on through the crate's place usually picks the star up at once.
        Assert.Equal(drop, level.Runtime.Find("BonusStar") is not null || classProcedures.GetSafeStar() == 1);
    }

    /// <summary>
    /// The saw works both as a solid body and as a trigger, and only the trigger shows the skull.
    /// </summary>
    [Theory]
    [InlineData("Exterminator", false, true, false)]
    [InlineData("Exterminator", true, true, true)]
    public void A_saw_kills_every_ball_on_contact(string tag, bool trigger, bool dies, bool skull)
    {
        builders.Add(s =>
        {
            var saw = s.CreateObject("Saw");
            saw.Tag = tag;
            saw.Transform.Position = new Vector3(0, 0.5f, 2);
            var box = saw.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 1, 0.6f);
            box.IsTrigger = trigger;
        });
        var b = Start(Rubber);
        // Immortality is switched on first, to show that it does not help against a saw.
        b.ClickImmortalBall();
        Roll(b);
        Assert.Equal(dies, SecondsToDeath(2f) >= 0);
        Assert.True(Showing(level.Fx, "_CFX2_BrokenHeart"));
        Assert.Equal(skull, Showing(level.Fx, "_CFX2_EnemyDeathSkull"));
    }

    [Fact]
    public void After_the_finish_nothing_kills_the_ball_spends_a_life_or_replaces_the_finish_text()
    {
        builders.Add(s =>
        {
            var finish = s.CreateObject("Finish");
            finish.Tag = "FinishLevel";
            finish.Transform.Position = new Vector3(0, 1, 2);
            var box = finish.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 3, 0.6f);
            box.IsTrigger = true;
            // A pond deadly to rubber lies behind the finish, so the ball rolls on towards a real
            // hazard after it has won.
            Barrier(s, "Pond", TypeMaterials.Water, new Vector3(0, 0.5f, 4), kills: [Rubber]);
        });
        var b = Start(Rubber);
        Roll(b);
        Assert.True(level.Runtime.RunUntil(() => level.Game.LevelFinished, 2f));
        Assert.Equal("Finish", level.Game._textDelayStartGame!.Text);
        level.Runtime.RunSeconds(0.8f);
        // Two more deaths are tried on the finished level: a direct call, then a fall to -8, below
        // the limit of -5.
        b.DestroyBall(true);
        b.Body!.Position = new Vector3(0, -8, 0);
        level.Runtime.RunSeconds(0.5f);
        Assert.Equal(3, classProcedures.GetSafeLife());
        Assert.Equal("Finish", level.Game._textDelayStartGame.Text);
        // The finish still has to lead to the level selection after these attempts, so they must
        // not have stopped its countdown.
        Assert.True(level.Runtime.RunUntil(() => level.Runtime.ActiveScene.Name == "SelectLevels", 1.5f));
    }

    [Fact]
    public void A_jump_pad_throws_the_ball_as_the_jump_perk_does_for_free()
    {
        builders.Add(s =>
        {
            var pad = s.CreateObject("Pad");
            pad.Transform.Position = new Vector3(0, 0.5f, 2);
            var box = pad.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 1, 1);
            box.IsTrigger = true;
            pad.AddComponent<ControllerBarrierJump>();
        });
        var b = Start(Rubber);
        // With no star to spend, the throw itself shows that the pad asks for none, and the count
        // must still be 0 afterwards.
        classProcedures.SaveSafeStar(0);
        Roll(b, 3f);
        Assert.True(level.Runtime.RunUntil(() => b.Body!.Velocity.Y > 5f, 2f), "the pad should throw the ball up");
        Assert.Equal(0, classProcedures.GetSafeStar());
    }

    public void Dispose() => level.Dispose();
}
