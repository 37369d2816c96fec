using Rollmorph.Desktop;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Bench;

/// <summary>
/// A real level in the game window at 1280 × 720, uncapped, from its start view: the frame rate over
/// a few seconds after a warm-up (the game's memory is the <c>memory</c> case's). <c>level [SCENE ...] [--meshes]</c>
/// (default GreenRoad1); --meshes also lists the drawn meshes by triangle count on stderr.
/// </summary>
internal static class LevelBench
{
    const int Width = 1280, Height = 720;
    const double WarmupSeconds = 2, MeasureSeconds = 5;

    public static int Run(string[] args)
    {
        bool meshes = args.Contains("--meshes");
        var scenes = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).DefaultIfEmpty("GreenRoad1").ToArray();
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-level");
        var lines = new List<string>();
        using var window = GameWindow.Open(Width, Height, antialias: false);
        SetTargetFPS(0);
        ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        foreach (var scene in scenes)
        {
            using var runtime = BenchGame.Open(dataDir);
            runtime.LoadSceneNow(scene);
            using var loop = new FrameLoop(runtime);
            BenchGame.RunWindowFrames(loop, WarmupSeconds);
            var (frames, seconds) = BenchGame.RunWindowFrames(loop, MeasureSeconds);
            if (meshes) ListMeshes(loop.Renderer.List);
            lines.Add(FormattableString.Invariant($"level scene={scene} fps={frames / seconds:F1} triangles={loop.Renderer.Stats.Triangles}"));
        }
        foreach (var line in lines) Console.WriteLine(line);
        return 0;
    }

    static void ListMeshes(RenderList list)
    {
        foreach (var g in list.Opaque.Concat(list.Transparent).GroupBy(i => i.Mesh)
                     .OrderByDescending(g => g.Key.TriangleCount * g.Count()).Take(25))
            Console.Error.WriteLine($"  {g.Key.TriangleCount * g.Count(),7} tris  {g.Count(),4} x {g.Key.Name} ({g.Key.VertexCount} vertices, {g.Key.TriangleCount} triangles), {g.First().Material.Name}");
    }
}
