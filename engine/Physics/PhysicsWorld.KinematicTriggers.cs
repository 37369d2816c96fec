using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rollmorph.Engine;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> proxyScratch = new();

    /// <summary>
    /// The library only tests pairs with a dynamic body in them, so a kinematic body would never meet a
    /// trigger that stands still (or a kinematic trigger the scenery). Such pairs are tested here, after
    /// the step, for every kinematic body; only pairs with a trigger on one side count.
    /// </summary>
    void DetectKinematicTriggerOverlaps()
    {
        if (!HasTriggers) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic) continue;
            var body = rb.Body!;
            foreach (var c in rb.Colliders)
                foreach (var shape in c.Shapes)
                    TestAgainstStillBodies(c, shape, body);
        }
    }

    void TestAgainstStillBodies(Collider c, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body)
    {
        proxyScratch.Clear();
        world.DynamicTree.Query(proxyScratch, shape.WorldBoundingBox);
        foreach (var proxy in proxyScratch)
        {
            if (proxy is not RigidBodyShape otherShape) continue;
            var otherBody = otherShape.RigidBody;
            if (otherBody == body || otherBody.MotionType == MotionType.Dynamic) continue;   // dynamic pairs: the narrow phase's
            // Two kinematic bodies: tested once, from the one made first.
            if (otherBody.MotionType == MotionType.Kinematic && otherBody.RigidBodyId < body.RigidBodyId) continue;
            if (ColliderOfShape(otherShape.ShapeId) is not { } other) continue;
            if (!c.IsTrigger && !other.IsTrigger) continue;
            var qa = body.Orientation; var pa = body.Position;
            var qb = otherBody.Orientation; var pb = otherBody.Position;
            if (!NarrowPhase.Overlap(shape, otherShape, qa, qb, pa, pb)) continue;
            if (c.IsTrigger) triggers.Record(c, other);
            else triggers.Record(other, c);
        }
    }
}
