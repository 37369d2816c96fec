using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The ball's roll is heard as it rolls on the first level, grows with its speed, and stops at the finish.</summary>
public sealed class RollSoundTests : IDisposable
{
    readonly ContentLevel level = new();

    [Fact]
    public void The_roll_is_silent_at_rest_follows_the_speed_on_the_road_and_ends_at_the_finish()
    {
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        rt.Pointer.Source = new LevelPilot(rt);
        rt.LoadSceneNow("GreenRoad1");
        rt.Tick(1f / 60f);
        var roll = level.Ball!.GetComponent<BallRollSound>()!;
        Assert.Equal(0f, roll.Volume);

        float loudFast = 0f, loudSlow = 0f;
        bool finished = false;
        for (int frame = 0; frame < 60 * 150 && !finished; frame++)
        {
            rt.Tick(1f / 60f);
            if (level.Ball?.Body is not { } body) continue;
            float speed = body.Velocity.Length();
            if (level.Ball.TouchingRoad && speed > 10f) loudFast = MathF.Max(loudFast, roll.Volume);
            if (level.Ball.TouchingRoad && speed is > 1f and < 3f) loudSlow = MathF.Max(loudSlow, roll.Volume);
            finished = ControllerGame._ControllerGame is { LevelFinished: true };
        }
        Assert.True(finished, "the pilot reaches the finish");
        Assert.InRange(loudFast, 0.7f, 1f);
        Assert.True(loudSlow < loudFast, $"slow {loudSlow}, fast {loudFast}");
        rt.RunFrames(30);
        Assert.Equal(0f, roll.Volume);
    }

    public void Dispose() => level.Dispose();
}
