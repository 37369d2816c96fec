/*
 * Loads the Gallery scene with its real content and lets it play for twelve simulated seconds with
 * no ball present. Shells, bolts and rising skulls come and go, so the loop notes in each frame
 * whether they were seen, and the verdicts wait until it has ended. The raft's start and the first
 * skull are captured beforehand to compare against.
 */
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>The gallery's level objects, put to work with no ball in the scene.</summary>
public sealed class GalleryShowTests : IDisposable
{
    readonly ContentLevel level = new();

    public void Dispose() => level.Dispose();

    [Fact]
    public void The_gallery_throws_shells_launches_a_fresh_skull_each_round_fires_the_tower_and_replays_the_movers()
    {
        var rt = level.Runtime;
        rt.LoadSceneNow("Gallery");
        rt.RunFrames(2);
        Assert.Null(ControllerBall._ControllerBall);
        var raft = rt.Find("Raft")!.Transform.Find("Raft")!;
        var raftStart = raft.Position;
        var firstSkull = rt.FindComponent<ControllerSkullShell>()!;

        bool shellFlew = false, boltFlew = false, raftMoved = false;
        var skulls = new HashSet<ControllerSkullShell>();
        var bolts = new List<bulletTower>();
        // 720 ticks of 1/60 s, which is 12 s of play.
        for (int i = 0; i < 60 * 12; i++)
        {
            rt.Tick(1f / 60f);
            shellFlew |= ControllerLavaShoting._ControllerLavaShoting!._shellsLava.Any(s => s.ActiveSelf);
            bolts.Clear();
            // Inactive bolts are left out, so those waiting unfired in the pool do not count as
            // shots.
            rt.FindAllComponents(bolts);
            boltFlew |= bolts.Count > 0;
            raftMoved |= Vector3.Distance(raft.Position, raftStart) > 1f;
            // The set keeps distinct instances, so one skull seen rising over many frames counts
            // once and two entries need a newly made skull.
            if (rt.FindComponent<ControllerSkullShell>() is { IsRising: true } s) skulls.Add(s);
        }
        Assert.True(shellFlew, "the vents should throw shells");
        Assert.True(boltFlew, "the tower should fire at its marker");
        Assert.True(raftMoved, "the raft should slide in");
        Assert.True(firstSkull.IsDestroyed);
        Assert.True(skulls.Count >= 2, $"a fresh skull should rise each round, saw {skulls.Count}");
        Assert.Empty(rt.Log.ErrorLines);
    }
}
