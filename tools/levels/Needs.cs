using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Levels;

/// <summary>
/// "needs": for every level, the ball materials its gates call for. Each group of gates (a gate
/// across the road, or gates side by side) is weighed as the pilot weighs it, over the road to the
/// next group: a material is needed there when its gate is the only way on, neither another gate of
/// the group nor the material the ball already has getting through. Prints
/// "level name=Lava6 needs=Lava,Water choices=Lava|(Fire) Water|(Ice)" per level (a choice lists its
/// gates left to right, a gate that leads nowhere in brackets) and then, per material, the levels that need it.
/// </summary>
public static class Needs
{
    const float GroupSpan = 4f, Impassable = 1000f;

    public static int Run(string content, string root, List<string> levels)
    {
        var byMaterial = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in levels)
        {
            var dir = Path.Combine(root, "needs-" + name);
            Directory.CreateDirectory(dir);
            using var runtime = new Runtime(new RuntimeOptions { ContentDir = content, DataDir = dir, LogToFile = false, LogToStderr = false });
            SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
            GameSetup.Configure(runtime);
            PilotProfile.Prepare(name);
            runtime.LoadSceneNow(name);
            runtime.Tick(1f / 60f);
            var choices = new List<string>();
            var needs = For(PilotLevel.Read(runtime), ControllerBall._ControllerBall?._TypeMaterial ?? TypeMaterials.Rubber, choices);
            Console.WriteLine($"level name={name} needs={string.Join(",", needs)} choices={string.Join(" ", choices)}");
            foreach (var m in needs.Distinct()) (byMaterial.TryGetValue(m.ToString(), out var l) ? l : byMaterial[m.ToString()] = new()).Add(name);
        }
        foreach (var m in Enum.GetValues<TypeMaterials>().Where(m => BallMaterials.Of(m) is { } row && row.CountsAs == m && m != TypeMaterials.Indestructible))
            Console.WriteLine($"material {m} needed_in={(byMaterial.TryGetValue(m.ToString(), out var l) ? string.Join(",", l) : "none")}");
        return 0;
    }

    /// <summary>The materials the level's gate groups call for, in order along the road.</summary>
    static List<TypeMaterials> For(PilotLevel level, TypeMaterials start, List<string> choices)
    {
        var groups = new List<List<PilotGate>>();
        foreach (var g in level.Gates.OrderBy(g => g.Z))
        {
            if (groups.Count == 0 || g.Z - groups[^1][^1].Z > GroupSpan) groups.Add(new List<PilotGate>());
            groups[^1].Add(g);
        }
        var needs = new List<TypeMaterials>();
        var m = start;
        for (int i = 0; i < groups.Count; i++)
        {
            float from = groups[i].Min(g => g.Z), to = i + 1 < groups.Count ? groups[i + 1].Min(g => g.Z) : level.EndZ + 5f;
            var through = groups[i].Where(g => PilotPlan.Cost(level, g.Material, from, to, [(g.X - g.HalfWidth, g.X + g.HalfWidth)]) < Impassable).ToList();
            bool keeping = PilotPlan.Cost(level, m, from, to) < Impassable;
            var ways = through.Select(g => PilotObstacle.BallRule(g.Material)).Distinct().ToList();
            if (!keeping && ways.Count == 1) needs.Add(through[0].Material);
            if (groups[i].Count > 1) choices.Add(string.Join("|", groups[i].OrderBy(g => g.X).Select(g => through.Contains(g) ? g.Material.ToString() : "(" + g.Material + ")")));
            // Go on as the ball most likely does: the first gate that gets through, else the first gate.
            m = (through.FirstOrDefault() ?? groups[i][0]).Material;
        }
        return needs;
    }
}
