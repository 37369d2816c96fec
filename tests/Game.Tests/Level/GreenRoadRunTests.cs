/*
 * Plays levels through the frame loop with real content, once from start to finish under a
 * LevelPilot and once over the last metres of the test road. The first test feeds the pilot in as
 * the pointer source, ticks at 60 frames a second and gathers speed, camera and visibility figures
 * until the selection scene appears, then asserts on them. The second detects a reload by the
 * change of the game object behind level.Game and checks that nothing was stored.
 */
using System.Diagnostics;
using System.Numerics;
using Rollmorph.Engine;
using Xunit.Abstractions;

namespace Rollmorph.Game.Tests.Level;

/// <summary>A whole run of the first level on the real content and physics, steered like a player.</summary>
public sealed class GreenRoadRunTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentLevel level = new();
    static readonly Vector2 Screen = new(1280, 720);

    [Fact]
    public void A_steered_run_reaches_the_finish_records_the_level_and_returns_to_selection_two_seconds_later()
    {
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);   // a player who has switched the training panels off
        var pilot = new LevelPilot(rt);
        rt.Pointer.Source = pilot;
        rt.LoadSceneNow("GreenRoad1");
        rt.Tick(1f / 60f);
        // Kept from the loaded level because the loop recognises the finish by this label being
        // active with the text "Finish"; a change to that text would leave finishedAt at -1.
        var message = level.Game!._textDelayStartGame!;

        const float dt = 1f / 60f;
        const float limitSeconds = 150f;
        // A value of -1 means not reached yet. If the finish is reached but the selection is not,
        // selectionAt - finishedAt is negative and the two-second check fails.
        double finishedAt = -1, selectionAt = -1;
        float topSpeed = 0, bridgeHop = 0, lowestInView = 1, highestInView = 0, fastestCamera = 0;
        float closestGap = float.MaxValue, widestGap = float.MinValue;
        int frames = 0, outOfView = 0;
        var trail = new Queue<string>();
        var clock = new Stopwatch();
        while (rt.Time.TimeSinceStart < limitSeconds)
        {
            var ball = level.Ball;
            // A missing ball is an error only before the finish; afterwards the loop just waits
            // for the scene to change.
            if (finishedAt < 0)
            {
                Assert.True(ball is not null, $"the ball was lost at {rt.Time.TimeSinceStart:F1} s; last moves:\n{string.Join("\n", trail)}");
            }
            clock.Start();
            rt.Tick(dt);
            clock.Stop();
            frames++;
            // Tested straight after the tick and before the label, ball and camera are read, so
            // that nothing is measured once the selection scene has replaced the level.
            if (rt.ActiveScene.Name == "SelectLevels") { selectionAt = rt.Time.TimeSinceStart; break; }
            if (finishedAt < 0 && message.GameObject.ActiveSelf && message.Text == "Finish") finishedAt = rt.Time.TimeSinceStart;
            // Measuring ends with the finish, so the frames spent waiting for the selection count
            // in the tick time but not in the speed or visibility figures.
            if (finishedAt >= 0 || level.Ball?.Body is not { } body) continue;

            // One entry every 5 frames and at most 40 entries keep the last 200 frames, about 3.3
            // seconds of movement, for the message shown when the ball is lost.
            if (frames % 5 == 0)
            {
                trail.Enqueue($"{rt.Time.TimeSinceStart,6:F2} s  ball ({body.Position.X:F2}, {body.Position.Y:F2}, {body.Position.Z:F2})  speed ({body.Velocity.X:F2}, {body.Velocity.Y:F2}, {body.Velocity.Z:F2})  aiming at x {pilot.TargetX:F2}");
                if (trail.Count > 40) trail.Dequeue();
            }
            var cam = ControllerCamera._ControllerCamera!;
            var camera = cam.GameObject.GetComponent<Camera>()!;
            topSpeed = MathF.Max(topSpeed, body.Velocity.Length());
            if (body.Position.Z is > 158 and < 184) bridgeHop = MathF.Max(bridgeHop, body.Velocity.Y);
            fastestCamera = MathF.Max(fastestCamera, cam.CurrentSpeed);
            float gap = body.Position.Z - cam.Transform.Position.Z;
            closestGap = MathF.Min(closestGap, gap);
            widestGap = MathF.Max(widestGap, gap);
            var onScreen = camera.WorldToScreenPoint(body.Position, Screen);
            // A point behind the camera can still project inside the screen rectangle, so the
            // depth must be positive as well. A ball exactly on an edge counts as out of view.
            bool inView = onScreen.Z > 0 && onScreen.X > 0 && onScreen.X < Screen.X && onScreen.Y > 0 && onScreen.Y < Screen.Y;
            if (!inView) outOfView++;
            else
            {
                lowestInView = MathF.Min(lowestInView, onScreen.Y / Screen.Y);
                highestInView = MathF.Max(highestInView, onScreen.Y / Screen.Y);
            }
        }
        output.WriteLine($"finish after {finishedAt:F2} s of play, selection {selectionAt - finishedAt:F3} s later; {frames} frames, {clock.Elapsed.TotalMilliseconds / frames:F3} ms per tick");
        output.WriteLine($"top speed {topSpeed:F2} u/s, fastest camera {fastestCamera:F2} u/s, ball ahead of camera {closestGap:F1}..{widestGap:F1}, "
                         + $"on screen between {lowestInView:P0} and {highestInView:P0} of the height, {outOfView} frames out of view, largest upward speed on and off the bridge {bridgeHop:F2} u/s");

        Assert.True(finishedAt > 0, "the ball should reach the finish");
        Assert.InRange(finishedAt, 45, 80);   // a level of about a minute for a careful player
        // The last argument is a tolerance, so a delay from 1.9 to 2.1 seconds passes.
        Assert.Equal(2.0, selectionAt - finishedAt, 0.1);
        Assert.Equal(0, outOfView);

        // Reading the record through the reopened game shows that it outlived the session that
        // wrote it.
        var fresh = level.Reopen();
        Assert.Equal(1, fresh.Store.GetInt("GreenRoad", 0));
    }

    [Fact]
    public void Finishing_the_test_road_reloads_it_and_records_nothing()
    {
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);   // a player who has switched the training panels off
        rt.LoadSceneNow("TestScene");
        rt.Tick(1f / 60f);
        // The scene has the same name before and after the reload, so a different game object is
        // the sign that it happened.
        var firstGame = level.Game;
        var finish = rt.Find("FinishWall")!.Transform.Position;
        // The last stretch of the proving ground, rolled straight into the finish wall.
        level.Ball!.Body!.Position = new Vector3(-2.5f, 0.55f, finish.Z - 6);
        level.Ball.Body.Velocity = new Vector3(0, 0, 4);
        level.Pointer.Press(640, 360);
        Assert.True(rt.RunUntil(() => level.Game != firstGame, 10f), "the finish should reload the test road");
        level.Pointer.Release();
        rt.Tick(1f / 60f);
        Assert.Equal("TestScene", rt.ActiveScene.Name);
        Assert.NotNull(level.Ball);
        // Reaching this finish neither costs nor adds a life, and the key that the full run
        // records stays absent.
        Assert.Equal(3, classProcedures.GetSafeLife());
        Assert.False(rt.Store.HasKey("GreenRoad"));
    }

    public void Dispose() => level.Dispose();
}
