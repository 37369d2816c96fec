using System.Globalization;
using System.Numerics;
using System.Text;
using Rollmorph.Game;

namespace Rollmorph.Levels;

/// <summary>
/// A level drafted as a run of beats along the road (straights, bends, hills, and what stands on
/// them: stars, obstacles, gates, walls, water, bridges, jumps), written out as a short level file
/// in the format of content/FORMAT.md. The file is the level from then on: edit it by hand.
/// </summary>
/// <summary>A lane of a fork: the gate at its mouth, what fills or closes it, the stars after it.</summary>
public sealed record Lane(TypeMaterials Gate, string Hazard, int Stars = 0);

public sealed class LevelPlan(string name, World world, string comment)
{
    const float ReachStep = 12f;
    readonly List<Vector3> points = [new(0, 0, -16), new(0, 0, -4), new(0, 0, 8)];
    readonly List<(float Z, Func<RoadCentreLine, string> Write)> placed = new();
    readonly List<Vector2> gaps = new(), bridges = new(), rivers = new();
    float x, y, z = 8f;

    public string Name => name;
    public float Width { get; set; } = 4.4f;
    /// <summary>The grass verge on each side of the asphalt (the road's default), which the ball may use.</summary>
    const float VergeWidth = 1f;

    /// <summary>Road onward by <paramref name="length"/>, drifting <paramref name="dx"/> sideways and <paramref name="dy"/> up by its end.</summary>
    public LevelPlan Road(float length, float dx = 0, float dy = 0)
    {
        int pieces = Math.Max(1, (int)MathF.Round(length / ReachStep));
        float x0 = x, y0 = y, z0 = z;
        for (int i = 1; i <= pieces; i++)
        {
            float t = i / (float)pieces, s = t * t * (3 - 2 * t);
            points.Add(new Vector3(x0 + dx * s, y0 + dy * (dy == 0 ? 0 : t), z0 + length * t));
        }
        (x, y, z) = (x0 + dx, y0 + dy, z0 + length);
        return this;
    }

    /// <summary>A hill: up by <paramref name="height"/> over a third, flat a third, down again.</summary>
    public LevelPlan Hill(float length, float height) => Road(length / 3, 0, height).Road(length / 3).Road(length / 3, 0, -height);

    float At(float ahead) => z + ahead;

    /// <summary>Places a template copy at (side offset from the road's middle, z ahead of the road's end so far).</summary>
    public LevelPlan Put(string template, float side, float ahead, string extra = "")
    {
        float at = At(ahead);
        placed.Add((at, line =>
        {
            var p = line.AtZ(at);
            return $"{{\"template\": \"{template}\", \"position\": [{F(p.X + side)}, {F(p.Y + Lift(template))}, {F(at)}]{extra}}}";
        }));
        return this;
    }

    /// <summary>
    /// A tower beside the road, turned by <paramref name="yaw"/>; where the road runs high above the
    /// ground (<see cref="GroundY"/>) it stands on a stone column reaching down to it.
    /// </summary>
    public LevelPlan Tower(float side, float ahead, float yaw)
    {
        float at = At(ahead);
        placed.Add((at, line =>
        {
            var p = line.AtZ(at);
            float drop = p.Y - GroundY;
            string column = p.Y < 0.5f ? "" : $", \"children\": [{{\"name\": \"Column\", \"position\": [0, {F(-drop * 0.5f)}, 0], \"components\": [{{\"type\": \"MeshRenderer\", \"Mesh\": {{\"primitive\": \"cylinder\", \"radius\": 0.85, \"height\": {F(drop)}, \"slices\": 12}}, \"Material\": \"GoldStoneBank\"}}]}}]";
            return $"{{\"template\": \"Tower\", \"position\": [{F(p.X + side)}, {F(p.Y)}, {F(at)}], \"rotation\": [0, {F(yaw)}, 0]{column}}}";
        }));
        return this;
    }

