using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollmorph.Engine;

/// <summary>
/// The convex hull of <see cref="Points"/> (object coordinates plus <see cref="Collider.Center"/>, times its
/// scale): wedges and ramps that may move. Points inside the hull are harmless. With no points it has
/// no shape yet.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] points = [];

    public Vector3[] Points
    {
        get => points;
        set { points = value ?? []; ShapeSettingsChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        if (points.Length == 0) return;   // not filled in yet: no shape, no error
        if (points.Length < 4)
            throw new InvalidOperationException($"ConvexHullCollider on '{Name}': a hull needs at least 4 points; it has {points.Length}.");
        var baked = new JVector[points.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!JitterMath.IsFinite(p))
                throw new InvalidOperationException($"ConvexHullCollider on '{Name}': point {i} is not a finite point ({p}).");
            var local = (p + Center) * scale;
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
            baked[i] = (position + Vector3.Transform(local, rotation)).ToJ();
        }
        var extent = max - min;
        if (extent.X <= 1e-5f || extent.Y <= 1e-5f || extent.Z <= 1e-5f)
            throw new InvalidOperationException($"ConvexHullCollider on '{Name}': the points are flat (extent {extent}); a hull needs volume.");
        into.Add(new PointCloudShape(baked));
    }
}
