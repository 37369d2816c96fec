using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// What the colliders round the object's y axis share (the capsule and the cylinder): a radius and
/// a full height. The y scale stretches the height, the larger of the x and z scales the radius.
/// </summary>
public abstract class RoundCollider : Collider
{
    float radius = 0.5f;
    float height;

    private protected RoundCollider(float height) => this.height = height;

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

    /// <summary>The radius and the height at <paramref name="scale"/>; a size that comes out zero or less is refused as the collider's fault.</summary>
    private protected (float Radius, float Height) ScaledSize(Vector3 scale)
        => (PositiveSize(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), nameof(Radius)),
            PositiveSize(height * MathF.Abs(scale.Y), nameof(Height)));
}
