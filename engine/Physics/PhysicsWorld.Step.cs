using System.Numerics;
using Jitter2.LinearMath;

namespace Rollmorph.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: poses written by code go to the physics, gravity
    /// and the forces added since the last step act, the world steps, drag and the spin limit apply, the
    /// new poses go to the transforms, then the contact calls (exits, entries, stays) and the trigger
    /// calls go out.
    /// </summary>
    internal void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        PushStaticPoses();
        var gravityStep = Gravity * dt;
        for (int i = 0; i < bodies.Count; i++) BeforeStep(bodies[i], dt, gravityStep);
        world.Step(dt, multiThread: false);
        for (int i = 0; i < bodies.Count; i++) AfterStep(bodies[i], dt);
        DetectKinematicTriggerOverlaps();
        contacts.Dispatch();
        triggers.Dispatch();
    }

    void PushStaticPoses()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            var body = c.JBody!;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            c.SyncedVersion = t.Version;
            WakeTouching(body);
        }
    }

    void BeforeStep(RigidBody rb, float dt, Vector3 gravityStep)
    {
        var body = rb.Body!;
        var t = rb.BodyTransform!;
        // A body taken back from the pool is awake as a new one would be, though the library marks it so only in the step.
        bool rejoined = rb.Rejoined;
        rb.Rejoined = false;
        rb.ActiveAtStepStart = body.IsActive || rejoined;
        if (rb.IsKinematic)
        {
            var v = rb.OwnVelocity;
            var w = rb.OwnAngularVelocity;
            rb.FollowingTransform = t.Version != rb.SyncedVersion;
            if (rb.FollowingTransform)
            {
                // Swept to the pose code gave it, so it shoves what is in the way instead of jumping into it.
                v = (t.Position - body.Position.ToV()) / dt;
                w = JitterMath.AngularVelocityBetween(body.Orientation.ToQ(), t.Rotation, dt);
                rb.SyncedVersion = t.Version;
            }
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
            rb.VelocityAtStepStart = v;
            return;
        }

        if (t.Version != rb.SyncedVersion)
        {
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            rb.SyncedVersion = t.Version;
        }
        // A sleeping body gets no gravity (that would wake it every step), but anything added wakes it.
        bool active = body.IsActive || rb.HasPending || rejoined;
        rb.WasActive = active;
        if (!active) { rb.VelocityAtStepStart = Vector3.Zero; return; }
        ref var data = ref body.Data;
        var velocity = data.Velocity.ToV();
        if (rb.UseGravity) velocity += gravityStep;
        if (rb.HasPending)
        {
            rb.ApplyPending(body, ref velocity, dt);
            body.Velocity = velocity.ToJ();   // the property wakes a sleeping body
        }
        else
        {
            // The property would restart the sleep countdown on every write; a resting body must be able to fall asleep.
            data.Velocity = velocity.ToJ();
        }
        rb.VelocityAtStepStart = velocity;
        if (rb.ContinuousCollision)
        {
            float reach = rb.CcdDistance / dt;
            bool fast = velocity.LengthSquared() > reach * reach;
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
    }

    void AfterStep(RigidBody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            // A kinematic body moving by its own velocity carries its transform along.
            if (rb.FollowingTransform || !body.IsActive) return;
            if (rb.OwnVelocity == Vector3.Zero && rb.OwnAngularVelocity == Vector3.Zero) return;
            WritePose(rb, body.Position, body.Orientation);
            return;
        }
        bool active = body.IsActive;
        if (!active && !rb.WasActive) return;
        if (!active)
        {
            // Fell asleep in this step, before the solver saw the gravity added for it: it rests.
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
        if (active)
        {
            // Written through the data, not the properties, so that the sleep countdown goes on.
            ref var data = ref body.Data;
            float d = rb.Drag, ad = rb.AngularDrag, max = rb.MaxAngularVelocity;
            if (d > 0f) data.Velocity *= 1f / (1f + d * dt);
            if (ad > 0f) data.AngularVelocity *= 1f / (1f + ad * dt);
            float speed2 = data.AngularVelocity.LengthSquared();
            if (speed2 > max * max) data.AngularVelocity *= max / MathF.Sqrt(speed2);
        }
        WritePose(rb, body.Position, body.Orientation);
    }

    /// <summary>
    /// Writes the body's pose to its transform, unless the transform already holds it (a body at rest).
    /// Poses written by code were taken over before the step, so the transform is in step with the last write.
    /// </summary>
    static void WritePose(RigidBody rb, JVector position, JQuaternion orientation)
    {
        if (Same(position, rb.WrittenPosition) && Same(orientation, rb.WrittenOrientation)) return;
        var t = rb.BodyTransform!;
        t.Position = position.ToV();
        t.Rotation = orientation.ToQ();
        rb.SyncedVersion = t.Version;
        rb.WrittenPosition = position;
        rb.WrittenOrientation = orientation;
    }

    static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}
