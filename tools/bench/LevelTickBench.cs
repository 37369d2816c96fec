using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// A real level run headless, the ball steered towards the road's centre line by a held drag as a
/// player would: the mean cost of one tick (physics steps, contacts, updates, routines) and the bytes
/// the main thread allocates per frame over half a minute of play after a warm-up, pickups, gates,
/// smashed barriers and their debug lines included (steady rolling itself allocates nothing).
/// Prints <c>level scene=NAME tick_ms=… alloc_bytes_per_frame=…</c>.
/// </summary>
internal static class LevelTickBench
{
    const float Dt = 1f / 60f;
    const int WarmupFrames = 300, MeasureFrames = 1800;
    static readonly Vector2 PressPoint = new(640, 200);

    public static int Run(string scene)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-tick");
        using var runtime = BenchGame.Open(dataDir, seed: 7);
        var pointer = new ScriptedPointer();
        runtime.Pointer.Source = pointer;
        classProcedures.SaveSafeLife(99);
        classProcedures.SetViewTrainingButtons(1);   // a training panel would hold the level, and a held world measures nothing
        runtime.LoadSceneNow(scene);
        runtime.Tick(Dt);
        var road = runtime.FindComponent<LevelRoad>();
        pointer.Press(PressPoint.X, PressPoint.Y);

        for (int i = 0; i < WarmupFrames; i++) Frame(runtime, pointer, road);
        if (runtime.Time.PhysicsPaused)
        {
            Console.Error.WriteLine($"level: {scene} is paused, so nothing would move");
            return 1;
        }
        var (ms, bytes) = BenchGame.MeasureTicks(MeasureFrames, _ => Frame(runtime, pointer, road));
        Console.WriteLine(FormattableString.Invariant($"level scene={scene} tick_ms={ms:F3} alloc_bytes_per_frame={bytes:F0}"));
        return 0;
    }

    /// <summary>One frame: a drag up and towards the road's middle a little ahead, then the tick.</summary>
    static void Frame(Runtime runtime, ScriptedPointer pointer, LevelRoad? road)
    {
        if (ControllerBall._ControllerBall?.Body is { } body && road?.Line is { } line)
        {
            var p = body.Position;
            float aim = line.AtZ(p.Z + 4f).X - p.X;
            float up = body.Velocity.Z < 6f ? 10f : 4f;
            pointer.MoveTo(PressPoint.X + Math.Clamp(aim * 3f - body.Velocity.X, -8f, 8f), PressPoint.Y + up);
        }
        runtime.Tick(Dt);
        // A lost ball: the level restarts, as the player's press on the restart button would.
        if (ControllerBall._ControllerBall is null && ControllerGame._ControllerGame is { } game && !runtime.IsSceneLoadPending) game.RestartLevel();
    }
}
