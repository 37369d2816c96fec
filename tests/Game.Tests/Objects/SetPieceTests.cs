/*
 * Builds small levels in code to test timed starters, trigger zones and scrolling water. Each test
 * first adds a builder that creates its objects and keeps references to them, and only then loads
 * the level, which runs the builders. Tests that need a rolling ball load through StartLevel, the
 * others load "Level" directly and step the frames themselves. Many checks depend on exact frame
 * counts and step lengths, so changing when a timer is tested or lowered will break them.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;
using static Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>Delayed starters, triggered animations, the bat cloud and scrolling water on a small level.</summary>
public sealed class SetPieceTests : IDisposable
{
    /// <summary>
    /// The fixture's callback walks this list when the level is built, not when the fixture is
    /// made, so a builder must be added before the load; one added later has no effect on that
    /// level.
    /// </summary>
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    public SetPieceTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    public void Dispose() => level.Dispose();

    Runtime Rt => level.Runtime;

    /// <summary>
    /// Loads the level with the builders added so far and returns its ball, changed to the given
    /// material unless that is Rubber, which the ball is taken to be already.
    /// </summary>
    ControllerBall StartLevel(TypeMaterials material = Rubber)
    {
        level.Load();
        var ball = level.Ball!;
        if (material != Rubber) ball.ChangeBallMaterial(material);
        // Comes after the load and the material change, so an effect shown by either cannot pass
        // for the one a test waits for.
        LevelObjects.HideEffects(level.Fx);
        return ball;
    }

    /// <summary>
    /// "Play" starts true and leads straight from Idle to Playing, so only a starter that clears it
    /// can keep the machine idle. The callback throws, so parsing must manage without calling it.
    /// </summary>
    static AnimatorController PlayMachine() => AnimatorController.Parse("Play", """
        { "parameters": { "Play": true }, "states": { "Idle": {}, "Playing": {} },
          "transitions": [ { "from": "Idle", "to": "Playing", "when": { "Play": true } } ] }
        """, _ => throw new InvalidOperationException());

    /// <summary>
    /// Climbs 2 units in half a second; that length matters where a test checks IsPlaying shortly
    /// after the start.
    /// </summary>
    static AnimationClip Rise() => AnimationClip.Parse("Rise", """{ "tracks": [ { "position": [[0, [0, 0, 0]], [0.5, [0, 2, 0]]] } ] }""");

    [Fact]
    public void A_delayed_state_machine_left_at_zero_seconds_sets_play_in_its_second_frame()
    {
        Engine.Animator? animator = null;
        builders.Add(s =>
        {
            var target = s.CreateObject("Mill");
            animator = target.AddComponent<Engine.Animator>();
            animator.Controller = PlayMachine();    // "Play" starts true: the starter must hold it off
            // _Time is left unset, so the delay is zero: the first frame clears "Play", the second
            // sets it, and the starter then switches itself off.
            s.CreateObject("Starter").AddComponent<ControllerDelayAnimator>()._goAnimation = target;
        });
        Rt.LoadSceneNow("Level");
        Rt.Tick(1f / 60f);
        Assert.False(animator!.GetBool("Play"));
        Rt.Tick(1f / 60f);
        Assert.True(animator.GetBool("Play"));
        Assert.False(Rt.Find("Starter")!.GetComponent<ControllerDelayAnimator>()!.Enabled);
    }

    [Fact]
    public void A_delayed_animation_is_stopped_at_the_start_and_played_within_three_seconds()
    {
        Engine.Animation? anim = null;
        builders.Add(s =>
        {
            var target = s.CreateObject("Flag");
            anim = new Engine.Animation { Clip = Rise() };
            target.AddComponent(anim);
            s.CreateObject("Starter").AddComponent<ControllerDelayAnimation>()._goAnimation = target;
        });
        Rt.LoadSceneNow("Level");
        Rt.Tick(1f / 60f);
        Assert.False(anim!.IsPlaying);
        // 3 s for the longest wait, plus 0.1 s of slack for whole frames.
        Assert.True(Rt.RunUntil(() => anim.IsPlaying, 3.1f), "the animation should start within 3 s");
    }

    /// <summary>
    /// The fourth frame reveals it, not the third: three steps of 0.004 already take the timer
    /// below 0, but it is only found there in the frame after.
    /// </summary>
    [Fact]
    public void A_tornado_is_hidden_at_the_start_and_never_revealed_before_a_hundredth_of_a_second()
    {
        GameObject? tornado = null;
        builders.Add(s =>
        {
            tornado = s.CreateObject("Tornado");
            var starter = s.CreateObject("Starter").AddComponent<ControllerDelayEnableTornado>();
            starter._goAnimation = tornado;
            starter._Time = 0.01f;       // the random wait is then exactly 0.01 s
        });
        Rt.LoadSceneNow("Level");
        Rt.RunFrames(3, 0.004f);        // 0.01 → 0.006 → 0.002 → -0.002
        Assert.False(tornado!.ActiveSelf);
        Rt.RunFrames(1, 0.004f);        // acts in the first frame it finds the timer below 0
        Assert.True(tornado.ActiveSelf);
    }

    /// <summary>
    /// The first life is random up to _Time, while a life begun by switching the object on again
    /// lasts the full _Time. Steps of 0.25 are exact in a float, so the timer lands on 0 itself
    /// after four frames; 0 is not yet below 0, the fifth frame takes it to -0.25 and the sixth
    /// switches the object off.
    /// </summary>
    [Fact]
    public void A_self_switching_object_vanishes_with_a_puff_and_lives_exactly_its_time_when_switched_on_again()
    {
        GameObject? shell = null;
        builders.Add(s =>
        {
            shell = s.CreateObject("Shell");
            shell.AddComponent<ControllerDelayEnable>()._Time = 1f;
        });
        Rt.LoadSceneNow("Level");
        Assert.True(Rt.RunUntil(() => !shell!.ActiveSelf, 1.1f, 0.25f), "the first life lasts at most _Time (and a frame)");
        Assert.True(LevelObjects.Showing(level.Fx, "CFX4_Drill_Air_Hit"));
        Assert.Equal(shell!.Transform.Position, level.Fx.Pool("CFX4_Drill_Air_Hit").First(g => g.ActiveSelf).Transform.Position);

        shell.SetActive(true);
        Rt.RunFrames(5, 0.25f);         // 1 → 0.75 → 0.5 → 0.25 → 0 → -0.25
        Assert.True(shell.ActiveSelf);
        Rt.RunFrames(1, 0.25f);
        Assert.False(shell.ActiveSelf);
    }

    /// <summary>
    /// One routine starts for each entry equal to the ball's material: Stone listed twice gives 2,
    /// and a Rubber ball on a Stone and Iron list gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Stone }, Stone, 1)]
    [InlineData(new[] { Stone, Iron, Stone }, Stone, 2)]
    [InlineData(new[] { Stone, Iron }, Rubber, 0)]
    public void A_zone_starts_its_animation_half_a_second_after_a_listed_ball_rolls_in_once_per_matching_entry(TypeMaterials[] listed, TypeMaterials ball, int routines)
    {
        Engine.Animation? anim = null;
        Engine.Animator? animator = null;
        builders.Add(s =>
        {
            var zone = s.CreateObject("Slide");
            zone.Transform.Position = new Vector3(0, 0.5f, 3);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 2, 1);
            box.IsTrigger = true;
            anim = new Engine.Animation { Clip = Rise() };   // plays by itself, and the zone stops it
            zone.AddComponent(anim);
            animator = zone.AddComponent<Engine.Animator>();
            animator.Controller = AnimatorController.Parse("P", """{ "parameters": { "Play": false }, "states": { "Idle": {} } }""", _ => throw new InvalidOperationException());
            zone.AddComponent<ControllerStartAnimation>()._typeMaterialsTriggered = listed;
        });
        var b = StartLevel(ball);
        // The clip plays by itself, so finding it stopped shows that the zone has already acted
        // during the load.
        Assert.False(anim!.IsPlaying);
        // Other routines may be running already, so only the growth from here on is counted.
        int before = Rt.Routines.Count;
        b.Body!.Velocity = new Vector3(0, 0, 6);
        // The log line marks the moment of entry, from which the half second is counted. It is
        // awaited for an unlisted ball too, so the case with 0 routines also proves that the ball
        // got there.
        Assert.True(Rt.RunUntil(() => Rt.Log.Contains("ControllerStartAnimation other=Ball"), 2f));
        Assert.Equal(routines, Rt.Routines.Count - before);
        // 0.45 s and then 0.55 s bracket the half-second delay. The clip lasts 0.5 s, so at the
        // second check it is still playing.
        Rt.RunSeconds(0.45f);
        Assert.False(anim.IsPlaying);
        Rt.RunSeconds(0.1f);
        Assert.Equal(routines > 0, anim.IsPlaying);
        Assert.Equal(routines > 0, animator!.GetBool("Play"));
    }

    [Fact]
    public void The_bat_cloud_rises_where_the_zone_stands_each_time_the_ball_rolls_in()
    {
        builders.Add(s =>
        {
            var zone = s.CreateObject("Bats");
            zone.Transform.Position = new Vector3(0, 0.5f, 3);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(6, 2, 1);
            box.IsTrigger = true;
            zone.AddComponent<TriggerFX>();
        });
        var b = StartLevel();
        b.Body!.Velocity = new Vector3(0, 0, 6);
        Assert.True(Rt.RunUntil(() => LevelObjects.Showing(level.Fx, "CFX2_BatsCloud"), 2f));
        // The cloud must stand at the zone's centre, not where the ball crossed its edge.
        Assert.Equal(new Vector3(0, 0.5f, 3), level.Fx.Pool("CFX2_BatsCloud").First(g => g.ActiveSelf).Transform.Position);
    }

    [Fact]
    public void Water_scrolls_by_the_time_since_the_start_on_every_plane_of_its_name_and_only_on_those()
    {
        MeshRenderer? a = null, b = null, other = null;
        builders.Add(s =>
        {
            var group = s.CreateObject("Lake");
            var g = group.AddComponent<WaterGroup>();
            g.nameToFind = "Wave";
            g.waveSpeed = 0.5f;
            // With the speed of 0.5 this scrolls by (0.5, -1) a second, so at 0.5 s the offset is
            // (0.25, -0.5).
            g.waveDirection = new Vector2(1, -2);
            MeshRenderer Plane(string name, Transform parent)
            {
                var r = s.CreateObject(name, parent).AddComponent<MeshRenderer>();
                // Each plane has its own material, so an offset set on one cannot show up on
                // another.
                r.SharedMaterial = new Material("Water");
                return r;
            }
            a = Plane("Wave", group.Transform);
            // Puts the second "Wave" one level deeper, so a search of the direct children alone
            // would find one plane instead of 2.
            var deeper = s.CreateObject("Bay", group.Transform);
            b = Plane("Wave", deeper.Transform);
            other = Plane("Shore", group.Transform);
        });
        Rt.LoadSceneNow("Level");
        Rt.RunFrames(30);
        float t = (float)Rt.Time.TimeSinceStart;
        Assert.Equal(2, Rt.Find("Lake")!.GetComponent<WaterGroup>()!.waterWavePlains.Count);
        foreach (var r in new[] { a!, b! })
        {
            var offset = r.Material!.GetTextureOffset("_MainTex");
            Assert.Equal(t * 0.5f, offset.X, 4);
            Assert.Equal(t * -1f, offset.Y, 4);
        }
        Assert.Equal(Vector2.Zero, other!.SharedMaterial!.MainTextureOffset);
        Assert.Empty(Rt.Log.ErrorLines);
    }

    /// <summary>
    /// All three cases log that no object of the name was found; the first two must also log the
    /// nameToFind line, which must be absent when the name is "Wave".
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Wave", false)]
    public void Water_without_planes_of_its_name_says_so_in_the_log_and_scrolls_nothing(string? name, bool nullLine)
    {
        builders.Add(s =>
        {
            var g = s.CreateObject("Lake").AddComponent<WaterGroup>();
            g.nameToFind = name;
            g.waveSpeed = 1;
            g.waveDirection = Vector2.One;
            // The child does have a renderer, so it is its name alone that keeps it from being
            // picked.
            s.CreateObject("Pond", g.Transform).AddComponent<MeshRenderer>();
        });
        Rt.LoadSceneNow("Level");
        Rt.RunFrames(3);
        Assert.Equal(nullLine, Rt.Log.ErrorLines.Any(l => l.Contains("Lake | nameToFind is null.")));
        Assert.Contains(Rt.Log.ErrorLines, l => l.Contains("Lake | contains no object named"));
    }
}
