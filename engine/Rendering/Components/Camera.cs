using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    /// <summary>A plain <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A perspective camera at its object's position, looking along its forward axis. The view is
/// drawn from the main camera: the first active object tagged "MainCamera" with an enabled Camera.
/// Screen points are in pixels with x right and y up from the bottom edge, like the pointer.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Distance of the near clip plane in world units.</summary>
    public float Near { get; set; } = 0.3f;
    /// <summary>Distance of the far clip plane in world units.</summary>
    public float Far { get; set; } = 500f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The first active object tagged "MainCamera" that carries an enabled camera, or null.</summary>
    public static Camera? FindMain(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.Tag != MainCameraTag || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Camera c && c.Enabled && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>World to camera space (x right, y up, z forward; row-vector convention).</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>Camera space to clip space for a screen of this width / height (depth -1 at Near to 1 at Far).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Perspective(FieldOfView, aspect, Near, Far);

    /// <summary>
    /// Pixel position of a world point on a screen of <paramref name="screenSize"/>: x from the left,
    /// y from the bottom, z the distance in front of the camera (negative: behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var cam = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1), ProjectionMatrix(screenSize.X / screenSize.Y));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenSize.X, (clip.Y / w * 0.5f + 0.5f) * screenSize.Y, cam.Z);
    }

    /// <summary>The ray from the camera through a pixel (x from the left, y from the bottom); direction is unit length.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenSize.X / screenSize.Y;
        var local = new Vector3((screen.X / screenSize.X * 2 - 1) * t * aspect, (screen.Y / screenSize.Y * 2 - 1) * t, 1);
        return (Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    /// <summary>The inverse of a pose without scale: world to the pose's own axes.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Perspective for a view looking along +z, mapped to OpenGL clip space (w = distance ahead).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    /// <summary>Orthographic box looking along +z: x and y within ±half sizes, depth from near to far.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
        => new(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
}
