using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Turning and moving steps shared by the level objects.</summary>
public static class ObjectMotion
{
    /// <summary>Turns the object so its forward axis points at <paramref name="point"/>, world up kept up; nothing when they coincide.</summary>
    public static void LookAt(Transform t, Vector3 point)
    {
        var d = point - t.Position;
        if (d.LengthSquared() < 1e-12f) return;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }

    /// <summary>The point <paramref name="maxStep"/> along the way from <paramref name="from"/> to <paramref name="to"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= maxStep || len < 1e-9f) return to;
        return from + d * (maxStep / len);
    }
}
