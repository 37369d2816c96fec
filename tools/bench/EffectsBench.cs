using System.Diagnostics;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>
/// Cost of simulating particle effects per frame: every game effect placed several times, each
/// shown again as soon as it finishes (so all are always playing), 60 frames a second. Reports the
/// median frame time, the live particles, the bytes allocated per steady frame, and how long the
/// sprite sheet takes to paint.
/// </summary>
public static class EffectsBench
{
    const int WarmFrames = 300;
    const int TimedFrames = 1200;

    public static int Run()
    {
        Game.GameArt.Register();   // the game's presets name its picture sprites
        var sheet = Stopwatch.StartNew();
        _ = ParticleSprites.Atlas;
        sheet.Stop();
        Console.WriteLine($"sprite sheet: {sheet.Elapsed.TotalMilliseconds:F1} ms for {ParticleSprites.Atlas.Width}x{ParticleSprites.Atlas.Height}");

        foreach (int copies in new[] { 1, 4, 16 })
        {
            using var rt = new Runtime(new RuntimeOptions { LogToFile = false, LogToStderr = false, RandomSeed = 1, DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-fx") });
            rt.Scenes.Add("Bench", _ => { });
            rt.LoadSceneNow("Bench");
            var library = EffectLibrary.For(rt.Content);
            if (library.Names.Count == 0)
            {
                Console.Error.WriteLine($"bench effects: no effect presets under {rt.Content.Root}");
                return 1;
            }
            var effects = new List<ParticleEffect>();
            foreach (var name in library.Names)
                for (int c = 0; c < copies; c++)
                    effects.Add(ParticleEffect.CreateSwitchedOff(rt.ActiveScene, name, library.Get(name)));

            var times = new double[TimedFrames];
            long particles = 0;
            for (int f = 0; f < WarmFrames; f++) Frame(rt, effects);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < TimedFrames; f++)
            {
                long start = Stopwatch.GetTimestamp();
                Frame(rt, effects);
                times[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                foreach (var fx in effects) particles += fx.ParticleCount;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Console.WriteLine($"{effects.Count,4} effects: median {times[TimedFrames / 2]:F3} ms, p95 {times[TimedFrames * 95 / 100]:F3} ms per frame, " +
                              $"{particles / TimedFrames} live particles, {allocated / TimedFrames} B allocated per frame");
        }
        return 0;
    }

    static void Frame(Runtime rt, List<ParticleEffect> effects)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            var fx = effects[i];
            if (fx.GameObject.ActiveSelf) continue;
            fx.Transform.Position = new Vector3(i % 10, 0, i / 10);
            fx.GameObject.SetActive(false);
            fx.GameObject.SetActive(true);
        }
        rt.Tick(1 / 60f);
    }
}
