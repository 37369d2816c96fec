namespace Rollmorph.Engine;

/// <summary>How a particle's colour meets what is behind it.</summary>
public enum ParticleBlend
{
    /// <summary>Adds light (fire, sparks, magic); needs no sorting.</summary>
    Additive,
    /// <summary>Covers what is behind (smoke, debris, pictures); drawn far to near.</summary>
    Alpha,
}

/// <summary>Which way a particle's quad faces.</summary>
public enum ParticleAlign
{
    /// <summary>Faces the camera, turned by the particle's rotation.</summary>
    Camera,
    /// <summary>Faces the camera, stretched along the particle's velocity (streaks).</summary>
    Velocity,
    /// <summary>Lies flat on the ground plane (shock rings on a road or water).</summary>
    Ground,
}

/// <summary>Where particles live once emitted.</summary>
public enum SimulationSpace
{
    /// <summary>Emitted particles stay where they were put when the effect moves.</summary>
    World,
    /// <summary>Particles move with the effect object (auras that follow a moving object).</summary>
    Local,
}

/// <summary>The volume new particles start in, around the emitter's centre.</summary>
public enum EmitShape
{
    Point,
    /// <summary>Inside a sphere of the emitter's radius.</summary>
    Sphere,
    /// <summary>Inside the upper half of a sphere (along the effect's up).</summary>
    Hemisphere,
    /// <summary>Inside a box of the emitter's box size.</summary>
    Box,
    /// <summary>On a circle of the emitter's radius in the effect's ground plane.</summary>
    Ring,
    /// <summary>Inside a disc of the emitter's radius in the effect's ground plane.</summary>
    Disc,
}

/// <summary>How the start direction of a particle is chosen.</summary>
public enum EmitSpread
{
    /// <summary>Within the cone angle around the emitter's direction.</summary>
    Cone,
    /// <summary>Any direction.</summary>
    Sphere,
    /// <summary>Any direction on the side of the emitter's direction.</summary>
    Hemisphere,
    /// <summary>Away from the emitter's centre (flat outward for a ring or disc), tilted up to the cone angle towards the direction.</summary>
    Outward,
}
