using System.Numerics;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Physics;

/// <summary>A pooled object switched off and on again: the same physics, and no allocation for the switch.</summary>
[Collection(AllocationCollection.Name)]
public class BodyReuseTests
{
    /// <summary>Counts landings without allocating, so the count can run inside an allocation count.</summary>
    sealed class Landings : Component
    {
        public int Floor;
        protected internal override void OnCollisionEnter(Collision c) { if (c.GameObject.Name == "Floor") Floor++; }
    }

    [Fact]
    public void An_object_switched_off_and_on_keeps_its_contacts_and_velocity_and_the_switch_allocates_nothing()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 2, 0), radius: 0.5f);
        var go = rb.GameObject;
        var landings = go.AddComponent<Landings>();
        s.Steps(100);
        Assert.Equal(1, landings.Floor);
        Assert.InRange(rb.Position.Y, 0.48f, 0.51f);

        // Off while moving: out of the world, nothing hits it, nothing steps it.
        rb.Velocity = new Vector3(2, 0, 0);
        go.SetActive(false);
        Assert.Equal(0, s.Rt.Physics.BodyCount);
        Assert.False(go.GetComponent<SphereCollider>()!.IsInWorld);
        s.Steps(10);
        Assert.True(s.Rt.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("Floor", hit.GameObject.Name);
        Assert.Equal(0f, go.Transform.Position.X, 4);

        // On again above the floor, as a pool throws it: the kept velocity (as for a new body), gravity from the
        // first step, and a fresh landing on the floor.
        go.Transform.Position = new Vector3(0, 2, 0);
        go.SetActive(true);
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
        s.Steps(1);
        Assert.Equal(2f * s.Rt.Time.FixedDeltaTime, rb.Position.X, 4);
        Assert.True(rb.Velocity.Y < 0f);
        rb.Velocity = Vector3.Zero;
        s.Steps(100);
        Assert.Equal(2, landings.Floor);
        Assert.InRange(rb.Position.Y, 0.48f, 0.51f);

        // Steady play with a pool: switching the object off and on through the frame loop allocates nothing.
        void Cycle()
        {
            go.SetActive(false);
            s.Steps(1);
            go.Transform.Position = new Vector3(0, 0.49f, 0);
            go.SetActive(true);
            s.Steps(1);
        }
        for (int i = 0; i < 5; i++) Cycle();
        long bytes = ThreadAllocations.During(() => { for (int i = 0; i < 20; i++) Cycle(); });
        Assert.Equal(0, bytes);
        Assert.Equal(1, s.Rt.Physics.BodyCount);
    }

    [Fact]
    public void A_collider_changed_while_its_object_is_off_gets_its_new_size_back_on()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Ball(new Vector3(0, 2, 0), radius: 0.5f);
        s.Steps(100);
        Assert.InRange(rb.Position.Y, 0.48f, 0.51f);
        rb.GameObject.SetActive(false);
        rb.GetComponent<SphereCollider>()!.Radius = 1f;
        rb.GameObject.SetActive(true);
        s.Steps(100);
        Assert.InRange(rb.Position.Y, 0.98f, 1.01f);
    }
}
