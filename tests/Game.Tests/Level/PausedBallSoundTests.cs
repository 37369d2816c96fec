namespace Rollmorph.Game.Tests.Level;

/// <summary>A ball held in place by a pause stays silent on the road it rests on.</summary>
public sealed class PausedBallSoundTests : IDisposable
{
    readonly ContentLevel level = new();

    [Fact]
    public void While_the_training_panel_holds_the_first_level_paused_the_resting_ball_makes_no_hit_sound()
    {
        var rt = level.Runtime;
        rt.LoadSceneNow("GreenRoad1");   // a fresh profile: the controls panel opens and pauses the level
        rt.RunFrames(2);
        Assert.True(level.Game!.GetPause());
        int before = rt.Log.Lines.Count(l => l == "soundHitBall");
        rt.RunFrames(300);
        Assert.True(level.Game.GetPause());
        Assert.Equal(before, rt.Log.Lines.Count(l => l == "soundHitBall"));
    }

    public void Dispose() => level.Dispose();
}
