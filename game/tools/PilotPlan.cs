namespace Rollmorph.Game;

/// <summary>
/// Which material gates the pilot takes. Gates close together along z form a group (a choice);
/// for each group in turn the pilot weighs each gate (and keeping its material, when the gates leave
/// room to pass beside them) over the road up to the next group. It follows what the ball can reach
/// from where it passes the group, so lanes split by rails count apart: a stretch the material cannot
/// pass at all (a wall it neither smashes nor gets round, water that sinks it) costs far more than
/// obstacles it can steer around.
/// </summary>
public static class PilotPlan
{
    /// <summary>Gates closer than this along z are one choice.</summary>
    const float GroupSpan = 4f;
    const float SliceStep = 0.5f;
    /// <summary>Width a ball needs to get past, units.</summary>
    const float BallRoom = 1.3f;
    /// <summary>How far sideways the ball can move while it rolls one slice forward, units.</summary>
    const float Drift = 0.35f;
    const float Impassable = 1000f, Risky = 1f;
    /// <summary>What a unit of steering across to a gate costs, against gates that serve as well.</summary>
    const float Sideways = 0.05f;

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
        float x = level.MiddleAt(0f, 0f);
        for (int i = 0; i < groups.Count; i++)
        {
            float from = groups[i].Min(g => g.Z), to = i + 1 < groups.Count ? groups[i + 1].Min(g => g.Z) : level.EndZ + 5f;
            var beside = Beside(level, groups[i], from);
            float best = beside.Count > 0 ? Cost(level, m, from, to, beside) : float.MaxValue;
            PilotGate? pick = null;
            foreach (var g in groups[i])
            {
                // A change must pay for itself; of gates as good, the nearest to where the ball comes from.
                float cost = Cost(level, g.Material, from, to, [(g.X - g.HalfWidth, g.X + g.HalfWidth)]) + 0.01f + Sideways * MathF.Abs(g.X - x);
                if (cost < best) { best = cost; pick = g; }
            }
            if (pick is null) continue;
            chosen.Add(pick);
            m = pick.Material;
            x = pick.X;
        }
        return chosen;
    }

    /// <summary>The stretches of the road at z where a ball passes beside every gate of the group (none when they close the road).</summary>
    static List<(float From, float To)> Beside(PilotLevel level, List<PilotGate> group, float z)
    {
        float middle = level.MiddleAt(z, 0f), half = level.RoadWidth * 0.5f;
        var blocked = group.Select(g => (g.X - g.HalfWidth, g.X + g.HalfWidth)).ToList();
        return Free(middle - half, middle + half, blocked);
    }

    /// <summary>What a ball of material <paramref name="m"/> risks on the road from z <paramref name="from"/> to <paramref name="to"/>, setting off across <paramref name="startAt"/>.</summary>
    public static float Cost(PilotLevel level, TypeMaterials m, float from, float to, List<(float From, float To)>? startAt = null)
    {
        float cost = 0;
        var blocked = new List<(float From, float To)>();
        List<(float From, float To)>? reach = startAt;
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
            float middle = level.MiddleAt(z, 0f), half = level.RoadWidth * 0.5f;
            var free = Free(middle - half, middle + half, blocked);
            var next = reach is null ? free : free.Where(f => reach.Any(r => f.From < r.To + Drift && f.To > r.From - Drift)).ToList();
            if (next.Count == 0)
            {
                // Stuck here: count it once, then go on from wherever the road is open again.
                if (reach is null || reach.Count > 0) cost += Impassable;
                reach = free.Count > 0 ? free : [];
                continue;
            }
            if (risky) cost += Risky * SliceStep;
            reach = next;
        }
        return cost;
    }

    /// <summary>The stretches of [left, right] at least a ball wide that none of the blocked ranges covers.</summary>
    static List<(float From, float To)> Free(float left, float right, List<(float From, float To)> blocked)
    {
        blocked.Sort((a, b) => a.From.CompareTo(b.From));
        var free = new List<(float From, float To)>();
        float at = left;
        foreach (var (f, t) in blocked)
        {
            if (MathF.Min(f, right) - at >= BallRoom) free.Add((at, MathF.Min(f, right)));
            at = MathF.Max(at, t);
            if (at >= right) break;
        }
        if (right - at >= BallRoom) free.Add((at, right));
        return free;
    }
}
