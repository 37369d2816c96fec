/*
 * Picks one benchmark or screenshot tool by the first argument and returns its result as the
 * process exit code. The heap is configured before any of them runs, and a missing or unknown name
 * prints the usage and gives 2.
 */
namespace Rollmorph.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The C heap set up as the game's own process has it, so the benchmarks run in this process measure what a player gets.
        Rollmorph.Desktop.NativeHeap.Configure();
        // With no arguments the name is empty and falls to the default case. Tools given args get
        // the whole array, their own name still at index 0, so they read their options from index
        // 1.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "engine":
                return EngineBench.Run();
            case "ui":
                return UiBench.Run(args);
            case "render":
                return RenderBench.Run(args);
            // The headless tick takes the first argument without a leading -- as its scene, or
            // GreenRoad1 if there is none. If it fails, the windowed part is skipped and the exit
            // code is 1.
            case "level":
                // The headless tick first: it needs no display.
                if (LevelTickBench.Run(args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "GreenRoad1") != 0) return 1;
                return LevelBench.Run(args);
            case "memory":
                return MemoryBench.Run(args);
            case "level-shot":
                return LevelShot.Run(args);
            case "levels":
                return LevelsBench.Run(args);
            case "shadow-cache":
                return ShadowCacheBench.Run(args);
            case "frame-cost":
                return FrameCost.Run(args);
            case "trim-cost":
                return TrimCost.Run(args);
            case "play-shot":
                return PlayShot.Run(args);
            case "render-shot":
                return RenderShot.Run(args);
            case "startup":
                return StartupBench.Run(args);
            case "startup-child":
                return StartupBench.RunChild(args);
            case "switch":
                // The flag counts wherever it stands among the arguments.
                return StartupBench.RunSwitch(args.Contains("--trimmed"));
            case "menu-shot":
                return MenuShot.Run(args);
            case "audio":
                return AudioBench.Run();
            case "sound-review":
                return SoundReview.Run(args);
            case "effects":
                return EffectsBench.Run();
            case "draw-cost":
                return DrawCostBench.Run(args);
            case "objects":
                return ObjectsBench.Run();
            default:
                Console.Error.WriteLine("usage: bench engine|ui|render|render-shot|menu-shot|startup|switch|level|levels|shadow-cache|frame-cost|trim-cost|memory|level-shot|play-shot|audio|sound-review|effects|objects");
                return 2;
        }
    }
}
