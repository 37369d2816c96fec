using System.Numerics;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Physics;

/// <summary>Pooled objects readied at load: their first switch-on in play makes nothing new.</summary>
[Collection(AllocationCollection.Name)]
public class PrewarmTests
{
    /// <summary>Counts its callbacks without allocating.</summary>
    sealed class Calls : Component
    {
        public int Awakes, Enables, Disables, Starts, Landings;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
        protected internal override void OnCollisionEnter(Collision c) { if (c.GameObject.Name == "Floor") Landings++; }
    }

    static readonly EffectPreset Trail = new("Trail", 1f, looping: true,
        [new EmitterSettings { Name = "sparks", Rate = 30, MaxParticles = 48, Bursts = [new Burst(0.5f, 3), new Burst(0f, 4)] }]);

    /// <summary>A shell as a pool holds it: placed switched off, a body and a sphere, a trail on a child.</summary>
    static (GameObject Shell, Calls Calls, ParticleEffect Trail) Shell(PhysicsScene s, string name)
    {
        var go = s.Scene.CreateObject(name);
        go.SetActive(false);
        go.AddComponent<RigidBody>();
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        var calls = go.AddComponent<Calls>();
        var trail = s.Scene.CreateObject("Trail", go.Transform).AddComponent<ParticleEffect>();
        trail.Preset = Trail;
        return (go, calls, trail);
    }

    [Fact]
    public void A_pooled_object_readied_at_load_wakes_without_starting_and_its_first_throw_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var (first, firstCalls, _) = Shell(s, "First");
        var (shell, calls, trail) = Shell(s, "Shell");
        first.Prewarm();
        shell.Prewarm();

        // Woken, on and off once, never started; its body waits outside the world; its effect has its room.
        Assert.False(shell.ActiveSelf);
        Assert.Equal((1, 1, 1, 0), (calls.Awakes, calls.Enables, calls.Disables, calls.Starts));
        Assert.Equal(0, s.Rt.Physics.BodyCount);
        Assert.Equal(48, trail.Emitters[0].Capacity);

        // One throw of another shell runs every path once. Then the readied shell's switch-on makes nothing new
        // (body, shapes and particles are there); the physics library sets up its contact list at its first landing,
        // after which a throw allocates nothing, though the shell comes back with its body turned from rolling.
        void Throw(GameObject go, int steps)
        {
            go.Transform.Position = new Vector3(0, 1, 0);
            go.SetActive(true);
            go.GetComponent<RigidBody>()!.AddForce(new Vector3(2, 1, 0.5f), ForceMode.Impulse);
            s.Steps(steps);
            go.SetActive(false);
        }
        Throw(first, 80);
        Assert.Equal(0, ThreadAllocations.During(() => shell.SetActive(true)));
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        s.Steps(80);
        shell.SetActive(false);
        Assert.NotEqual(Quaternion.Identity, shell.Transform.Rotation);
        shell.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 1.1f, 0.3f);   // a turn whose inverse rounds off
        Assert.Equal(0, ThreadAllocations.During(() => { Throw(shell, 80); Throw(shell, 80); }));
        Assert.Equal(1, calls.Starts);
        Assert.Equal(3, calls.Landings);
        Assert.Equal(1, firstCalls.Landings);

        // Switched on, the effect starts with the burst due at its start, though the preset lists it second.
        shell.SetActive(true);
        Assert.Equal(4, trail.ParticleCount);
    }

    [Fact]
    public void Prewarm_leaves_an_object_that_is_on_or_has_a_parent_off_as_it_is()
    {
        using var s = new PhysicsScene();
        var on = s.Scene.CreateObject("On").AddComponent<Calls>();
        var parent = s.Scene.CreateObject("Parent");
        parent.SetActive(false);
        var hidden = s.Scene.CreateObject("Hidden", parent.Transform);
        hidden.SetActive(false);
        var hiddenCalls = hidden.AddComponent<Calls>();
        s.Steps(1);

        on.GameObject.Prewarm();
        hidden.Prewarm();
        Assert.True(on.GameObject.ActiveSelf);
        Assert.Equal((1, 1, 0), (on.Awakes, on.Enables, on.Disables));
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(0, hiddenCalls.Awakes);
    }
}
