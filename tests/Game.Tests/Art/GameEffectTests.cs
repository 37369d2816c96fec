using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Art;

/// <summary>The game's effect presets (content/effects), read with the game's picture sprites registered.</summary>
public class GameEffectTests
{
    /// <summary>Every effect the levels place, and whether it is an aura that loops until switched off.</summary>
    public static readonly TheoryData<string, bool> GameEffects = new()
    {
        { "MagicAuraChangeMaterial", false },
        { "CFX3_Fire_Shield", true },
        { "CFX2_WWExplosion_C", false },
        { "CFX2_EnemyDeathSkull", false },
        { "CFX2_RockHit", false },
        { "CFX_Explosion_B_Smoke_Text", false },
        { "CFX_Hit_A_Red_RandomText", false },
        { "CFX3_Hit_SmokePuff", false },
        { "CFX4_Drill_Air_Hit", false },
        { "CFX4_Magic_Hit", false },
        { "CFX3_Fire_Explosion", false },
        { "CFX2_Big_Splash", false },
        { "CFX4_Bubbles_Whirl", false },
        { "CFX2_BrokenHeart", false },
        { "CFX2_PickupHeart", false },
        { "CFX2_BatsCloud", false },
        { "CFX2_PickupStar", false },
        { "CFX4_Disruptive_Force", true },
        { "CFX3_Skull_Explosion", false },
        // Ambient loops of level objects: the flames of a fire wall, the dust of a tornado.
        { "FireWallFlames", true },
        { "TornadoDust", true },
        // ... a lava vent's smoke, the trails of lava shells, skulls and tower bolts.
        { "LavaVentSmoke", true },
        { "LavaShellTrail", true },
        { "SkullWisps", true },
        { "TowerBoltTrail", true },
        // The flames of a ball made of fire (its look, not the spawner's).
        { "BallFlames", true },
    };

    static GameHost Host()
    {
        var host = new GameHost(buildList: false);
        host.AddScene("Effects", _ => { });
        host.Runtime.LoadSceneNow("Effects");
        return host;
    }

    [Theory]
    [MemberData(nameof(GameEffects))]
    public void Every_game_effect_loads_plays_and_ends_by_itself_unless_it_is_an_aura(string name, bool aura)
    {
        using var host = Host();
        var rt = host.Runtime;
        var preset = EffectLibrary.For(rt.Content).Get(name);
        Assert.Equal(aura, preset.Looping);
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, name, preset);

        // Shown the way the effects spawner does: move, switch off, switch on.
        fx.Transform.Position = new Vector3(0, 1, 0);
        fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
        Assert.True(fx.ParticleCount > 0, "nothing shows in the first frame");
        if (aura)
        {
            rt.RunSeconds(preset.Duration * 3.5f);
            Assert.True(fx.GameObject.ActiveSelf);
            Assert.True(fx.ParticleCount > 0);
            return;
        }
        float limit = preset.Duration + preset.MaxLifetime + 0.05f;
        Assert.True(rt.RunUntil(() => !fx.GameObject.ActiveSelf, limit), $"{name} still on after {limit} s");
    }

    [Fact]
    public void The_library_folder_holds_exactly_the_game_effects()
    {
        using var host = Host();
        var expected = GameEffects.Select(row => (string)row[0]).Order(StringComparer.Ordinal);
        Assert.Equal(expected, EffectLibrary.For(host.Runtime.Content).Names);
    }

    [Fact]
    public void The_presets_name_the_game_sprites_they_show()
    {
        using var host = Host();
        var library = EffectLibrary.For(host.Runtime.Content);
        ParticleShape[] Looks(string preset) => library.Get(preset).Emitters.Select(e => e.Look).ToArray();
        Assert.Contains(EffectSprites.Bat, Looks("CFX2_BatsCloud"));
        Assert.Contains(EffectSprites.Heart, Looks("CFX2_PickupHeart"));
        Assert.Equal([EffectSprites.Heart, ParticleShape.Glow, EffectSprites.HeartHalfLeft, EffectSprites.HeartHalfRight], Looks("CFX2_BrokenHeart"));
        Assert.Contains(EffectSprites.Skull, Looks("CFX3_Skull_Explosion"));
    }

    [Fact]
    public void A_misspelt_game_sprite_fails_the_preset_naming_the_emitter_and_the_field_with_a_hint()
    {
        var ex = Assert.Throws<FormatException>(() => EffectLibrary.Parse("Cloud",
            """{ "Duration": 1, "Emitters": [ { "Name": "puff" }, { "Name": "bats", "Look": "Bats" } ] }"""));
        Assert.Contains("'Cloud'", ex.Message);
        Assert.Contains("emitter 'bats'", ex.Message);
        Assert.Contains("field 'Look'", ex.Message);
        Assert.Contains("(did you mean 'Bat'?)", ex.Message);
    }
}
