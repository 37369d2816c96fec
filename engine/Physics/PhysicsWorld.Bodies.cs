using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A collider switched on. On an object under a rigid body it joins that body (at once if the body
    /// exists, else when the body is switched on); otherwise it becomes static scenery with a body of its own.
    /// </summary>
    internal void AttachCollider(Collider c)
    {
        if (disposed || c.JBody is not null) return;
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        var owner = FindOwner(c);
        c.Owner = owner;
        if (owner is not null)
        {
            if (owner.Body is not null) AddToBody(owner, c);
            return;
        }
        var t = c.Transform;
        DropKeptShapes(c);
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, t.LossyScale, Vector3.Zero, Quaternion.Identity);
        var body = world.CreateRigidBody();
        PhysicsRoom.ForBody(body, PhysicsRoom.StaticContacts);
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        // Static before its shapes join the broad phase, which pairs them as they are added (see MayTouch).
        body.MotionType = MotionType.Static;
        body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Bounce;
        c.Shapes.AddRange(shapeScratch);
        Register(c, body);
        c.SyncedVersion = t.Version;
        c.StaticIndex = staticColliders.Count;
        staticColliders.Add(c);
    }

    /// <summary>A collider switched off: its shapes leave the world; touching and overlapping objects get their exits.</summary>
    internal void DetachCollider(Collider c)
    {
        if (disposed) return;
        var body = c.JBody;
        if (body is null) { c.Owner = null; return; }
        Unregister(c);
        if (c.Owner is { } rb && rb.Body == body)
        {
            foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            ShapesChanged(rb, body);
            // A resting ball whose collider goes must start falling now.
            body.SetActivationState(true);
            // The shapes wait for the collider to come back to this body (an object switched off and on).
            c.KeptBody = body;
            c.JBody = null;
            c.Owner = null;
            return;
        }
        else
        {
            WakeTouching(body);
            world.Remove(body);
            int i = c.StaticIndex;
            var last = staticColliders[^1];
            staticColliders[i] = last;
            last.StaticIndex = i;
            staticColliders.RemoveAt(staticColliders.Count - 1);
            c.StaticIndex = -1;
        }
        c.Shapes.Clear();
        c.JBody = null;
        c.Owner = null;
    }

    /// <summary>New settings of a collider that is in the world: rebuilt in place.</summary>
    internal void RebuildCollider(Collider c)
    {
        DetachCollider(c);
        DropKeptShapes(c);
        AttachCollider(c);
    }

    /// <summary>
    /// A rigid body switched on: placed at its transform's pose, with the colliders of its object and children.
    /// A body switched on again takes back the physics body and shapes it had (see <see cref="RemoveBody"/>),
    /// so pooled objects thrown again and again allocate nothing.
    /// </summary>
    internal void AddBody(RigidBody rb)
    {
        if (disposed || rb.Body is not null) return;
        var t = rb.Transform;
        var body = rb.ParkedBody;
        if (body is not null) Unpark(rb);
        rb.ParkedBody = null;
        rb.Rejoined = body is not null && body.World == world;
        if (body is null || !rb.Rejoined)
        {
            body = world.CreateRigidBody();
            PhysicsRoom.ForBody(body, PhysicsRoom.MovingContacts);
            body.Tag = rb;
            body.Damping = (0f, 0f);
            body.AffectedByGravity = false;
            body.BeginCollide += contacts.OnBegin;
            body.EndCollide += contacts.OnEnd;
        }
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // As a new body: awake, with its sleep countdown at the start.
        body.SetActivationState(true);
        rb.Body = body;
        rb.BodyTransform = t;
        rb.SyncedVersion = t.Version;
        rb.ListIndex = bodies.Count;
        bodies.Add(rb);
        Runtime.Smoothing.Track(t);

        colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.IsEnabledActive || FindOwner(c) != rb) continue;
            // A collider that was static scenery before this body existed now moves with it.
            if (c.JBody is not null) DetachCollider(c);
            if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
            c.Owner = rb;
            try
            {
                AddToBody(rb, c);
            }
            catch (Exception ex) when (!Runtime.Options.RethrowScriptErrors)
            {
                Runtime.Log.Error($"{c.GetType().Name} on '{c.Name}' cannot join the rigid body of '{rb.Name}'; the collider is switched off. {ex.Message}");
                c.Enabled = false;
            }
        }
        colliderScratch.Clear();
        ShapesChanged(rb, body);
        rb.TakeOverStoredVelocity(body);
    }

    /// <summary>
    /// A rigid body switched off: it leaves the world with its colliders, which wait for it to come back.
    /// The physics body is kept, without shapes, still and put to sleep (so nothing touches or steps it), and
    /// so are the colliders' shapes, for the body's next switch-on; destroying the object lets them go.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        if (disposed) return;
        var body = rb.Body;
        if (body is null) return;
        rb.StoreVelocity(body);
        WakeTouching(body);
        int shapes = 0, triggerShapes = 0;
        foreach (var c in rb.Colliders)
        {
            shapes += c.Shapes.Count;
            if (c.IsTrigger) triggerShapes += c.Shapes.Count;
            Unregister(c);
            foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.JBody = null;
            c.KeptBody = body;
        }
        rb.Colliders.Clear();
        // Anything left (a shape no collider owns) goes too: a parked body must touch nothing.
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.EnableCcd = false;
        body.MotionType = MotionType.Dynamic;
        body.SetActivationState(false);
        rb.ParkedBody = body;
        Park(rb, shapes, triggerShapes);
        rb.Body = null;
        int i = rb.ListIndex;
        var last = bodies[^1];
        bodies[i] = last;
        last.ListIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        rb.ListIndex = -1;
        if (rb.BodyTransform is { } t) Runtime.Smoothing.Untrack(t);
    }

    /// <summary>A destroyed rigid body's kept physics body leaves the world for good.</summary>
    internal void DropParkedBody(RigidBody rb)
    {
        var body = rb.ParkedBody;
        if (body is not null) Unpark(rb);
        rb.ParkedBody = null;
        if (rb.BodyTransform is { } t) Runtime.Smoothing.Forget(t);
        if (disposed || body is null || body.World != world) return;
        world.Remove(body);
    }

    // Parked bodies (pooled objects switched off) and their shapes may all come back at once: the lists and
    // tables that hold bodies and shapes in the world keep room for them, so a pool's throw never grows one.
    int parkedBodies, parkedShapes, parkedTriggerShapes;

    void Park(RigidBody rb, int shapes, int triggerShapes)
    {
        rb.ParkedShapes = shapes;
        rb.ParkedTriggerShapes = triggerShapes;
        parkedBodies++;
        parkedShapes += shapes;
        parkedTriggerShapes += triggerShapes;
        if (bodies.Capacity < bodies.Count + 1 + parkedBodies) bodies.EnsureCapacity(bodies.Count + 1 + parkedBodies);
        colliderOfShape.EnsureCapacity(colliderOfShape.Count + parkedShapes);
        if (parkedTriggerShapes > 0) triggerOfShape.EnsureCapacity(triggerOfShape.Count + parkedTriggerShapes);
    }

    void Unpark(RigidBody rb)
    {
        parkedBodies--;
        parkedShapes -= rb.ParkedShapes;
        parkedTriggerShapes -= rb.ParkedTriggerShapes;
        rb.ParkedShapes = rb.ParkedTriggerShapes = 0;
    }

    /// <summary>Shapes kept for a parked body are of no more use: the collider is off, moved elsewhere or changed.</summary>
    static void DropKeptShapes(Collider c)
    {
        c.Shapes.Clear();
        c.KeptBody = null;
    }

    void AddToBody(RigidBody rb, Collider c)
    {
        var body = rb.Body!;
        if (c.NeedsStaticOrKinematicBody && !rb.IsKinematic)
            throw new InvalidOperationException($"{c.GetType().Name} on '{c.Name}' has no volume and cannot move with the dynamic body of '{rb.Name}'; make that body kinematic or use a ConvexHullCollider.");
        // The collider's pose in the body's frame.
        var bodyRotation = rb.Transform.Rotation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var ct = c.Transform;
        var position = Vector3.Transform(ct.Position - rb.Transform.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * ct.Rotation);
        var scale = ct.LossyScale;
        if (c.KeptBody == body && c.Shapes.Count > 0 && c.KeptScale == scale && SamePose(c, position, rotation))
        {
            // Back on the body it was parked with, unchanged: the same shapes serve again.
            c.KeptBody = null;
            foreach (var s in c.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        else
        {
            DropKeptShapes(c);
            shapeScratch.Clear();
            c.BuildShapes(shapeScratch, scale, position, rotation);
            foreach (var s in shapeScratch) body.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.AddRange(shapeScratch);
            c.KeptScale = scale;
            c.KeptPosition = position;
            c.KeptRotation = rotation;
        }
        Register(c, body);
        rb.Colliders.Add(c);
        ShapesChanged(rb, body);
    }

    /// <summary>
    /// The collider sits where its kept shapes were made for, in the body's frame. Measured from a turned
    /// body the same pose comes out a rounding error apart (a rolling sphere), which must not count as a move.
    /// </summary>
    static bool SamePose(Collider c, Vector3 position, Quaternion rotation)
        => Vector3.DistanceSquared(c.KeptPosition, position) < 1e-10f && MathF.Abs(Quaternion.Dot(c.KeptRotation, rotation)) > 1f - 1e-6f;

    /// <summary>After the body's shapes changed: mass and inertia, the sweep-test distance, the surface values.</summary>
    static void ShapesChanged(RigidBody rb, JRigidBody body)
    {
        if (!rb.IsKinematic) rb.UpdateMassInertia(body);
        float thinnest = float.MaxValue;
        foreach (var s in body.Shapes)
        {
            var q = JQuaternion.Identity;
            var p = JVector.Zero;
            s.CalculateBoundingBox(q, p, out var box);
            var half = (box.Max - box.Min) * 0.5f;
            thinnest = MathF.Min(thinnest, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        }
        rb.CcdDistance = thinnest == float.MaxValue ? 0.25f : MathF.Max(0.5f * thinnest, 0.005f);
        if (rb.Colliders.Count > 0)
        {
            body.Friction = rb.Colliders[0].Friction;
            body.Restitution = rb.Colliders[0].Bounce;
        }
    }

    /// <summary>Bodies resting on one that goes (or moves) must notice.</summary>
    static void WakeTouching(JRigidBody body)
    {
        foreach (var arb in body.Contacts)
        {
            var other = arb.Body1 == body ? arb.Body2 : arb.Body1;
            if (other.MotionType != MotionType.Static && !other.IsActive) other.SetActivationState(true);
        }
    }
}