    /// <summary>The height of the ground below the road (the road's default).</summary>
    const float GroundY = -6f;

    /// <summary>Places a template copy <paramref name="dy"/> above (or below) the road's height there.</summary>
    public LevelPlan PutAt(string template, float side, float ahead, float dy, string extra = "")
    {
        float at = At(ahead);
        placed.Add((at, line =>
        {
            var p = line.AtZ(at);
            return $"{{\"template\": \"{template}\", \"position\": [{F(p.X + side)}, {F(p.Y + dy)}, {F(at)}]{extra}}}";
        }));
        return this;
    }

    /// <summary>
    /// Dark water across a gap in the road, <paramref name="channels"/> 16-unit channels long, with the
    /// white whale resting 6 down near its far end, facing the ball. It only swims straight at the ball
    /// while the ball floats, so it comes up as it closes in: with about 29 units of water in front of
    /// it the player sees its shape grow under the water for a second and its head break the surface
    /// just ahead of the ball; over a single channel, resting past its end, it reached the ball still
    /// deep and unseen.
    /// </summary>
    public LevelPlan WhaleWater(float ahead, int channels = 2)
    {
        float from = At(ahead), length = 16f * channels;
        gaps.Add(new Vector2(from, from + length));
        rivers.Add(new Vector2(from - 2, from + length + 2));
        for (int i = 0; i < channels; i++) Put("WaterChannel", 0, ahead + 8 + 16 * i, ", \"scale\": [1.07, 1, 1]");
        return PutAt("Whale", 0, ahead + length - WhaleBeforeEnd, -6, ", \"rotation\": [0, 180, 0]");
    }

    /// <summary>How far before the far end of its water the whale rests.</summary>
    const float WhaleBeforeEnd = 3f;

    /// <summary>Lava vents on both sides in turn every 8 units, and the level's launcher (one per level).</summary>
    public LevelPlan Vents(float ahead, int count)
    {
        if (!hasLauncher) PutAt("LavaLauncher", 0, ahead, -20);
        hasLauncher = true;
        for (int i = 0; i < count; i++) Put("LavaVent", i % 2 == 0 ? -6.8f : 6.8f, ahead + 8 * i);
        return this;
    }

    bool hasLauncher;

    /// <summary>How far above the road a template's origin goes: the obstacles placed by their centre.</summary>
    static float Lift(string template) => template switch { "Crate" => 0.5f, "HayBale" => 0.65f, "Log" => 0.36f, _ => 0f };

    /// <summary>Stars on the racing line: <paramref name="count"/> of them every 3.5 units from <paramref name="ahead"/>, weaving by <paramref name="weave"/>.</summary>
    public LevelPlan Stars(float ahead, int count, float side = 0, float weave = 0)
    {
        for (int i = 0; i < count; i++) Put("BonusStar", side + weave * MathF.Sin(i * 0.9f), ahead + 3.5f * i);
        return this;
    }

    /// <summary>A row across the whole road of one barrier kind, of pieces <paramref name="pieceWidth"/> wide.</summary>
    public LevelPlan Wall(string template, float ahead, float pieceWidth, float coverHalf = 3.3f)
    {
        int n = (int)MathF.Ceiling(2 * coverHalf / pieceWidth);
        float start = -(n - 1) * pieceWidth * 0.5f;
        for (int i = 0; i < n; i++) Put(template, start + pieceWidth * i, ahead);
        return this;
    }

    public LevelPlan Gate(TypeMaterials material, float ahead, float side = 0, float scaleX = 1, string? name = null, string? twin = null)
        => Put("GateMaterial", side, ahead, (name is null ? "" : $", \"name\": \"{name}\"")
            + $", \"fields\": {{\"_changeTypeMaterial\": \"{material}\"" + (twin is null ? "" : $", \"_twin\": {{\"ref\": \"Course/{twin}\"}}") + "}"
            + (scaleX == 1 ? "" : $", \"scale\": [{F(scaleX)}, 1, 1]"));

