using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

public sealed partial class RigidBody
{
    // Forces and accelerations wait for the next physics step; impulses and velocity changes act at once
    // (or, before the body exists, at its first step).
    Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    Vector3 pendingVelocityChange, pendingTorqueImpulse, pendingAngularVelocityChange;
    internal bool HasPending;

    /// <summary>
    /// Pushes the body's centre. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act
    /// during the next physics step (added up until then); <see cref="ForceMode.Impulse"/> and
    /// <see cref="ForceMode.VelocityChange"/> change <see cref="Velocity"/> at once. A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) throw new ArgumentException($"AddForce on '{Name}' got a force that is not finite: {force}.", nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; HasPending = true; break;
            case ForceMode.Acceleration: pendingAcceleration += force; HasPending = true; break;
            case ForceMode.Impulse: ChangeVelocityNow(force / mass); break;
            case ForceMode.VelocityChange: ChangeVelocityNow(force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>
    /// Turns the body about the world axis <paramref name="torque"/> (its length is the amount). The same
    /// timing as <see cref="AddForce"/>; Force and Impulse go through the body's inertia.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) throw new ArgumentException($"AddTorque on '{Name}' got a torque that is not finite: {torque}.", nameof(torque));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; HasPending = true; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; HasPending = true; break;
            case ForceMode.Impulse:
                if (Body is { } b) b.AngularVelocity += JVector.Transform(torque.ToJ(), b.Data.InverseInertiaWorld);
                else { pendingTorqueImpulse += torque; HasPending = true; }
                break;
            case ForceMode.VelocityChange:
                if (Body is { } body) body.AngularVelocity += torque.ToJ();
                else { pendingAngularVelocityChange += torque; HasPending = true; }
                break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    void ChangeVelocityNow(Vector3 dv)
    {
        if (Body is { } b) b.Velocity += dv.ToJ();
        else { pendingVelocityChange += dv; HasPending = true; }
    }

    /// <summary>
    /// Turns what was added since the last step into velocity for this step of <paramref name="dt"/> seconds.
    /// Called by the world before the step, for a dynamic body only.
    /// </summary>
    internal void ApplyPending(JRigidBody b, ref Vector3 v, float dt)
    {
        v += (pendingForce / mass + pendingAcceleration) * dt + pendingVelocityChange;
        var w = b.AngularVelocity;
        ref readonly var inverseInertia = ref b.Data.InverseInertiaWorld;
        w += JVector.Transform((pendingTorque * dt + pendingTorqueImpulse).ToJ(), inverseInertia);
        w += ((pendingAngularAcceleration * dt) + pendingAngularVelocityChange).ToJ();
        // The spin limit holds during the step too: a torque must not spin the ball past it for one
        // step, or friction turns the excess into forward speed that the limit never takes back.
        float max = MaxAngularVelocity, spin2 = w.LengthSquared();
        if (spin2 > max * max) w *= max / MathF.Sqrt(spin2);
        b.AngularVelocity = w;
        ClearPending();
    }

    internal void ClearPending()
    {
        pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;
        pendingVelocityChange = pendingTorqueImpulse = pendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }
}
