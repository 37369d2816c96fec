/*
 * Two kinds of test share the whale field. Movement tests go through Start, which places a whale
 * with no collider and holds the ball still, so that single frames can be compared with exact
 * distances. Contact tests register their own whale with a collider, or the real template, and let
 * a moving ball run into it. In both, the whale exists only once the level has loaded.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;
using static Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>The whale's chase, sinking and ceiling, frame by frame, and its death by contact with the real physics.</summary>
public sealed class WhaleTests : IDisposable
{
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;
    ControllerMobyDick? whale;

    public WhaleTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    public void Dispose() => level.Dispose();

    Runtime Rt => level.Runtime;

    /// <summary>
    /// Loads the level with a bare whale at the given place and returns the ball; the whale itself
    /// is handed over through the field. Having no collider or body, it moves only by its own
    /// component and cannot touch the ball. Call it once, before anything that reads the whale or
    /// the ball.
    /// </summary>
    ControllerBall Start(Vector3 whaleAt, Quaternion? facing = null)
    {
        builders.Add(s =>
        {
            var go = s.CreateObject("Whale");
            go.Transform.Position = whaleAt;
            go.Transform.Rotation = facing ?? Quaternion.Identity;
            whale = go.AddComponent<ControllerMobyDick>();
        });
        classProcedures.SaveSafeLife(3);
        level.Load();
        var ball = level.Ball!;
        ball.Body!.IsKinematic = true;      // the ball holds still where it was made
        return ball;
    }

    /// <summary>
    /// Sets the ball's water state directly, so no water is needed in the scene.
    /// </summary>
    static void InWater(ControllerBall ball, bool water) => ball.SetWater(water);

    /// <summary>
    /// The chase advances by the fixed step, 10 × 0.02 = 0.2, in each rendered frame. A move scaled
    /// by frame time would give about 0.167 at 60 frames a second and 0.333 at 30, and one expected
    /// value could not fit both cases.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void The_chase_moves_the_same_distance_every_frame_whatever_the_frame_time(float dt)
    {
        var ball = Start(new Vector3(0, -3, 30), MathUtil.Euler(0, 180, 0));
        InWater(ball, true);
        var before = whale!.Transform.Position;
        Rt.Tick(dt);
        float moved = (whale.Transform.Position - before).Length();
        Assert.Equal(10f * Rt.Time.FixedDeltaTime, moved, 3);       // 0.2 units a frame at a 0.02 s step
        Assert.True(whale.Transform.Position.Z < before.Z, "it swims toward the ball");
    }

    [Fact]
    public void A_whale_above_the_ceiling_is_put_down_to_it_at_once_when_the_chase_begins()
    {
        var ball = Start(new Vector3(0, 2, 30), MathUtil.Euler(0, 180, 0));
        InWater(ball, true);
        Rt.Tick(1f / 60f);
        // Put at -0.67 before the move of the same frame, which may lift it by at most one frame's move.
        Assert.InRange(whale!.Transform.Position.Y, -0.67f - 0.2f, -0.67f + 0.2f);
        Rt.RunFrames(30);
        // The ceiling is applied before each move, so even a long chase may end a frame up to 0.2
        // above it; the last term only allows for rounding.
        Assert.True(whale.Transform.Position.Y <= -0.67f + 0.2f + 1e-4f);
    }

    /// <summary>
    /// One sinking step is 10 / 3 × 0.02, about 0.067. From -5.95 it ends near -6.017, below the
    /// resting height, and stays there.
    /// </summary>
    [Fact]
    public void Out_of_the_water_or_paused_the_whale_sinks_by_a_third_of_its_speed_without_a_clamp_and_then_rests()
    {
        var ball = Start(new Vector3(0, -5.95f, 30));
        InWater(ball, false);
        Rt.Tick(1f / 60f);
        Assert.Equal(-5.95f - 10f / 3f * 0.02f, whale!.Transform.Position.Y, 4);   // past -6: no clamp
        Rt.RunFrames(10);
        Assert.Equal(-5.95f - 10f / 3f * 0.02f, whale.Transform.Position.Y, 4);    // at or below -6 it rests

        // Lifted off its resting height first, since a whale at or below -6 would not sink. The
        // ball is in the water now, so only the pause keeps the whale from chasing, and its z must
        // not change.
        whale.Transform.Position = new Vector3(0, -3, 30);
        InWater(ball, true);
        level.Game.SetPause(true);
        Rt.Tick(1f / 60f);
        Assert.Equal(-3f - 10f / 3f * 0.02f, whale.Transform.Position.Y, 4);
        Assert.Equal(30f, whale.Transform.Position.Z, 4);
    }

    /// <summary>
    /// Starts at exactly -6, the edge at which the whale already rests, so there is no last sinking
    /// step.
    /// </summary>
    [Fact]
    public void With_no_ball_a_resting_whale_does_not_move()
    {
        Start(new Vector3(0, -6, 30));
        level.Ball!.GameObject.Destroy();
        Rt.RunFrames(30);
        Assert.Equal(new Vector3(0, -6, 30), whale!.Transform.Position);
    }

    /// <summary>
    /// The ball stays under physics here, unlike in Start. At 6 units a second it meets the whale's
    /// near face, at z 3, in about half a second, so both materials make contact and only the
    /// listed one kills.
    /// </summary>
    [Theory]
    [InlineData(Ice, true)]
    [InlineData(Wood, false)]
    public void A_ball_of_a_death_material_that_touches_the_whale_destroys_it_with_a_hit(TypeMaterials material, bool dies)
    {
        builders.Add(s =>
        {
            var go = s.CreateObject("Whale");
            go.Tag = "Barrier";
            go.Transform.Position = new Vector3(0, 1, 4);
            go.AddComponent<RigidBody>().IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            whale = go.AddComponent<ControllerMobyDick>();
            whale._DeathTypeMaterials = [Ice, Ice];
            whale.MinY = 10f;     // it rests where it is, in the ball's way
        });
        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Ball!.ChangeBallMaterial(material);
        // Clears effects already showing, so that the count below holds only puffs from the touch.
        LevelObjects.HideEffects(level.Fx);
        level.Ball.Body!.Velocity = new Vector3(0, 0, 6);
        Rt.RunSeconds(1.5f);
        Assert.Equal(dies, whale!.IsDestroyed);
        // Listed twice: two hit puffs for one touch.
        Assert.Equal(dies ? 2 : 0, level.Fx.Pool("CFX4_Drill_Air_Hit").Count(g => g.ActiveSelf));
    }

    /// <summary>
    /// The template's own settings are under test, so nothing on the whale is changed. Whale and
    /// ball close in on each other from nine units apart, and the loss of one life shows that the
    /// ball was killed, not just removed.
    /// </summary>
    [Fact]
    public void The_whale_template_swallows_a_floating_wooden_ball()
    {
        builders.Add(s =>
        {
            Rt.Instantiate(SceneFiles.LoadTemplate(Rt, "Whale"), new Vector3(0, -0.67f, 9), MathUtil.Euler(0, 180, 0));
        });
        classProcedures.SaveSafeLife(3);
        level.Load();
        var ball = level.Ball!;
        ball.ChangeBallMaterial(Wood);
        InWater(ball, true);
        ball.Body!.Velocity = new Vector3(0, 0, 4);
        Assert.True(Rt.RunUntil(() => level.Ball is null, 4f), "the whale should reach and swallow the ball");
        Assert.Equal(2, classProcedures.GetSafeLife());
    }
}
