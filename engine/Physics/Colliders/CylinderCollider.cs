using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>A cylinder along the object's y axis, centred on the collider's centre; <see cref="RoundCollider.Height"/> is its full length (1 unless set).</summary>
public sealed class CylinderCollider : RoundCollider
{
    public CylinderCollider() : base(height: 1f) { }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        var (r, h) = ScaledSize(scale);
        // The library's cylinder takes (height, radius) in this order.
        Place(into, new CylinderShape(h, r), CenterIn(scale, position, rotation), rotation);
    }
}
