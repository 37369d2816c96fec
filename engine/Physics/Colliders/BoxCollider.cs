using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>A box with full edge lengths <see cref="Size"/> along the object's axes, times its scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeSettingsChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        var s = Vector3.Abs(size * scale);
        var shape = new BoxShape(PositiveSize(s.X, "Size.X"), PositiveSize(s.Y, "Size.Y"), PositiveSize(s.Z, "Size.Z"));
        Place(into, shape, CenterIn(scale, position, rotation), rotation);
    }
}