    int choices;

    /// <summary>
    /// Gates side by side across the road at <paramref name="ahead"/>, each <paramref name="width"/> wide at its x:
    /// a choice. They are twinned in a ring, so the ball takes one and all go (a ball on a seam does
    /// not change twice).
    /// </summary>
    public LevelPlan GateRow(float ahead, float width, params (TypeMaterials Material, float X)[] gates)
    {
        int row = ++choices;
        string Name(int i) => $"Choice{row}_{i}";
        for (int i = 0; i < gates.Length; i++)
            Gate(gates[i].Material, ahead, gates[i].X, width / 4.4f, Name(i), Name((i + 1) % gates.Length));
        return this;
    }

    /// <summary>A stretch with no road, paved with 4-unit tiles of a surface barrier (water, lava, quicksand) across its width.</summary>
    public LevelPlan Surface(string template, float ahead, int tiles)
    {
        // A pond runs on under the road as the world's river; so does lava where the world's rivers are lava. Sand does not.
        bool river = template == "BarrierWater" || (template == "BarrierLava" && world.Look == "Lava");
        float from = At(ahead), to = from + 4 * tiles;
        gaps.Add(new Vector2(from, to));
        if (river) rivers.Add(new Vector2(from - 3, to + 3));
        for (int i = 0; i < tiles; i++) Put(template, 0, ahead + 2 + 4 * i, ", \"scale\": [1.6, 1, 1]");
        return this;
    }

    /// <summary>A stretch with no road at all, for a set piece that fills it.</summary>
    public LevelPlan Gap(float ahead, float length)
    {
        float from = At(ahead);
        gaps.Add(new Vector2(from, from + length));
        return this;
    }

    /// <summary>A bridge that drops some balls (the wooden one drops heavy balls, the paper one all but paper), over a gap of its length.</summary>
    public LevelPlan CollapsingBridge(float ahead, string template = "BridgeWooden")
    {
        float from = At(ahead);
        gaps.Add(new Vector2(from, from + 7.6f));
        rivers.Add(new Vector2(from - 2, from + 9.6f));
        return Put(template, 0, ahead + 3.8f);
    }

    /// <summary>What fills a lane of a fork: a pool, a bridge or a deck across a gap, or an obstacle on the road.</summary>
    static readonly HashSet<string> GapFills = ["BarrierWater", "BarrierLava", "BarrierQuicksand", "BridgePaper", "BridgeWooden"];

    /// <summary>
    /// A fork: two or three lanes side by side, split by rails, each opened by its own gate (together
    /// the gates close the road, so the player picks one) and holding what rewards or punishes that
    /// gate's material: a wall only it smashes, a pool or a bridge only it crosses, or a trap. Stars
    /// sit in a lane after its hazard. When a lane is a pool or a bridge, the road has a gap there and
    /// the other lanes get a plank deck under their obstacle.
    /// </summary>
    public LevelPlan Fork(params Lane[] lanes)
    {
        const float gateAt = 8, hazardAt = 16, hazardLength = 8, laneEnd = 36;
        float usable = Width + 2 * VergeWidth, lane = usable / lanes.Length;
        bool gap = lanes.Any(l => GapFills.Contains(l.Hazard));
        if (gap)
        {
            float from = At(hazardAt);
            gaps.Add(new Vector2(from, from + hazardLength));
            rivers.Add(new Vector2(from - 2, from + hazardLength + 2));
        }
        float middle = hazardAt + hazardLength * 0.5f;
        GateRow(gateAt, lane, lanes.Select((l, i) => (l.Gate, -usable * 0.5f + lane * (i + 0.5f))).ToArray());
        for (int i = 0; i < lanes.Length; i++)
        {
            var l = lanes[i];
            float cx = -usable * 0.5f + lane * (i + 0.5f);
            switch (l.Hazard)
            {
                case "BarrierWater" or "BarrierLava" or "BarrierQuicksand":
                    Put(l.Hazard, cx, hazardAt + 2, $", \"scale\": [{F(lane / 4)}, 1, 1]").Put(l.Hazard, cx, hazardAt + 6, $", \"scale\": [{F(lane / 4)}, 1, 1]");
                    break;
                case "BridgePaper" or "BridgeWooden":
                    Put(l.Hazard, cx, middle, $", \"scale\": [{F(lane / 4.4f)}, 1, {F(hazardLength / 7.6f)}]");
                    break;
                default:
                    if (gap) Put("Deck", cx, middle, $", \"overrides\": [{{\"type\": \"BoxCollider\", \"Size\": [{F(lane)}, 0.3, {F(hazardLength)}]}}, {{\"type\": \"MeshRenderer\", \"Mesh\": {{\"primitive\": \"box\", \"size\": [{F(lane)}, 0.3, {F(hazardLength)}], \"worldUv\": true}}}}]");
                    LaneObstacle(l.Hazard, cx, lane, middle);
                    break;
            }
            if (l.Stars > 0) Stars(hazardAt + hazardLength + 2, l.Stars, cx);
        }
        for (int i = 1; i < lanes.Length; i++) Divider(-usable * 0.5f + lane * i, gateAt + 0.4f, laneEnd - gateAt);
        return Road(laneEnd + 8);
    }

