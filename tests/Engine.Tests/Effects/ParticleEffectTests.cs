/*
 * Checks how a particle effect plays over time, driving it through a runtime with a fixed seed.
 * Most tests build a one-emitter preset, create the effect switched off, start it with
 * EffectRuntime.Show, run some frames and then read the particles. Switching the object on is what
 * starts a play, so an effect needs its preset before it wakes. The timings are picked so that the
 * particle count tells which bursts have fired and which particles have died.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Effects;

public class ParticleEffectTests
{
    /// <summary>
    /// Ten particles at once and five more at 0.5 s. They live for 3 s, so within the short runs
    /// below none dies and the count is simply the sum of the bursts fired.
    /// </summary>
    static readonly EffectPreset TwoBursts = EffectRuntime.Preset(1f, false, new EmitterSettings
    {
        Bursts = [new Burst(0, 10), new Burst(0.5f, 5)],
        Lifetime = new FloatRange(3f),
        Spread = EmitSpread.Sphere,
    });

    [Fact]
    public void Switching_on_restarts_the_effect_with_its_first_bursts_at_once()
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", TwoBursts);
        Assert.Equal(0, fx.ParticleCount);

        EffectRuntime.Show(fx, new Vector3(1, 2, 3));
        Assert.Equal(10, fx.ParticleCount);
        rt.RunSeconds(0.6f);
        // 0.6 s is past the second burst: 10 + 5.
        Assert.Equal(15, fx.ParticleCount);

        // Off and on again in one frame, as a second request for the same effect does.
        EffectRuntime.Show(fx, new Vector3(9, 0, 0));
        // Back to 10, not 25: the restart drops the old particles before it fires the first burst
        // again.
        Assert.Equal(10, fx.ParticleCount);
        Assert.Equal(0f, fx.Time);
        foreach (var p in fx.Emitters[0].Particles) Assert.Equal(new Vector3(9, 0, 0), p.Position);
        rt.RunSeconds(0.3f);
        // At 0.3 s into the new play the burst at 0.5 s is not due yet. A clock carried on from
        // the first play would already be past it.
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_finished_effect_switches_its_own_object_off_once_its_last_particle_dies_and_can_play_again()
    {
        using var rt = EffectRuntime.WithScene();
        var preset = EffectRuntime.Preset(1f, false, new EmitterSettings
        {
            Rate = 30, Bursts = [new Burst(0.2f, 4)], Lifetime = new FloatRange(0.2f, 0.5f), MaxParticles = 64,
        });
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", preset);

        // The second round shows that an effect which switched itself off can be started again in
        // the same way.
        for (int play = 0; play < 2; play++)
        {
            EffectRuntime.Show(fx, Vector3.Zero);
            double start = rt.Time.TimeSinceStart;
            int lastCount = -1;
            float lastTime = 0;
            Assert.True(rt.RunUntil(() =>
            {
                // Keeps the state of the last frame in which the effect was still on, because the
                // count and time can no longer tell that once it is off.
                if (fx.GameObject.ActiveSelf) { lastCount = fx.ParticleCount; lastTime = fx.Time; }
                return !fx.GameObject.ActiveSelf;
            }, 3f), "the effect never switched itself off");
            double took = rt.Time.TimeSinceStart - start;
            // A particle born just before the end at 1 s can live 0.5 s longer, so the effect may
            // stay on for up to 1.5 s. Two frames of 1/60 s are allowed on top.
            Assert.InRange(took, preset.Duration, preset.Duration + preset.MaxLifetime + 2 / 60.0);
            // In the frame before it went off it still had particles, or had not reached its end.
            Assert.True(lastCount > 0 || lastTime < preset.Duration, $"stayed on {took - preset.Duration:F3} s after finishing");
            Assert.Equal(0, fx.ParticleCount);
            Assert.Empty(ActiveParticleEffects.In(rt));
        }
    }

    [Fact]
    public void A_looping_effect_stays_on_and_fires_its_bursts_every_loop_until_switched_off()
    {
        using var rt = EffectRuntime.WithScene();
        var preset = EffectRuntime.Preset(0.5f, true, new EmitterSettings
        {
            Bursts = [new Burst(0, 5)], Lifetime = new FloatRange(0.3f),
        });
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Aura", preset);
        EffectRuntime.Show(fx, Vector3.Zero);

        rt.RunSeconds(0.4f);
        // The first five died at 0.3 s and the next loop starts at 0.5 s, so at 0.4 s there is a
        // gap with no particles. A looping effect must not take that gap for its end.
        Assert.Equal(0, fx.ParticleCount);
        rt.RunSeconds(0.2f);
        // At 0.6 s the second loop's burst is 0.1 s old.
        Assert.Equal(5, fx.ParticleCount);
        rt.RunSeconds(4f);
        Assert.True(fx.GameObject.ActiveSelf);
        // Still listed after 4.6 s, which is more than nine loops.
        Assert.Contains(fx, ActiveParticleEffects.In(rt));

        fx.GameObject.SetActive(false);
        Assert.DoesNotContain(fx, ActiveParticleEffects.In(rt));
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_effect_and_world_particles_stay_put(SimulationSpace space, float expectedX)
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", EffectRuntime.Preset(1f, false, new EmitterSettings
        {
            Space = space, Bursts = [new Burst(0, 1)], Speed = new FloatRange(0), Lifetime = new FloatRange(5),
            Offset = new Vector3(0, 1, 0),
        }));
        EffectRuntime.Show(fx, Vector3.Zero);
        // Moved after the burst has fired, so the particle already exists and its space alone
        // decides whether it follows.
        fx.Transform.Position = new Vector3(5, 0, 0);
        rt.Tick(1 / 60f);
        var p = fx.Emitters[0].Particles[0];
        // Position is read in world coordinates in both spaces: a local particle has gone along to
        // x = 5, a world one is still at x = 0. The offset keeps both at y = 1.
        Assert.Equal(expectedX, p.Position.X, 4);
        Assert.Equal(1f, p.Position.Y, 4);
    }

    [Theory]
    [InlineData(false, -1f, 0f)]   // turned with its object: the offset up now points along -x
    [InlineData(true, 0f, 1f)]     // upright: the offset stays up, and the particle still rides along
    public void An_upright_effect_moves_with_its_object_but_keeps_the_worlds_up(bool upright, float dx, float y)
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", EffectRuntime.Preset(1f, true, new EmitterSettings
        {
            Space = SimulationSpace.Local, Bursts = [new Burst(0, 1)], Speed = new FloatRange(0), Lifetime = new FloatRange(5),
            Offset = new Vector3(0, 1, 0),
        }));
        fx.Upright = upright;
        EffectRuntime.Show(fx, Vector3.Zero);
        // A quarter turn about z takes the offset (0, 1, 0) to (-1, 0, 0). With the object at x =
        // 5, the turned particle is at (4, 0, 0) and the upright one at (5, 1, 0).
        fx.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        fx.Transform.Position = new Vector3(5, 0, 0);
        rt.Tick(1 / 60f);
        var p = fx.Emitters[0].Particles[0];
        Assert.Equal(5f + dx, p.Position.X, 3);
        Assert.Equal(y, p.Position.Y, 3);
    }

    /// <summary>Moves its target in Update, as the effects spawner moves the auras onto the ball.</summary>
    sealed class Mover : Component
    {
        /// <summary>
        /// Must be set before the first Update, which uses it without a null check.
        /// </summary>
        public Transform? Target;
        protected internal override void Update() => Target!.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void An_aura_moved_after_its_own_update_is_drawn_where_it_was_moved_to()
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Aura", EffectRuntime.Preset(1f, true, new EmitterSettings
        {
            Space = SimulationSpace.Local, Bursts = [new Burst(0, 1)], Speed = new FloatRange(0), Lifetime = new FloatRange(5),
        }));
        EffectRuntime.Show(fx, Vector3.Zero);
        // Made after the effect was switched on, so it updates after it.
        rt.ActiveScene.CreateObject("Spawner").AddComponent(new Mover { Target = fx.Transform });
        rt.RunFrames(3);
        // Three moves put the effect at x = 3. A particle placed during the effect's own update
        // would lag one move behind, at x = 2, so its position has to follow the transform as it
        // is at the end of the frame.
        Assert.Equal(fx.Transform.Position, fx.Emitters[0].Particles[0].Position);
    }

    [Fact]
    public void Particles_fall_with_gravity_lose_speed_to_drag_and_take_size_and_colour_from_their_curves()
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", EffectRuntime.Preset(2f, false, new EmitterSettings
        {
            Bursts = [new Burst(0, 1)], Speed = new FloatRange(0), Lifetime = new FloatRange(2), Gravity = 1,
            Size = new FloatRange(2),
            SizeOverLife = new Curve([0, 1], [1, 0]),
            ColorOverLife = new ColorGradient([0, 1], [Color.White, new Color(1, 0, 0, 0)]),
        }));
        EffectRuntime.Show(fx, Vector3.Zero);
        rt.RunFrames(60);
        var p = fx.Emitters[0].Particles[0];
        // One second of semi-implicit Euler under 9.81 m/s².
        Assert.InRange(p.Position.Y, -5.1f, -4.8f);
        Assert.InRange(p.Velocity.Y, -9.9f, -9.7f);
        // Halfway through its life of 2 s, the curve from 1 to 0 gives 0.5, which multiplies the
        // starting size of 2 to 1. Green and alpha also run from 1 to 0 and stand at 0.5.
        Assert.InRange(p.Size, 0.98f, 1.02f);
        Assert.InRange(p.Color.G, 0.48f, 0.52f);
        Assert.InRange(p.Color.A, 0.48f, 0.52f);
    }

    [Fact]
    public void A_full_emitter_drops_what_it_has_no_room_for()
    {
        using var rt = EffectRuntime.WithScene();
        var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Fx", EffectRuntime.Preset(1f, false, new EmitterSettings
        {
            Bursts = [new Burst(0, 50)], MaxParticles = 8,
        }));
        EffectRuntime.Show(fx, Vector3.Zero);
        // The burst asks for 50; the first 8 fill the emitter, and the other 42 are dropped
        // without an error.
        Assert.Equal(8, fx.ParticleCount);
    }

    [Fact]
    public void Copies_of_an_effect_object_play_on_their_own()
    {
        using var rt = EffectRuntime.WithScene();
        var template = new Template("Splash");
        // Copies take over the switched-off state, so the first one does not play until Show
        // switches it on.
        template.Root.SetActive(false);
        template.Root.AddComponent<ParticleEffect>().Preset = TwoBursts;

        var a = rt.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        EffectRuntime.Show(a, Vector3.Zero);
        // A copy of an object that has already played starts with nothing of its own.
        var b = rt.Instantiate(a.GameObject, Vector3.One, Quaternion.Identity).GetComponent<ParticleEffect>()!;
        // The copy of a running effect is switched on too, so it plays its own first burst at
        // once. Taking the source's ten along would make it 20.
        Assert.Equal(10, b.ParticleCount);
        rt.Tick(1 / 60f);
        b.GameObject.SetActive(false);
        // Switching the copy off must leave the particles of its source alone.
        Assert.Equal(10, a.ParticleCount);
        EffectRuntime.Show(b, Vector3.One);
        rt.RunSeconds(0.6f);
        // Both are past 0.5 s on their own clocks: a has run one frame longer than b, which was
        // restarted.
        Assert.Equal(15, a.ParticleCount);
        Assert.Equal(15, b.ParticleCount);
        Assert.NotSame(a.Emitters[0], b.Emitters[0]);
    }

    [Fact]
    public void An_effect_without_a_preset_fails_by_name_when_it_wakes()
    {
        using var rt = EffectRuntime.WithScene();
        var go = rt.ActiveScene.CreateObject("Nameless");
        // The object is active, so adding the component wakes it before a preset could be set.
        // EffectRuntime rethrows script errors, which is why the exception reaches this call.
        var ex = Assert.Throws<InvalidOperationException>(() => go.AddComponent<ParticleEffect>());
        Assert.Contains("'Nameless'", ex.Message);
    }

    [Fact]
    public void The_same_seed_plays_the_same_particles()
    {
        // Each call plays in a new runtime, so the seed is the one thing that differs between
        // calls. The positions are copied into an array before the runtime is disposed.
        Vector3[] Play(int seed)
        {
            using var rt = EffectRuntime.WithScene(seed);
            var fx = ParticleEffect.CreateSwitchedOff(rt.ActiveScene, "Splash", EffectLibrary.For(rt.Content).Get("CFX2_Big_Splash"));
            EffectRuntime.Show(fx, new Vector3(1, 0, 2));
            rt.RunSeconds(0.5f);
            return fx.Emitters.SelectMany(e => e.Particles.ToArray()).Select(p => p.Position).ToArray();
        }
        var first = Play(11);
        // Without this, two plays with no particles would compare as equal and prove nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, Play(11));
        Assert.NotEqual(first, Play(12));
    }
}
