/*
 * Checks the camera's chase of the ball and the showing, reuse and switching of effects on the
 * fixture level. The camera tests pin the ball at a chosen distance with HoldBall, tick once and
 * compare the camera's speed or place. The effect tests call the effects component directly and
 * read the state of its objects, through Pool and Single or its own fields; EnableCounter tells a
 * restart from an effect merely left on. Start must run first in a test, since the ball, the
 * camera and the effects are read from the loaded level.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

public sealed class CameraAndEffectsTests : IDisposable
{
    readonly LevelFixture level = new();

    void Start()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
    }

    /// <summary>Holds the ball still in the air at a height and a distance ahead of the camera.</summary>
    void HoldBall(float ahead, float y)
    {
        // The distance is taken from the camera's place at this moment, so a moving camera makes
        // it stale after one tick. Gravity stays off afterwards.
        var body = level.Ball!.Body!;
        body.UseGravity = false;
        body.Velocity = Vector3.Zero;
        body.Position = new Vector3(0, y, level.Camera.Transform.Position.Z + ahead);
    }

    /// <summary>
    /// The camera goes faster the further ahead the ball is, but a ball 3 ahead and one 3 behind
    /// both give 1.5, so it creeps on even when the ball has fallen back.
    /// </summary>
    [Theory]
    [InlineData(12f, 10.95f)]
    [InlineData(7f, 5.55f)]
    [InlineData(3f, 1.5f)]
    [InlineData(-3f, 1.5f)]
    public void The_camera_speed_depends_on_how_far_ahead_the_ball_is(float ahead, float speed)
    {
        Start();
        level.Camera.SetCameraMove(true);
        HoldBall(ahead, 0.5f);
        level.Runtime.Tick(0.02f);
        // The first tick moved the camera, so the ball is set again at the exact distance before
        // the measured one. At 12 ahead that frame covers 10.95 * 0.02 = 0.219.
        HoldBall(ahead, 0.5f);
        float z0 = level.Camera.Transform.Position.Z;
        level.Runtime.Tick(0.02f);
        Assert.Equal(speed, level.Camera.CurrentSpeed, 3);
        Assert.Equal(speed * 0.02f, level.Camera.Transform.Position.Z - z0, 3);
    }

    [Fact]
    public void The_camera_copies_the_balls_height_changes_and_never_moves_sideways()
    {
        Start();
        level.Runtime.Tick(0.02f);
        float y0 = level.Camera.Transform.Position.Y;
        Assert.Equal(level.CameraStartY, y0, 2);
        HoldBall(3, level.Ball!.Transform.Position.Y + 2f);
        var body = level.Ball.Body!;
        // Set after HoldBall, which clears the velocity. At 5 u/s the ball drifts 0.1 sideways in
        // this frame, far more than the four decimals allow the camera.
        body.Velocity = new Vector3(5, 0, 0);
        level.Runtime.Tick(0.02f);
        Assert.Equal(y0 + 2f, level.Camera.Transform.Position.Y, 1);
        Assert.Equal(0f, level.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void A_paused_level_holds_the_camera()
    {
        Start();
        level.Camera.SetCameraMove(true);
        level.Runtime.Tick(0.02f);
        level.Game.SetPause(true);
        var p = level.Camera.Transform.Position;
        // A ball 12 ahead and higher up would draw a running camera both forward and up, so an
        // unchanged position covers both movements.
        HoldBall(12, 3f);
        level.Runtime.RunFrames(10, 0.02f);
        Assert.Equal(p, level.Camera.Transform.Position);
    }

    /// <summary>
    /// The tests write names with the leading underscore of the effect fields, while the lookup
    /// takes them without it.
    /// </summary>
    GameObject[] Pool(string name) => level.Fx.Pool(name.TrimStart('_'));
    GameObject Single(string name) => level.Fx.Single(name.TrimStart('_'))!;

    [Fact]
    public void A_pool_uses_its_first_free_element_and_drops_a_request_when_all_play()
    {
        Start();
        var pool = Pool("_CFX2_RockHit");
        // The pool holds three, so the fourth request, at X = 3, finds none free and moves
        // nothing.
        for (int i = 0; i < 4; i++) level.Fx.Set_CFX2_RockHit(new Vector3(i, 0, 0));
        Assert.All(pool, e => Assert.True(e.ActiveSelf));
        Assert.Equal([0f, 1f, 2f], pool.Select(e => e.Transform.Position.X));
        pool[0].SetActive(false);
        level.Fx.Set_CFX2_RockHit(new Vector3(9, 0, 0));
        Assert.Equal(9f, pool[0].Transform.Position.X);
        Assert.Equal(1f, pool[1].Transform.Position.X);
    }

    [Fact]
    public void A_single_effect_asked_twice_moves_and_restarts()
    {
        Start();
        var splash = Single("_CFX2_Big_Splash");
        // Added before the first show, so it counts both. It reaches 2 only if the second request
        // restarts the effect rather than just moving it.
        var restarts = splash.AddComponent<EnableCounter>();
        level.Fx.Set_CFX2_Big_Splash(new Vector3(1, 0, 0));
        level.Fx.Set_CFX2_Big_Splash(new Vector3(2, 0, 0));
        Assert.Equal(2f, splash.Transform.Position.X);
        Assert.Equal(2, restarts.Enables);
    }

    [Fact]
    public void The_fire_shield_stays_on_and_a_pending_switch_off_still_fires()
    {
        Start();
        var shield = level.Fx._CFX3_Fire_Shield!;
        var restarts = shield.AddComponent<EnableCounter>();
        level.Fx.Set_CFX3_Fire_Shield(true);
        // The routine runs on the ball and is already waiting when the shield is asked for again.
        // That second request neither restarts the shield, so the count stays 1, nor cancels the
        // wait.
        level.Ball!.StartRoutine(level.Fx.Delay_Set_CFX3_Fire_Shield(false, 3f));
        level.Fx.Set_CFX3_Fire_Shield(true);
        Assert.Equal(1, restarts.Enables);
        level.Runtime.RunSeconds(3.1f);
        Assert.False(shield.ActiveSelf);
    }

    [Fact]
    public void Auras_follow_the_ball_and_keep_their_place_without_one()
    {
        Start();
        level.Fx.Set_CFX4_Disruptive_Force(true);
        var aura = Single("_CFX4_Disruptive_Force");
        level.Runtime.RunFrames(5);
        Assert.Equal(level.Ball!.Transform.Position, aura.Transform.Position);
        var last = aura.Transform.Position;
        level.Ball.DestroyBall(false);
        level.Runtime.RunFrames(5);
        Assert.Equal(last, aura.Transform.Position);
    }

    [Fact]
    public void Every_named_effect_operation_finds_its_child_of_the_effects_template()
    {
        Start();
        var shows = typeof(ControllerFX).GetMethods()
            .Where(m => m.Name.StartsWith("Set_", StringComparison.Ordinal) && m.GetParameters() is [{ ParameterType: var t }] && t == typeof(Vector3))
            .ToList();
        // Reflection picks the public Set_ methods that take a single Vector3. The fixed count
        // keeps the filter from passing on too few, so it must change when such a method is added
        // or removed; the bool switches are called by hand below.
        Assert.Equal(16, shows.Count);
        foreach (var show in shows) show.Invoke(level.Fx, [Vector3.One]);
        level.Fx.Set_CFX3_Fire_Shield(true);
        level.Fx.Set_CFX4_Disruptive_Force(true);
        Assert.Empty(level.Runtime.Log.ErrorLines);
        Assert.Equal(3, level.Fx.CFX3_Skull_Explosion.Length);
        Assert.True(level.Fx._CFX2_WWExplosion_C!.ActiveSelf);
    }

    [Fact]
    public void An_effect_missing_from_the_template_is_reported_once_and_play_goes_on()
    {
        Start();
        level.Fx.Show("NoSuchEffect", Vector3.Zero);
        level.Fx.Show("NoSuchEffect", Vector3.One);
        level.Fx.Switch("NoSuchEffect", true);
        // Three requests for one name, by Show and by Switch, must share a single error line.
        Assert.Single(level.Runtime.Log.ErrorLines, l => l.Contains("\"NoSuchEffect\"") && l.Contains("template Effects"));
    }

    sealed class EnableCounter : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    public void Dispose() => level.Dispose();
}