    /// <summary>An obstacle closing a lane <paramref name="lane"/> wide: a row of crates, or one wall, spike bed or tornado fitted to it.</summary>
    void LaneObstacle(string template, float cx, float lane, float ahead)
    {
        float room = lane - 0.2f;
        switch (template)
        {
            case "Crate" or "HayBale":
                int n = (int)MathF.Ceiling(room / 1f);
                for (int k = 0; k < n; k++) Put(template, cx - room * 0.5f + 0.5f + (room - 1f) * k / Math.Max(1, n - 1), ahead);
                break;
            case "BarrierTornado" or "BarrierWeb":
                Put(template, cx, ahead);
                break;
            case "BarrierFireWall" or "BarrierIceWall" or "BarrierStoneWall" or "BarrierSpikes":
                Put(template, cx, ahead, $", \"scale\": [{F(room / 3f)}, 1, 1]");
                break;
            case "BarrierIronGate":
                Put(template, cx, ahead, $", \"scale\": [{F(room / 3.1f)}, 1, 1]");
                break;
            case "None":
                break;
            default:
                throw new ArgumentException($"no lane obstacle '{template}'");
        }
    }

    /// <summary>Guard rails end to end along a line <paramref name="side"/> from the road's middle, turned along the road: a lane's edge.</summary>
    public LevelPlan Divider(float side, float ahead, float length)
    {
        for (float d = 2.05f; d < length; d += 4.1f)
            Rail(At(ahead + d), side);
        return this;
    }

    /// <summary>One guard rail at <paramref name="at"/>, <paramref name="side"/> from the road's middle, turned along the road.</summary>
    void Rail(float at, float side) => placed.Add((at, line =>
    {
        var p = line.AtZ(at);
        var q = line.AtZ(at + 2f) - line.AtZ(at - 2f);
        float yaw = MathF.Atan2(q.X, q.Z) * 180f / MathF.PI;
        return $"{{\"template\": \"GuardRail\", \"position\": [{F(p.X + side)}, {F(p.Y)}, {F(at)}], \"rotation\": [0, {F(yaw)}, 0]}}";
    }));

    /// <summary>A fixed wooden bridge over a river.</summary>
    public LevelPlan Bridge(float ahead, float length)
    {
        float from = At(ahead);
        bridges.Add(new Vector2(from, from + length));
        rivers.Add(new Vector2(from + 3, from + length - 3));
        return this;
    }

