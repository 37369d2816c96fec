using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

/// <summary>
/// The runtime's rigid-body world. Bodies and colliders join it when their components are switched on
/// and leave it when switched off. The frame loop calls <see cref="Step"/> once per fixed step after the
/// FixedUpdate callbacks; the contact and trigger callbacks of that step follow it. Steps are
/// single-threaded and deterministic: the same scene and inputs give the same poses, run after run.
/// Everything here runs on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly List<RigidBody> bodies = new();
    readonly List<Collider> staticColliders = new();
    readonly Dictionary<ulong, Collider> colliderOfShape = new();
    readonly Dictionary<ulong, Collider> triggerOfShape = new();
    readonly ContactTracker contacts;
    readonly TriggerTracker triggers;
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly List<Collider> colliderScratch = new();
    long nextColliderId;
    bool disposed;

    internal PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Gravity is added by the engine per body (see UseGravity) so it acts in the step it belongs to.
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        world.DynamicTree.Filter = MayTouch;
        PhysicsRoom.ForWorld(world);
        contacts = new ContactTracker(this);
        triggers = new TriggerTracker(this);
        world.NarrowPhaseFilter = new TriggerFilter(this, triggers, new SphereContactFix(world.NarrowPhaseFilter));
    }

    internal Runtime Runtime { get; }

    /// <summary>
    /// Which shapes the broad phase pairs: not two of one body (the library's own rule), and not two
    /// static ones, which never touch (contacts need a dynamic body). The library would pair every two
    /// overlapping static shapes as a level loads, thousands of them, and look at each pair every step
    /// until it had pruned them a few at a time: milliseconds a step for the level's first seconds.
    /// </summary>
    static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var (ba, bb) = (sa.RigidBody, sb.RigidBody);
        return ba != bb && (ba.MotionType != MotionType.Static || bb.MotionType != MotionType.Static);
    }

    /// <summary>The library's world, for tools and tests that compare against it.</summary>
    internal World JitterWorld => world;

    /// <summary>Acceleration of every body that uses gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Rigid bodies in the world (dynamic and kinematic).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the world that belong to no rigid body.</summary>
    public int StaticColliderCount => staticColliders.Count;

    internal bool HasTriggers => triggerOfShape.Count > 0;

    /// <summary>Changes whenever a component with contact or trigger callbacks is switched on or off.</summary>
    internal int ListenerVersion { get; private set; }

    /// <summary>Called by the lifecycle; colliders then look again for components to call.</summary>
    internal void ListenersChanged() => ListenerVersion++;

    internal Collider? ColliderOfShape(ulong shapeId) => colliderOfShape.GetValueOrDefault(shapeId);

    internal Collider? TriggerOfShape(ulong shapeId) => triggerOfShape.GetValueOrDefault(shapeId);

    /// <summary>Called after the old scene's objects are gone and before the new one is built.</summary>
    internal void OnSceneSwitched()
    {
        contacts.DropForcedExits();
        triggers.DropForcedExits();
    }

    /// <summary>Called once a scene is built: removing any of its bodies during play (a smashed crate) grows no table.</summary>
    internal void OnSceneBuilt()
    {
        if (disposed) return;
        PhysicsRoom.ForRemovals(world, colliderOfShape.Count);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rb in bodies) { rb.Body = null; rb.ListIndex = -1; }
        foreach (var c in staticColliders) { c.JBody = null; c.StaticIndex = -1; }
        bodies.Clear();
        staticColliders.Clear();
        world.Dispose();
    }

    static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    void Register(Collider c, JRigidBody body)
    {
        c.JBody = body;
        c.ListenerStamp = -1;
        foreach (var s in c.Shapes)
        {
            colliderOfShape[s.ShapeId] = c;
            if (c.IsTrigger) triggerOfShape[s.ShapeId] = c;
        }
    }

    void Unregister(Collider c)
    {
        contacts.Forget(c);
        triggers.Forget(c);
        foreach (var s in c.Shapes)
        {
            colliderOfShape.Remove(s.ShapeId);
            triggerOfShape.Remove(s.ShapeId);
        }
    }
}
