using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>A cylinder along the object's y axis, centred on the collider's centre; <see cref="Height"/> is its full length.</summary>
public sealed class CylinderCollider : Collider
{
    float radius = 0.5f;
    float height = 1f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeSettingsChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeSettingsChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        float r = PositiveSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), nameof(Radius));
        float h = PositiveSize(height * MathF.Abs(scale.Y), nameof(Height));
        // The library's cylinder takes (height, radius) in this order.
        Place(into, new CylinderShape(h, r), CenterIn(scale, position, rotation), rotation);
    }
}