    /// <summary>A jump pad and the gap it throws the ball over.</summary>
    public LevelPlan Jump(float ahead, float gap, float side = 0)
    {
        Put("JumpPad", side, ahead);
        float from = At(ahead + 2.5f);
        gaps.Add(new Vector2(from, from + gap));
        return this;
    }

    /// <summary>Guard rails along both edges from <paramref name="ahead"/> for <paramref name="length"/>, turned along the road.</summary>
    public LevelPlan Rails(float ahead, float length, bool left = true, bool right = true)
    {
        for (float d = 0; d < length; d += 4.2f)
        {
            float at = At(ahead + d);
            foreach (var (on, side) in new[] { (left, -1f), (right, 1f) })
            {
                if (on) Rail(at, side * (Width * 0.5f + 0.75f));
            }
        }
        return this;
    }

    /// <summary>Writes the level file: shell, road, finish, placed objects, the world's scenery.</summary>
    public string Write()
    {
        Road(24);
        float finishZ = z - 10;
        var line = new RoadCentreLine(points);
        var sb = new StringBuilder();
        sb.Append("// ").Append(comment).Append('\n');
        sb.Append("{\n  \"scene\": \"").Append(name).Append("\",\n  \"settings\": { \"look\": \"").Append(world.Look).Append("\" },\n  \"objects\": [\n");
        foreach (var shell in new[] { "{\"template\": \"Services\"}", "{\"template\": \"SceneFlow\"}", "{\"template\": \"GameController\"}",
                     "{\"template\": \"LevelCamera\", \"position\": [0, 7, -9], \"overrides\": [{\"type\": \"Camera\", \"Far\": 200}]}",
                     $"{{\"template\": \"{world.Sun}\"}}", "{\"template\": \"Effects\"}", "{\"name\": \"BallStart\", \"tag\": \"BallStartPosition\", \"position\": [0, 0.6, 0]}" })
            sb.Append("    ").Append(shell).Append(",\n");
        sb.Append("\n    // The road: one centre line.\n");
        var fields = new List<string> { $"\"_points\": [{string.Join(", ", points.Select(V))}]" };
        if (Width != 4.4f) fields.Add($"\"_width\": {F(Width)}");
        if (bridges.Count > 0) fields.Add($"\"_bridges\": [{string.Join(", ", bridges.Select(R))}]");
        if (gaps.Count > 0) fields.Add($"\"_gaps\": [{string.Join(", ", gaps.Select(R))}]");
        if (rivers.Count > 0) fields.Add($"\"_rivers\": [{string.Join(", ", rivers.Select(R))}]");
        sb.Append(world.Road is null
            ? $"    {{\"name\": \"Road\", \"components\": [{{\"type\": \"LevelRoad\",\n      {string.Join(",\n      ", fields)}}}]}},\n"
            : $"    {{\"template\": \"{world.Road}\", \"fields\": {{\n      {string.Join(",\n      ", fields)}}}}},\n");
        sb.Append($"    {{\"template\": \"Finish\", \"position\": [{F(line.AtZ(finishZ).X)}, {F(line.AtZ(finishZ).Y)}, {F(finishZ)}]}},\n");
        sb.Append("\n    // What stands on the road, in order along it.\n    {\"name\": \"Course\", \"children\": [\n");
        sb.Append(string.Join(",\n", placed.OrderBy(p => p.Z).Select(p => "      " + p.Write(line))));
        sb.Append("\n    ]},\n\n    // The world around the road.\n    {\"name\": \"Scenery\", \"children\": [\n");
        sb.Append(string.Join(",\n", world.Scenery(z, Seed()).Select(s => "      " + s)));
        sb.Append("\n    ]}\n  ]\n}\n");
        return sb.ToString();
    }

    int Seed() => name.Aggregate(17, (h, c) => h * 31 + c) & 0x7FFF;

    static string F(float f) => MathF.Round(f, 2).ToString("0.##", CultureInfo.InvariantCulture);
    static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";
    static string R(Vector2 r) => $"[{F(r.X)}, {F(r.Y)}]";
}
