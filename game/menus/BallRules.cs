using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// What one ball material meets in the game: its weight, the materials of the barriers it smashes and of those
/// that kill it, and the bridges (by template name) that hold it and those that give way under it.
/// </summary>
public sealed record BallRuleSummary(float Mass, IReadOnlyList<TypeMaterials> Smashes, IReadOnlyList<TypeMaterials> KilledBy,
                                     IReadOnlyList<string> CrossesBridges, IReadOnlyList<string> BreaksBridges);

/// <summary>
/// Reads the rules the help pages show from the game's own data: the ball's material table for the
/// weight, every template whose root is a barrier for the barrier lists (a barrier kills the ball
/// materials of its <c>_DestroyTypeMaterial</c> and is smashed by those of its <c>_DeathTypeMaterials</c>),
/// and every template whose root is a bridge for the bridge lists (<see cref="ControllerBridge.GivesWayUnder"/>).
/// A tumbleweed ball counts as paper in every rule.
/// </summary>
public static class BallRules
{
    public static BallRuleSummary For(Runtime runtime, TypeMaterials ball)
    {
        var row = BallMaterials.Of(ball);
        var counts = row?.CountsAs ?? ball;
        var smashes = new List<TypeMaterials>();
        var kills = new List<TypeMaterials>();
        var crosses = new List<string>();
        var breaks = new List<string>();
        foreach (var template in RuleTemplates(runtime))
        {
            if (template.Root.GetComponent<ControllerBarrier>() is { } barrier)
            {
                if (barrier._DeathTypeMaterials.Contains(counts) && !smashes.Contains(barrier._TypeMaterial)) smashes.Add(barrier._TypeMaterial);
                if (barrier._DestroyTypeMaterial.Contains(counts) && !kills.Contains(barrier._TypeMaterial)) kills.Add(barrier._TypeMaterial);
            }
            if (template.Root.GetComponent<ControllerBridge>() is { } bridge)
                (bridge.GivesWayUnder(counts) ? breaks : crosses).Add(template.Name);
        }
        return new BallRuleSummary(row?.Mass ?? 1f, smashes, kills, crosses, breaks);
    }

    /// <summary>Every template with a barrier or a bridge at its root, in file name order (templates are loaded once per run).</summary>
    static List<Template> RuleTemplates(Runtime runtime)
    {
        var found = new List<Template>();
        var folder = Path.Combine(runtime.Content.Root, "templates");
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            // Only files that mention a barrier or a bridge are loaded (the others can be large and are not needed here).
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            if (!text.Contains(nameof(ControllerBarrier), StringComparison.Ordinal)
                && !text.Contains(nameof(ControllerBridge), StringComparison.Ordinal)) continue;
            try
            {
                var template = SceneFiles.LoadTemplate(runtime, Path.GetFileNameWithoutExtension(file));
                if (template.Root.GetComponent<ControllerBarrier>() is not null || template.Root.GetComponent<ControllerBridge>() is not null)
                    found.Add(template);
            }
            catch (SceneFileException ex)
            {
                Log.Error($"Help: the template '{Path.GetFileName(file)}' is broken: {ex.Message}");
            }
        }
        return found;
    }
}
