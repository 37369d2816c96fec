using Rollmorph.Engine;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Steady play allocates nothing: the ball's update, its steering, its road contacts and their dust.</summary>
public sealed class BallAllocationTests : IDisposable
{
    readonly LevelFixture level = new(s => s.Runtime.Find("Floor")!.Tag = "Road");

    [Fact]
    public void A_ball_rolling_and_steering_on_the_road_allocates_nothing_per_frame()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        level.Pointer.MoveTo(660, 400);
        // Warm up: the road contact begins, dust has puffed, every path has run once.
        level.Runtime.RunFrames(90);
        Assert.True(level.Ball!.OnRoadNow);
        long bytes = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 120; i++)
            {
                level.Pointer.MoveTo(660 + (i % 20), 400);
                level.Runtime.Tick(1f / 60f);
            }
        });
        Assert.NotNull(level.Ball);
        Assert.Equal(0, bytes);
    }

    public void Dispose() => level.Dispose();
}
