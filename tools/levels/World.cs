/*
 * Turns a road length and a seed into the scenery of a drafted level, as JSON object text with one
 * string per scene object. Each world's Scenery function builds its Scatter entries at once and
 * chains on the Far and Every iterators, which run only as the result is enumerated. Those
 * iterators seed a new Random on each enumeration, so the same length and seed give the same text.
 * Strings are spliced in unescaped, so names and fragments must already be valid JSON.
 */
using System.Globalization;

namespace Rollmorph.Levels;

/// <summary>A world's look for drafted levels: its look file, sun, road template (null: the meadow road) and scenery.</summary>
public sealed record World(string Look, string Sun, string? Road, Func<float, int, IEnumerable<string>> Scenery)
{
    /// <summary>
    /// Invariant culture keeps a decimal comma out of the JSON. Only tenths survive: 0.22 is
    /// written as 0.2, and 4 as 4.
    /// </summary>
    static string F(float f) => MathF.Round(f, 1).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Verge props (flowers, pumpkins) stop this far before the road's end: none beyond the finish line, where they would peek over its banner.</summary>
    const float BeforeFinish = 12f;

    /// <summary>
    /// Templates go inside the brackets as they are, so each needs its own quotes. Extra continues
    /// the component's properties and must start with a comma.
    /// </summary>
    static string Scatter(string name, string templates, int seed, float density, float near, float far, string extra = "")
        => $"{{\"name\": \"{name}\", \"components\": [{{\"type\": \"Scatter\", \"_templates\": [{templates}], \"_seed\": {seed}, \"_density\": {F(density)}, \"_near\": {F(near)}, \"_far\": {F(far)}{extra}}}]}}";

    /// <summary>Big rounded shapes far out on both sides: hills, dunes.</summary>
    static IEnumerable<string> Far(string[] templates, float endZ, int seed, float height, float y = -8)
    {
        // The order of draws decides the layout: adding or moving one shifts every later shape.
        var r = new Random(seed);
        int i = 0;
        // Steps are 70 to 109 long, and the row runs on past the road's end so the horizon there
        // is not bare.
        for (float z = -20; z < endZ + 160; z += 70 + r.Next(40), i++)
        {
            // Side and template both follow i, so with two templates each side keeps one of them;
            // three templates mix. Height varies by 0.8 to 1.2: 18 gives about 14.4 to 21.6.
            float side = i % 2 == 0 ? -1 : 1, radius = 40 + r.Next(40);
            yield return $"{{\"template\": \"{templates[i % templates.Length]}\", \"position\": [{F(side * (80 + r.Next(80)))}, {F(y)}, {F(z)}], \"scale\": [{F(radius)}, {F(height * (0.8f + 0.4f * (float)r.NextDouble()))}, {F(radius)}]}}";
        }
    }

    /// <summary>
    /// Here extra continues the object itself, after its rotation, and again starts with a comma.
    /// </summary>
    static IEnumerable<string> Every(string template, float endZ, float step, float lateral, float y, int seed, string extra = "")
    {
        var r = new Random(seed);
        int i = 0;
        // The jitter goes into the written position, not into z, so spacing does not drift. With
        // endZ 300 and step 150, z takes 30, 180 and 330, giving three objects.
        for (float z = 30; z < endZ + 40; z += step, i++)
            yield return $"{{\"template\": \"{template}\", \"position\": [{F((i % 2 == 0 ? -1 : 1) * (lateral + r.Next(12)))}, {F(y)}, {F(z + r.Next(20))}], \"rotation\": [0, {r.Next(360)}, 0]{extra}}}";
    }

    /// <summary>
    /// Offsets on the seed give each scatter its own; clouds use seed + 5 so they do not repeat the
    /// barns' jitter.
    /// </summary>
    public static readonly World GreenRoad = new("GreenRoad", "Sun", null, (end, seed) =>
        new[]
        {
            Scatter("Trees", "\"TreeRound\", \"TreePine\", \"TreeBirch\"", seed, 0.5f, 13, 36, ", \"_weights\": [5, 2, 2.5], \"_spacing\": 3.5, \"_scale\": [0.86, 1.45]"),
            Scatter("Bushes", "\"Bush\"", seed + 1, 2.2f, 7, 12.5f, ", \"_spacing\": 2.5, \"_scale\": [0.81, 1.4]"),
            Scatter("Flowers", "\"FlowersCool\", \"FlowersWarm\"", seed + 2, 20, 2.45f, 3.05f, $", \"_onRoad\": true, \"_spacing\": 2, \"_scale\": [0.81, 1.2], \"_from\": -6, \"_to\": {F(end - BeforeFinish)}"),
            Scatter("Hay", "\"FieldHay\"", seed + 3, 0.05f, 16, 40),
        }
        .Concat(Every("Barn", end, 150, 30, -6, seed))
        .Concat(Far(["HillNear", "HillMid", "HillFar"], end, seed, 18))
        .Concat(Every("Cloud", end, 80, 40, 60, seed + 5, ", \"scale\": 2")));

