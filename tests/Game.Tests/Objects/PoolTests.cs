using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>
/// The pooled level objects from their templates: what they need is made at load, so shots, throws and
/// launches in play allocate nothing. The ball holds still out of the way with its collider off.
/// </summary>
public sealed class PoolTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    public PoolTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    public void Dispose() => level.Dispose();

    Runtime Rt => level.Runtime;

    GameObject Place(Scene s, string template, Vector3 at) => s.Runtime.Instantiate(level.Template(template), at, Quaternion.Identity);

    void LoadWithBallAside()
    {
        level.Load();
        var ball = level.Ball!;
        ball.Body!.IsKinematic = true;
        ball.GetComponent<Collider>()!.Enabled = false;
        Rt.RunFrames(60);   // the level's start: the countdown, the camera, every path of the frame once
    }

    List<bulletTower> Bolts()
    {
        var list = new List<bulletTower>();
        Rt.FindAllComponents(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void A_tower_has_its_bolts_at_load_and_fires_them_again_and_again_without_allocating()
    {
        Tower? tower = null;
        GameObject? post = null;
        builders.Add(s =>
        {
            tower = Place(s, "Tower", new Vector3(6, 0, 10)).GetComponent<Tower>();
            post = s.CreateObject("Post");
            post.Transform.Position = new Vector3(6, 3.7f, 22);
            post.AddComponent<BoxCollider>().Size = Vector3.One;
        });
        LoadWithBallAside();
        tower!.GetComponent<TargetBallInRange>()!.Enabled = false;
        int made = tower.BoltsInFlight;
        Assert.Equal(4, made);                         // reach 14 m at 7 m/s, twice over, one each 1.6 s, and one more
        Assert.Equal(made, Bolts().Count);
        Assert.All(Bolts(), b => Assert.False(b.GameObject.ActiveSelf));

        tower.target = post;
        Rt.RunSeconds(4f);                             // the first shots land: every path has run
        long bytes = ThreadAllocations.During(() => Rt.RunSeconds(8f));
        Assert.Equal(0, bytes);
        Assert.Equal(made, Bolts().Count);             // no bolt made in play
        Assert.Contains(Bolts(), b => b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_skull_launched_for_the_first_time_allocates_nothing_from_its_rise_to_its_burst()
    {
        ControllerSkullShell? first = null, second = null;
        builders.Add(s =>
        {
            first = Place(s, "SkullShell", new Vector3(-10, 0, 30)).GetComponentInChildren<ControllerSkullShell>();
            second = Place(s, "SkullShell", new Vector3(10, 0, 30)).GetComponentInChildren<ControllerSkullShell>();
        });
        LoadWithBallAside();
        var far = new Vector3(0, 40, 200);             // never within a unit: both burst 3 s after launch
        first!.SetTarget(far);
        Rt.RunSeconds(3.2f);
        Assert.True(first.IsDestroyed);

        long bytes = ThreadAllocations.During(() =>
        {
            second!.SetTarget(far);
            Rt.RunSeconds(3.2f);
        });
        Assert.True(second!.IsDestroyed);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_shell_never_thrown_before_is_thrown_without_allocating()
    {
        ControllerLavaShoting? launcher = null;
        builders.Add(s => launcher = Place(s, "LavaLauncher", new Vector3(0, -20, 0)).GetComponent<ControllerLavaShoting>());
        LoadWithBallAside();
        var shells = launcher!._shellsLava;
        Assert.All(shells, s => Assert.False(s.ActiveSelf));

        // The first throw runs the code once; each later throw takes a shell that has never flown: its body, shapes
        // and trail were made at load. (In the air the physics library sizes its own lists to the most shells flying
        // at once; that is the library's, once, and not counted here.)
        var vent = new Vector3(4, 0.8f, 6);
        launcher.SetShellsLava(vent);
        Rt.RunFrames(1);
        for (int i = 1; i < shells.Length; i++)
        {
            Assert.Equal(0, ThreadAllocations.During(() => launcher.SetShellsLava(vent)));
            Assert.True(shells[i].ActiveSelf, $"shell {i} should be in the air");
            Assert.True(shells[i].GetComponentInChildren<ParticleEffect>()!.GameObject.ActiveInHierarchy);
            Rt.RunFrames(1);
        }
    }
}
