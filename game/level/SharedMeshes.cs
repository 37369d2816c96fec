using System.Collections.Concurrent;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Boxes made by level components, one mesh per size, so equal parts (posts, rails, piers) are drawn together.</summary>
internal static class SharedMeshes
{
    static readonly ConcurrentDictionary<(Vector3 Size, bool WorldUv), Mesh> boxes = new();
    static readonly ConcurrentDictionary<(float Width, float Length), Mesh> planes = new();

    public static Mesh Box(Vector3 size, bool worldUv = false) => boxes.GetOrAdd((Round(size), worldUv), k => Meshes.Box(k.Size, k.WorldUv));

    public static Mesh Plane(float width, float length) => planes.GetOrAdd((Round(width), Round(length)), k => Meshes.Plane(k.Width, k.Length, worldUv: true));

    static float Round(float f) => MathF.Round(f * 1000f) / 1000f;
    static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));
}
