using System.Numerics;

namespace Rollmorph.Game;

/// <summary>
/// Where a level road's stretches go along z: the road proper between its bridges and gaps (each
/// road stretch runs onto a bridge deck by <see cref="DeckOverlap"/>, so the ball rolls onto the
/// deck rather than dropping at its edge), and the checks on the designer's ranges.
/// </summary>
public static class LevelRoadLayout
{
    /// <summary>How far a road stretch reaches onto a bridge deck at each end, units.</summary>
    public const float DeckOverlap = 1f;

    /// <summary>
    /// A problem with a list of [from, to] ranges along z, or null: each must run forward, lie within
    /// the road (<paramref name="startZ"/>..<paramref name="endZ"/>) and not overlap the next.
    /// </summary>
    public static string? CheckRanges(IReadOnlyList<Vector2> ranges, float startZ, float endZ)
    {
        for (int i = 0; i < ranges.Count; i++)
        {
            var r = ranges[i];
            if (!(r.Y > r.X)) return $"[{i}] = [{r.X}, {r.Y}]: a range runs from a smaller z to a larger one";
            if (r.X < startZ || r.Y > endZ) return $"[{i}] = [{r.X}, {r.Y}] is not on the road, which runs from z {startZ} to {endZ}";
        }
        var sorted = ranges.OrderBy(r => r.X).ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (sorted[i].X < sorted[i - 1].Y) return $"[{sorted[i - 1].X}, {sorted[i - 1].Y}] and [{sorted[i].X}, {sorted[i].Y}] overlap";
        return null;
    }

    /// <summary>
    /// The stretches of road between <paramref name="startZ"/> and <paramref name="endZ"/> left by the
    /// bridges (each stretch overlapping a deck by <see cref="DeckOverlap"/>) and the gaps (no road at
    /// all), in order. Assumes ranges that passed <see cref="CheckRanges"/> together.
    /// </summary>
    public static List<Vector2> RoadStretches(float startZ, float endZ, IReadOnlyList<Vector2> bridges, IReadOnlyList<Vector2> gaps)
    {
        var cuts = bridges.Select(b => new Vector2(b.X + DeckOverlap, b.Y - DeckOverlap))
            .Concat(gaps).OrderBy(c => c.X).ToList();
        var stretches = new List<Vector2>();
        float from = startZ;
        foreach (var cut in cuts)
        {
            if (cut.X > from) stretches.Add(new Vector2(from, cut.X));
            from = Math.Max(from, cut.Y);
        }
        if (endZ > from) stretches.Add(new Vector2(from, endZ));
        return stretches;
    }

    /// <summary>The stretches of <paramref name="from"/>..<paramref name="to"/> outside the <paramref name="holes"/>, in order.</summary>
    public static List<Vector2> Outside(float from, float to, IReadOnlyList<Vector2> holes)
    {
        var pieces = new List<Vector2>();
        float at = from;
        foreach (var h in holes.OrderBy(h => h.X))
        {
            if (h.X > at) pieces.Add(new Vector2(at, Math.Min(h.X, to)));
            at = Math.Max(at, h.Y);
        }
        if (to > at) pieces.Add(new Vector2(at, to));
        return pieces;
    }
}
