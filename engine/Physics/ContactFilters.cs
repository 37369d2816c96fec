using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollmorph.Engine;

/// <summary>
/// First link of the narrow-phase chain: a pair with a trigger shape is recorded as an overlap and
/// dropped (no contact, no push); every other pair goes on down the chain. Runs inside the step,
/// possibly on worker threads: it only reads the shape tables, which change between steps only.
/// </summary>
internal sealed class TriggerFilter(PhysicsWorld physics, TriggerTracker triggers, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (physics.HasTriggers)
        {
            var ta = physics.TriggerOfShape(shapeA.ShapeId);
            var tb = physics.TriggerOfShape(shapeB.ShapeId);
            if (ta is not null || tb is not null)
            {
                // A sweep-tested body reports pairs that are still apart (negative penetration): not inside yet.
                if (penetration >= 0f)
                {
                    var other = ta is not null ? physics.ColliderOfShape(shapeB.ShapeId) : physics.ColliderOfShape(shapeA.ShapeId);
                    if (other is not null) triggers.Record(ta ?? tb!, other);
                }
                return false;
            }
        }
        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

/// <summary>
/// Puts a sphere's contact point straight under its centre, along the contact normal. Rolling over the
/// edges between triangles (or box faces) otherwise leaves the point on the edge, and the spinning ball
/// hops. Runs after the triangle edge filter, which corrects the normal first.
/// </summary>
internal sealed class SphereContactFix(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        // The normal pushes B along +n.
        if (shapeB is SphereShape sb)
        {
            pointB = sb.RigidBody.Position - normal * sb.Radius;
            pointA = pointB + normal * penetration;
        }
        else if (shapeA is SphereShape sa)
        {
            pointA = sa.RigidBody.Position + normal * sa.Radius;
            pointB = pointA - normal * penetration;
        }
        return true;
    }
}
