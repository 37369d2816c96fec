using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>The first collider a ray met (see <see cref="PhysicsWorld.Raycast"/>).</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    public GameObject GameObject => Collider.GameObject;
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>World position where the ray met the surface.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>Unit surface normal at the hit, facing the ray's origin side.</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>Distance from the ray's origin, in world units.</summary>
    public float Distance { get; } = distance;
}
