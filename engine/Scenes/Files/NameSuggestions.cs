namespace Rollmorph.Engine;

/// <summary>Finds the name a designer most likely meant, so a misspelt name fails with a hint.</summary>
internal static class NameSuggestions
{
    /// <summary>" (did you mean 'X'?)" or "" when nothing is close.</summary>
    public static string Hint(string wrong, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = string.Equals(Bare(k), Bare(wrong), StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, wrong);
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        int allowed = Math.Max(1, wrong.Length / 4);
        return best is not null && bestDistance <= allowed ? $" (did you mean '{best}'?)" : "";
    }

    static string Bare(string s) => s.TrimStart('_');

    // Levenshtein distance, ignoring case.
    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}
