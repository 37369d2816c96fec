using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Rollmorph.Engine;

/// <summary>
/// A capsule along the object's y axis: <see cref="Height"/> is the full length, caps included.
/// The y scale stretches the height, the larger of the x and z scales the radius; a height of no
/// more than two radii makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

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
        float straight = h - 2f * r;
        RigidBodyShape shape = straight > 1e-4f ? new CapsuleShape(r, straight) : new SphereShape(r);
        Place(into, shape, CenterIn(scale, position, rotation), rotation);
    }
}
