using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>
/// A capsule along the object's y axis: <see cref="RoundCollider.Height"/> is the full length, caps
/// included (2 unless set); a height of no more than two radii makes a ball.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        var (r, h) = ScaledSize(scale);
        float straight = h - 2f * r;
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        Place(into, shape, CenterIn(scale, position, rotation), rotation);
    }
}