    public static readonly World StoneBridge = new("StoneBridge", "SunOvercast", "RoadStoneBridge", (end, seed) =>
        new[]
        {
            Scatter("Boulders", "\"Boulder\"", seed, 0.5f, 8, 18, ", \"_spacing\": 4, \"_scale\": [0.7, 1.6]"),
            Scatter("Skerries", "\"Boulder\"", seed + 1, 0.1f, 22, 50, ", \"_spacing\": 6, \"_scale\": [1.6, 3]"),
        }
        .Concat(Far(["HillMid", "HillFar"], end, seed, 26))
        .Concat(Every("Cloud", end, 60, 30, 45, seed + 5, ", \"scale\": 2.6")));

    /// <summary>
    /// Dunes sit at -7 instead of Far's default -8.
    /// </summary>
    public static readonly World DesertRoad = new("DesertRoad", "SunDesert", "RoadDesert", (end, seed) =>
        new[]
        {
            Scatter("Cacti", "\"Cactus\"", seed, 0.22f, 10, 34, ", \"_spacing\": 4, \"_scale\": [0.8, 1.4]"),
            Scatter("Rocks", "\"Boulder\"", seed + 1, 0.08f, 10, 40, ", \"_spacing\": 6, \"_scale\": [0.5, 1.2]"),
        }
        .Concat(Far(["Dune", "DuneFar"], end, seed, 14, -7)));

    public static readonly World Lava = new("Lava", "SunDusk", "RoadLava", (end, seed) =>
        new[]
        {
            Scatter("Spires", "\"Spire\"", seed, 0.3f, 9, 36, ", \"_spacing\": 5, \"_scale\": [0.7, 1.8]"),
            Scatter("Rocks", "\"Boulder\"", seed + 1, 0.15f, 8, 30, ", \"_spacing\": 4, \"_scale\": [0.5, 1.1]"),
        }
        .Concat(Far(["NightHill"], end, seed, 30)));

    /// <summary>
    /// Temples and clouds share the step of 90, hence the same base z and side; their different
    /// seeds vary the offsets.
    /// </summary>
    public static readonly World Eldorado = new("Eldorado", "SunGolden", "RoadEldorado", (end, seed) =>
        new[]
        {
            Scatter("Palms", "\"Palm\"", seed, 0.45f, 8, 26, ", \"_spacing\": 3.5, \"_scale\": [0.9, 1.5]"),
            Scatter("Bushes", "\"Bush\"", seed + 1, 1.2f, 7, 14, ", \"_spacing\": 2.5"),
        }
        .Concat(Every("Temple", end, 90, 34, -6, seed))
        .Concat(Far(["JungleHill", "JungleHillFar"], end, seed, 24))
        .Concat(Every("Cloud", end, 90, 40, 60, seed + 5, ", \"scale\": 2")));

    /// <summary>
    /// The moon is a single hand-written object placed from the road's middle: an end of 300 puts
    /// it at z 310.
    /// </summary>
    public static readonly World Halloween = new("Halloween", "SunMoon", "RoadHalloween", (end, seed) =>
        new[]
        {
            Scatter("Graves", "\"Gravestone\"", seed, 0.6f, 6, 16, ", \"_spacing\": 2, \"_scale\": [0.8, 1.3]"),
            Scatter("DeadTrees", "\"DeadTree\"", seed + 1, 0.2f, 11, 34, ", \"_spacing\": 4, \"_scale\": [0.9, 1.6]"),
            Scatter("Pumpkins", "\"Pumpkin\"", seed + 2, 3.5f, 2.5f, 3.05f, $", \"_onRoad\": true, \"_spacing\": 4, \"_scale\": [0.7, 1.2], \"_from\": 6, \"_to\": {F(end - BeforeFinish)}"),
            $"{{\"template\": \"Moon\", \"position\": [-70, 75, {F(end * 0.5f + 160)}], \"scale\": 9}}",
        }
        .Concat(Far(["NightHill"], end, seed, 22)));
}
