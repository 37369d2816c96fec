using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>A ball of <see cref="Radius"/> around the centre; the largest axis of the object's scale grows it.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeSettingsChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        float r = PositiveSize(radius * JitterMath.MaxAbs(scale), nameof(Radius));
        Place(into, new SphereShape(r), CenterIn(scale, position, rotation), rotation);
    }
}
