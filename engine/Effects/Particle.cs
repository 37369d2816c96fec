using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// One live particle. <see cref="Position"/>, <see cref="Velocity"/>, <see cref="Size"/>,
/// <see cref="Color"/> and <see cref="Rotation"/> are in the world and up to date after the
/// effect's update; the drawer reads only those and the age.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    /// <summary>Degrees.</summary>
    public float Rotation;
    public float Age;
    public float Lifetime;
    /// <summary>A random 0..1 per particle, for animation offsets.</summary>
    public float Phase;

    // In the emitter's simulation space (the world, or the effect object's axes for local space).
    internal Vector3 SimPosition;
    internal Vector3 SimVelocity;
    internal float StartSize;
    internal float Spin;
    internal Color StartColor;
}
