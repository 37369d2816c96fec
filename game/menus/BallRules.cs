using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>What one ball material meets in the game: its weight, and the materials of the barriers it smashes and of those that kill it.</summary>
public sealed record BallRuleSummary(float Mass, IReadOnlyList<TypeMaterials> Smashes, IReadOnlyList<TypeMaterials> KilledBy);

/// <summary>
/// Reads the rules the help pages show from the game's own data: the ball's material table for the
/// weight, and every template whose root is a barrier for the lists (a barrier kills the ball
/// materials of its <c>_DestroyTypeMaterial</c> and is smashed by those of its <c>_DeathTypeMaterials</c>).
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
        foreach (var barrier in Barriers(runtime))
        {
            if (barrier._DeathTypeMaterials.Contains(counts) && !smashes.Contains(barrier._TypeMaterial)) smashes.Add(barrier._TypeMaterial);
            if (barrier._DestroyTypeMaterial.Contains(counts) && !kills.Contains(barrier._TypeMaterial)) kills.Add(barrier._TypeMaterial);
        }
        return new BallRuleSummary(row?.Mass ?? 1f, smashes, kills);
    }

    /// <summary>The barrier of every template that has one at its root (templates are loaded once per run).</summary>
    static List<ControllerBarrier> Barriers(Runtime runtime)
    {
        var found = new List<ControllerBarrier>();
        var folder = Path.Combine(runtime.Content.Root, "templates");
        if (!Directory.Exists(folder)) return found;
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            // Only files that mention a barrier are loaded (the others can be large and are not needed here).
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            if (!text.Contains(nameof(ControllerBarrier), StringComparison.Ordinal)) continue;
            try
            {
                var template = SceneFiles.LoadTemplate(runtime, Path.GetFileNameWithoutExtension(file));
                if (template.Root.GetComponent<ControllerBarrier>() is { } barrier) found.Add(barrier);
            }
            catch (SceneFileException ex)
            {
                Log.Error($"Help: the barrier template '{Path.GetFileName(file)}' is broken: {ex.Message}");
            }
        }
        return found;
    }
}
