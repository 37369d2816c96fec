namespace Rollmorph.Game;

/// <summary>
/// Which material gates the pilot takes. Gates close together along z form a group (a choice);
/// for each group in turn the pilot weighs keeping its material against each gate's over the road
/// up to the next group: a stretch the material cannot pass at all (a wall it neither smashes nor
/// gets round, water that sinks it) costs far more than obstacles it can steer around.
/// </summary>
public static class PilotPlan
{
    /// <summary>Gates closer than this along z are one choice.</summary>
    const float GroupSpan = 4f;
    const float SliceStep = 0.5f;
    /// <summary>Width a ball needs to get past, units.</summary>
    const float BallRoom = 1.3f;
    const float Impassable = 1000f, Risky = 1f;

    public static HashSet<PilotGate> Choose(PilotLevel level, TypeMaterials start)
    {
        var chosen = new HashSet<PilotGate>();
        var gates = level.Gates.OrderBy(g => g.Z).ToList();
        var groups = new List<List<PilotGate>>();
        foreach (var g in gates)
        {
            if (groups.Count == 0 || g.Z - groups[^1][^1].Z > GroupSpan) groups.Add(new List<PilotGate>());
            groups[^1].Add(g);
        }
        var m = start;
        for (int i = 0; i < groups.Count; i++)
        {
            float from = groups[i].Min(g => g.Z), to = i + 1 < groups.Count ? groups[i + 1].Min(g => g.Z) : level.EndZ + 5f;
            float best = Cost(level, m, from, to);
            PilotGate? pick = null;
            foreach (var g in groups[i])
            {
                float cost = Cost(level, g.Material, from, to) + 0.01f; // a change must pay for itself
                if (cost < best) { best = cost; pick = g; }
            }
            if (pick is null) continue;
            chosen.Add(pick);
            m = pick.Material;
        }
        return chosen;
    }

    /// <summary>What a ball of material <paramref name="m"/> risks on the road from z <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float Cost(PilotLevel level, TypeMaterials m, float from, float to)
    {
        float cost = 0;
        bool inWall = false;
        var blocked = new List<(float From, float To)>();
        for (float z = from; z <= to; z += SliceStep)
        {
            blocked.Clear();
            bool risky = false;
            foreach (var o in level.Obstacles)
            {
                if (o.MaxZ < z - SliceStep * 0.5f || o.MinZ > z + SliceStep * 0.5f || !o.Blocks(m)) continue;
                blocked.Add((o.MinX, o.MaxX));
                risky |= o.Kills(m);
            }
            if (blocked.Count == 0) { inWall = false; continue; }
            float middle = level.MiddleAt(z, 0f), half = level.RoadWidth * 0.5f;
            bool passable = WidestGap(middle - half, middle + half, blocked) >= BallRoom;
            if (!passable && !inWall) cost += Impassable;
            else if (passable && risky) cost += Risky * SliceStep;
            inWall = !passable;
        }
        return cost;
    }

    /// <summary>The widest stretch of [left, right] that none of the blocked ranges covers.</summary>
    public static float WidestGap(float left, float right, List<(float From, float To)> blocked)
    {
        blocked.Sort((a, b) => a.From.CompareTo(b.From));
        float widest = 0, at = left;
        foreach (var (f, t) in blocked)
        {
            if (f > at) widest = MathF.Max(widest, MathF.Min(f, right) - at);
            at = MathF.Max(at, t);
            if (at >= right) break;
        }
        if (right > at) widest = MathF.Max(widest, right - at);
        return widest;
    }
}
