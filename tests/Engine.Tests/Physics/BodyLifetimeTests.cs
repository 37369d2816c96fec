/*
 * Checks when bodies and colliders enter and leave the physics world as objects are copied,
 * destroyed, switched off, given a rigid body or carried across a scene load. PhysicsScene
 * supplies the runtime, a floor with its top at y = 0, and helpers for balls and boxes. The tests
 * read the world's counts right after a change, then run steps of 0.02 s and check where things
 * come to rest, which shows that the shapes really collide.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Physics;

public class BodyLifetimeTests
{
    [Fact]
    public void Copies_of_a_ball_template_get_bodies_of_their_own_and_lose_them_when_destroyed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var template = new Template("Ball");
        template.Root.AddComponent<RigidBody>().Mass = 3f;
        template.Root.AddComponent<SphereCollider>().Radius = 0.25f;
        // The parts of a template are never put into the world; just their copies are.
        Assert.False(template.Root.GetComponent<SphereCollider>()!.IsInWorld);

        var a = s.Rt.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        var b = s.Rt.Instantiate(a, new Vector3(5, 1, 0), Quaternion.Identity);   // a copy of a live ball
        // Both bodies exist before the first step.
        Assert.Equal(2, s.Rt.Physics.BodyCount);
        s.Steps(60);
        // A ball at rest has its centre one radius, 0.25, above the floor; the range allows for a
        // little sinking in.
        Assert.InRange(a.Transform.Position.Y, 0.23f, 0.26f);
        Assert.Equal(5f, b.Transform.Position.X, 3);
        Assert.InRange(b.Transform.Position.Y, 0.23f, 0.26f);
        Assert.Equal(3f, b.GetComponent<RigidBody>()!.Mass);

        a.Destroy();
        s.Steps(1);
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        // The pattern also accepts a null component, so it does not matter whether the destroyed
        // object still returns its collider.
        Assert.False(a.GetComponent<SphereCollider>() is { IsInWorld: true });
    }

    [Fact]
    public void Colliders_on_children_move_with_the_parents_body_and_static_ones_have_no_body()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var cart = s.Scene.CreateObject("Cart");
        cart.Transform.Position = new Vector3(0, 2, 0);
        var rb = cart.AddComponent<RigidBody>();
        cart.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 1);
        var wheel = s.Scene.CreateObject("Wheel", cart.Transform);
        // The wheel reaches down to 0.4 + 0.3 = 0.7 below the cart's centre and the cart's own box
        // just to 0.1, so the wheel lands first.
        wheel.Transform.LocalPosition = new Vector3(0.8f, -0.4f, 0);
        var wheelCollider = wheel.AddComponent<SphereCollider>();
        wheelCollider.Radius = 0.3f;
        var log = cart.AddComponent<ContactLog>();
        s.Steps(150);

        Assert.Same(rb, wheelCollider.AttachedBody);
        Assert.Null(floor.GetComponent<BoxCollider>()!.AttachedBody);
        // The wheel's collider joins the body of its parent, so cart and wheel together count as
        // one.
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        // The wheel touched the floor first, and the cart's object was told about it.
        Assert.Equal("Enter:Floor", log.Lines[0]);
        Assert.True(wheel.Transform.Position.Y < 0.35f, $"wheel y = {wheel.Transform.Position.Y}");
    }

    [Fact]
    public void Object_scale_multiplies_collider_sizes()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = s.Scene.CreateObject("Big");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.Transform.LocalScale = new Vector3(2, 3, 2);
        go.AddComponent<RigidBody>();
        go.AddComponent<BoxCollider>();   // 1 x 1 x 1, scaled to 2 x 3 x 2
        s.Steps(100);
        // Half of the scaled height of 3. Without the scale the box would come to rest at 0.5.
        Assert.InRange(go.Transform.Position.Y, 1.48f, 1.51f);
    }

    [Fact]
    public void A_rigid_body_switched_off_leaves_the_world_with_its_colliders_and_comes_back_with_its_velocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.Velocity = new Vector3(2, 0, 0);
        rb.Enabled = false;
        Assert.Equal(0, s.Rt.Physics.BodyCount);
        Assert.False(rb.GetComponent<SphereCollider>()!.IsInWorld);
        s.Steps(10);
        // Ten steps at its velocity would have moved it by 0.4; out of the world it stays put.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);

        rb.Enabled = true;
        Assert.True(rb.GetComponent<SphereCollider>()!.IsInWorld);
        s.Steps(10);
        // 2 m/s over ten steps of 0.02 s, so the velocity set before the switch-off is still there
        // and the time spent off adds nothing.
        Assert.Equal(0.4f, rb.Position.X, 4);
    }

    [Fact]
    public void A_rigid_body_added_to_scenery_takes_its_collider_over()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.Box(new Vector3(0, 3, 0), Vector3.One, "Crate");
        // The floor and the crate, which has no body yet.
        Assert.Equal(2, s.Rt.Physics.StaticColliderCount);
        crate.AddComponent<RigidBody>();
        // The crate's collider has moved from the scenery to the new body, leaving the floor as
        // the one static collider.
        Assert.Equal(1, s.Rt.Physics.StaticColliderCount);
        s.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void Bad_collider_settings_are_reported_by_name_and_switch_the_collider_off()
    {
        // With rethrow off, a bad setting ends up in the error log, where its message can be
        // checked, instead of being thrown out of AddComponent.
        using var s = new PhysicsScene(rethrow: false);
        var go = s.Scene.CreateObject("Broken");
        // The radius is set before the component is added, since that is when the collider checks
        // its settings.
        var sphere = new SphereCollider { Radius = -1f };
        go.AddComponent(sphere);
        Assert.False(sphere.Enabled);
        Assert.False(sphere.IsInWorld);
        Assert.Contains(s.Rt.Log.ErrorLines, l => l.Contains("SphereCollider on 'Broken': Radius must be a positive number, not -1."));

        var mesh = new MeshCollider();
        mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 5]);
        s.Scene.CreateObject("BadMesh").AddComponent(mesh);
        Assert.Contains(s.Rt.Log.ErrorLines, l => l.Contains("MeshCollider on 'BadMesh': index 5 of triangle 0 is outside the 3 vertices."));

        var moving = s.Scene.CreateObject("MovingMesh");
        moving.AddComponent<RigidBody>();
        var movingMesh = new MeshCollider();
        // These indices are in range, so what is left to refuse is an open mesh on a moving body.
        movingMesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 2, 1]);
        moving.AddComponent(movingMesh);
        Assert.False(movingMesh.IsInWorld);
        Assert.Contains(s.Rt.Log.ErrorLines, l => l.Contains("MeshCollider on 'MovingMesh' has no volume"));
    }

    [Fact]
    public void A_scene_load_takes_the_old_scenes_bodies_out_and_keeps_those_of_kept_objects()
    {
        using var s = new PhysicsScene();
        s.Rt.Scenes.Add("Next", scene =>
        {
            var go = scene.CreateObject("NewFloor");
            go.AddComponent<BoxCollider>();
        });
        s.Floor();
        var kept = s.Ball(new Vector3(0, 5, 0), name: "Kept");
        s.Rt.KeepAcrossScenes(kept.GameObject);
        s.Ball(new Vector3(3, 5, 0));
        s.Steps(5);
        s.Rt.LoadSceneNow("Next");
        // One body for Kept and one static collider for NewFloor: the old floor and the second
        // ball left during the load, before any further step.
        Assert.Equal(1, s.Rt.Physics.BodyCount);
        Assert.Equal(1, s.Rt.Physics.StaticColliderCount);
        s.Steps(5);
        Assert.True(kept.Position.Y < 5f);
    }

    [Fact]
    public void A_ray_meets_the_first_solid_collider_and_passes_through_triggers()
    {
        using var s = new PhysicsScene();
        s.Floor();
        // Spans y from 1.5 to 2.5, so a ray from above meets it before the floor.
        s.Box(new Vector3(0, 2, 0), new Vector3(2, 1, 2), "Cloud", trigger: true);
        Assert.True(s.Rt.Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -2, 0), 100f, out var hit));
        Assert.Equal("Floor", hit.GameObject.Name);
        // The direction has length 2, yet the distance is the true 10 and not 5, so callers need
        // not normalise it.
        Assert.Equal(10f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.True(s.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, out hit, hitTriggers: true));
        Assert.Equal("Cloud", hit.GameObject.Name);
        // The floor is 10 away, beyond the limit of 5.
        Assert.False(s.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 5f, out _));
        // A zero direction counts as a miss and does not throw.
        Assert.False(s.Rt.Physics.Raycast(new Vector3(0, 10, 0), Vector3.Zero, 5f, out _));
    }
}
