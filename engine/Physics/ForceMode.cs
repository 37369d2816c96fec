namespace Rollmorph.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (a torque in newton metres) acting over the next physics step; mass (inertia) counts.</summary>
    Force,
    /// <summary>An acceleration (m/s², rad/s²) acting over the next physics step; mass is ignored.</summary>
    Acceleration,
    /// <summary>A change of momentum (N·s), applied at once; mass (inertia) counts.</summary>
    Impulse,
    /// <summary>A change of velocity (m/s, rad/s), applied at once; mass is ignored.</summary>
    VelocityChange,
}
