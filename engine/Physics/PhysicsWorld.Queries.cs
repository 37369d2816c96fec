using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

public sealed partial class PhysicsWorld
{
    DynamicTree.RayCastFilterPre? solidOnly, anyCollider;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) up
    /// to <paramref name="maxDistance"/>, and reports the first collider it meets. Triggers are skipped
    /// unless <paramref name="hitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed) return false;
        float length = direction.Length();
        if (!(length > 1e-8f) || !JitterMath.IsFinite(origin) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        var pre = hitTriggers
            ? anyCollider ??= proxy => proxy is RigidBodyShape s && colliderOfShape.ContainsKey(s.ShapeId)
            : solidOnly ??= proxy => proxy is RigidBodyShape s && colliderOfShape.ContainsKey(s.ShapeId) && !triggerOfShape.ContainsKey(s.ShapeId);
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, pre, null, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not RigidBodyShape shape || ColliderOfShape(shape.ShapeId) is not { } collider) return false;
        hit = new RaycastHit(collider, origin + dir * lambda, MathUtil.SafeNormalize(normal.ToV()), lambda);
        return true;
    }
}
