using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// A look at a level where it matters: <c>level-shot FILE.png LEVEL Z [WIDTHxHEIGHT] [EN|RU]
/// [scale=PERCENT] [click=|show=|focus=PATH ...]</c> plays the level under the pilot (ticked without
/// drawing) until the ball has passed z = Z, runs the steps (see <see cref="ShotOptions"/>), then
/// draws that frame in the window and saves it.
/// </summary>
internal static class LevelShot
{
    public static int Run(string[] args)
    {
        if (args.Length < 4 || !float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out float z))
        {
            Console.Error.WriteLine("usage: bench level-shot FILE.png LEVEL Z [WxH] [EN|RU] [scale=PERCENT] [click=PATH ...]");
            return 2;
        }
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-shot-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        // A fixed seed: effects scatter the same way in every run, so two builds' shots compare pixel by pixel.
        using var runtime = BenchGame.Open(dataDir, seed: 1);
        PilotProfile.Prepare(args[2]);
        var options = ShotOptions.Parse(args.Skip(4));
        if (!options.Apply(runtime)) return 2;
        // The pilot presses at a fixed point, which a large UI scale covers with the perk buttons.
        runtime.Ui.UiScale = 1f;
        using var window = GameWindow.Open(options.Width, options.Height, antialias: false);
        using var loop = new FrameLoop(runtime);
        if (options.WholeShadows && loop.Renderer.List.ShadowCache is { } cache) cache.DrawWholeEveryFrame = true;
        BenchGame.PlayTo(runtime, args[2], z);
        loop.RunFrame(1f / 60f);
        runtime.Pointer.Source = null;
        runtime.Ui.UiScale = options.ScalePercent / 100f;
        if (!options.RunSteps(runtime, loop)) return 1;
        var error = loop.RunFrame(1f / 60f, args[1]);
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        if (error is not null) { Console.Error.WriteLine(error); return 1; }
        return 0;
    }
}
