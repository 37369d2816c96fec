/*
 * Plays short runs in a built level and counts the log lines that sounds leave. The fixture's
 * scene adds a fail wall ahead of the ball, and two lava blocks and a tornado off its lane, so a
 * test reaches a hazard only by moving the ball there. Most tests then run the level until the
 * event and a little beyond, because a sound repeated by mistake would come later. Heard counts
 * over the whole log, earlier loads included.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;

namespace Rollmorph.Game.Tests.Services;

/// <summary>The moments of a run that are heard: the roll's start, a lost run and a new best time.</summary>
public sealed class EventSoundTests : IDisposable
{
    readonly LevelFixture level = new(s =>
    {
        // Managers._Managers is static, so services that already exist are kept instead of being
        // built a second time.
        if (Managers._Managers is null) ServicesFixture.BuildServices(s);
        var wall = s.CreateObject("FailWall");
        wall.Transform.Position = new Vector3(0, 1, 30);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 4, 0.5f);
        box.IsTrigger = true;
        wall.AddComponent<ControllerWallGameOver>();
        // Two lava blocks off the ball's lane, one on each side.
        foreach (float x in new[] { 8f, -8f }) LevelObjects.Barrier(s, $"Lava{x}", TypeMaterials.Lava, new Vector3(x, 0.5f, 2), kills: [TypeMaterials.Rubber]);
        LevelObjects.Barrier(s, "Twister", TypeMaterials.Tornado, new Vector3(16, 1, 2), kills: [TypeMaterials.Paper, TypeMaterials.Paper], trigger: true, size: new Vector3(6, 3, 1));
    });

    /// <summary>
    /// Field initializers run before this body, so the level fixture already exists when the lives
    /// are saved.
    /// </summary>
    public EventSoundTests() => classProcedures.SaveSafeLife(3);

    public void Dispose() => level.Dispose();

    int Heard(string line) => level.Runtime.Log.Lines.Count(l => l == line);

    /// <summary>
    /// One frame held and one released, so that a following call counts as a new press and not as
    /// the same one held on.
    /// </summary>
    void Press()
    {
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        level.Pointer.Release();
        level.Runtime.Tick(1f / 60f);
    }

    [Fact]
    public void The_first_press_of_a_ball_starts_the_roll_with_the_start_sound_once()
    {
        level.Load();
        level.Runtime.RunFrames(10);
        Assert.Equal(0, Heard("soundButtonsClickStart"));
        Press();
        Assert.True(level.Ball!.IsRolling);
        Press();
        level.Runtime.RunFrames(10);
        Assert.Equal(1, Heard("soundButtonsClickStart"));
    }

    [Fact]
    public void A_lost_run_sounds_its_horn_once_after_the_burst_even_past_a_fail_wall_first()
    {
        level.Load();
        var ball = level.Ball!;
        // The wall's near face is at z = 30 - 0.25 = 29.75. From 28 at 6 units a second the ball
        // is there in about 0.3 s, well inside the 1 s limit.
        ball.Body!.Position = new Vector3(0, 0.5f, 28);
        ball.Body.Velocity = new Vector3(0, 0, 6);
        Assert.True(level.Runtime.RunUntil(() => level.Game._textDelayStartGame!.Text == "Failed!", 1f));
        // The run is already lost to the wall, and now the ball is destroyed too: two causes, but
        // only one horn may follow.
        ball.DestroyBall(true);
        Assert.Equal(0, Heard("soundGameOver"));   // the burst first
        level.Runtime.RunSeconds(0.5f);
        Assert.Equal(1, Heard("soundBalloonBurst"));
        Assert.Equal(1, Heard("soundGameOver"));
    }

    [Fact]
    public void A_ball_set_burning_sizzles_once_though_it_touches_lava_twice_then_bursts()
    {
        level.Load();
        var ball = level.Ball!;
        ball.Body!.Position = new Vector3(8, 0.5f, 0.5f);
        ball.Body.Velocity = new Vector3(0, 0, 6);
        Assert.True(level.Runtime.RunUntil(() => Heard("soundSizzle") > 0, 1f), "the touch should sizzle");
        Assert.Equal(0, Heard("soundBalloonBurst"));
        // Moved to the second block while burning and before the burst, so the next touch meets a
        // ball already alight.
        ball.Body.Position = new Vector3(-8, 0.5f, 0.5f);
        ball.Body.Velocity = new Vector3(0, 0, 6);
        level.Runtime.RunSeconds(1.2f);
        // Without proof of the second touch, a single sizzle would say nothing about repeats.
        Assert.True(level.Runtime.Log.Lines.Count(l => l.StartsWith("Ball collision enter: Lava", StringComparison.Ordinal)) >= 2, "both blocks should be touched");
        Assert.Equal(1, Heard("soundSizzle"));
        Assert.Equal(1, Heard("soundBalloonBurst"));
    }

    [Fact]
    public void A_tornado_that_catches_a_paper_ball_sweeps_it_up_with_one_whoosh()
    {
        level.Load();
        var ball = level.Ball!;
        ball.ChangeBallMaterial(TypeMaterials.Paper);
        ball.Body!.Position = new Vector3(16, 0.5f, 0.5f);
        ball.Body.Velocity = new Vector3(0, 0, 6);
        Assert.True(level.Runtime.RunUntil(() => ball.InTornado, 1f), "the tornado should catch the ball");
        // A few more frames inside the tornado would reveal a whoosh started on each frame.
        level.Runtime.RunFrames(5);
        Assert.Equal(1, Heard("soundRotation"));
    }

    [Fact]
    public void A_finish_plays_the_fanfare_only_for_a_new_best_time()
    {
        for (int run = 0; run < 2; run++)
        {
            level.Load();
            Press();
            // The first run of 0.5 s sets the best time and the second of 1 s does not beat it, so
            // the count over both must be 1.
            level.Runtime.RunSeconds(run == 0 ? 0.5f : 1f);   // the second run is slower
            level.Flow!.NextGame();
            level.Runtime.RunSeconds(1f);
        }
        Assert.Equal(1, Heard("soundFanfare"));
        Assert.Equal(0, Heard("soundGameOver"));
    }
}
