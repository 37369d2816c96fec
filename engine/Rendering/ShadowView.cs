using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The sun's orthographic view for the shadow map: a box around the part of the camera's view
/// within the shadow distance, turned to the sun and moved in whole shadow-map texels so that
/// shadows do not shimmer while the camera moves.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>How far behind the visible part (towards the sun) casters are still caught, in world units.</summary>
    public const float CasterReach = 80f;

    public ShadowView(Matrix4x4 view, Matrix4x4 projection, float radius)
    {
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
        Radius = radius;
    }

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    /// <summary>Half the width of the box in world units.</summary>
    public float Radius { get; }

    /// <summary>
    /// Fits the box around the frustum slice of a camera from its near plane to
    /// <paramref name="distance"/>, for a map of <paramref name="mapSize"/> texels.
    /// </summary>
    public static ShadowView Fit(Vector3 cameraPosition, Quaternion cameraRotation, float fovDegrees, float aspect,
                                 float near, float distance, Vector3 lightDirection, int mapSize)
    {
        // The bounding sphere of the slice keeps one size whichever way the camera turns.
        float t = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float far = MathF.Max(distance, near + 1);
        var farCorner = new Vector3(far * t * aspect, far * t, far);
        var nearCorner = new Vector3(near * t * aspect, near * t, near);
        // Centre on the axis where the sphere touches both slices' corners (clamped into the slice).
        float zc = (Vector3.Dot(farCorner, farCorner) - Vector3.Dot(nearCorner, nearCorner)) / (2 * (far - near));
        zc = Math.Clamp(zc, near, far);
        float radius = MathF.Max(Vector3.Distance(new Vector3(0, 0, zc), farCorner), Vector3.Distance(new Vector3(0, 0, zc), nearCorner));
        radius = MathF.Ceiling(radius);
        var centre = cameraPosition + Vector3.Transform(new Vector3(0, 0, zc), cameraRotation);

        var dir = MathUtil.SafeNormalize(lightDirection);
        if (dir == Vector3.Zero) dir = Light.DefaultDirection;
        var rotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var viewAtOrigin = Camera.ViewFrom(Vector3.Zero, rotation);

        // Snap the centre to the texel grid in the light's own axes.
        float texel = 2 * radius / mapSize;
        var c = Vector3.Transform(centre, viewAtOrigin);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var view = viewAtOrigin * Matrix4x4.CreateTranslation(-c);
        var projection = Camera.Orthographic(radius, radius, -CasterReach, radius);
        return new ShadowView(view, projection, radius);
    }
}
