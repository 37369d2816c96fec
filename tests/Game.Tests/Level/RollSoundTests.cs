using Rollmorph.Engine;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// The ball's roll is heard as it rolls on the first level, grows with its speed, and stops at the
/// finish; it sounds like what the ball is made of, and a change of material cross-fades to its loop.
/// </summary>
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

    public static TheoryData<TypeMaterials, RollFamily> Families => new()
    {
        { TypeMaterials.Rubber, RollFamily.Soft },
        { TypeMaterials.Indestructible, RollFamily.Soft },
        { TypeMaterials.Soap, RollFamily.Soft },
        { TypeMaterials.Stone, RollFamily.Heavy },
        { TypeMaterials.Iron, RollFamily.Heavy },
        { TypeMaterials.Wood, RollFamily.Woody },
        { TypeMaterials.Paper, RollFamily.Dry },
        { TypeMaterials.Tumbleweed, RollFamily.Dry },
        { TypeMaterials.Ice, RollFamily.Icy },
        { TypeMaterials.Fire, RollFamily.Fiery },
        { TypeMaterials.Lava, RollFamily.Fiery },
        { TypeMaterials.Water, RollFamily.Watery },
        // Not a ball material: the ball stays as it was (rubber), and so does its roll.
        { TypeMaterials.Sharp, RollFamily.Soft },
    };

    /// <summary>
    /// A rolling rubber ball changed to another material is heard with that material's loop once the
    /// cross-fade is over, with the old loop stopped; both sources play at the roll's volume between them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void A_material_change_while_rolling_cross_fades_to_its_loop(TypeMaterials material, RollFamily family)
    {
        foreach (var f in Enum.GetValues<RollFamily>()) GameSounds.RollLoop(f);
        using var fixture = new LevelFixture(s => s.Runtime.Find("Floor")!.Tag = "Road");
        classProcedures.SaveSafeLife(3);
        fixture.Load();
        fixture.Pointer.Press(640, 360);
        fixture.Runtime.RunFrames(60);
        var ball = fixture.Ball!;
        var roll = ball.GetComponent<BallRollSound>()!;
        Assert.Same(GameSounds.RollLoop(RollFamily.Soft), roll.Loop);
        Assert.True(roll.Volume > 0.1f, $"the ball rolls on the road and is heard ({roll.Volume})");

        ball.ChangeBallMaterial(material);
        fixture.Runtime.RunFrames(3);
        var sources = new List<AudioSource>();
        ball.GameObject.GetComponents(sources);
        sources.RemoveAll(s => !s.Loop);
        Assert.Equal(2, sources.Count);
        if (family != RollFamily.Soft)
            Assert.Equal(2, sources.Count(s => s.IsPlaying));   // mid-fade: the new loop over the old one
        fixture.Runtime.RunFrames((int)(BallRollSound.CrossFadeSeconds * 60) + 2);
        Assert.Equal(family, roll.Family);
        Assert.Same(GameSounds.RollLoop(family), roll.Loop);
        Assert.Equal(1, sources.Count(s => s.IsPlaying));
    }

    public void Dispose() => level.Dispose();
}
