using System.Diagnostics;
using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// The level objects under load, headless: a level shell with 20 lava vents round the ball (and a
/// launcher pool of 40 shells), 20 skulls launched one after another, 10 towers firing at a moving
/// target and 20 waypoint movers walking back and forth, all from their templates. The ball holds
/// still in the middle with its collider off, so nothing ends the run. Mean cost of one tick and the
/// bytes the main thread allocates per frame over half a minute after a warm-up; the skulls are
/// launched in that half minute, so their first launches are measured. Prints
/// <c>objects scene=… tick_ms=… alloc_bytes_per_frame=…</c>.
/// <para>
/// The warm-up is a minute of play and at least five seconds on the clock: by then the runtime has
/// compiled the frame's code to its final, optimised form (its tiered compiler works on the wall
/// clock, and the bench runs a minute of play in about a second, where the game takes a minute) and
/// the physics library's own lists have grown to what this scene needs. After only five seconds of
/// play most of a tick was still running code of the first compilation (two to three times slower),
/// which says nothing about the objects. The level must be running (no training panel, no pause, the
/// physics stepping): a held world would measure nothing.
/// </para>
/// </summary>
internal static class ObjectsBench
{
    const float Dt = 1f / 60f;
    // Warm-up: at least WarmupFrames and WarmupTime, at most MostWarmupFrames (the movers walk for 800 s).
    const int WarmupFrames = 3600, MostWarmupFrames = 30000, MeasureFrames = 1800;
    static readonly TimeSpan WarmupTime = TimeSpan.FromSeconds(5);
    const int Vents = 20, Shells = 40, Skulls = 20, Towers = 10, Movers = 20;
    const string SceneName = "ObjectsBench";

    public static int Run()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "rollmorph-bench-objects");
        using var runtime = BenchGame.Open(dataDir, seed: 7);
        classProcedures.SaveSafeLife(99);
        classProcedures.SetViewTrainingButtons(1);   // no training panel holding the level
        var skulls = new List<ControllerSkullShell>();
        GameObject? target = null;
        runtime.Scenes.Add(SceneName, scene => target = Build(runtime, scene, skulls));
        runtime.LoadSceneNow(SceneName);
        runtime.Tick(Dt);
        if (ControllerBall._ControllerBall is not { } ball) { Console.Error.WriteLine("objects: the level made no ball"); return 1; }
        // The ball stands in the middle of everything and touches nothing.
        ball.Body!.IsKinematic = true;
        if (ball.GetComponent<Collider>() is { } c) c.Enabled = false;

        int frame = 0;
        long warmupStart = Stopwatch.GetTimestamp();
        while (frame < WarmupFrames || (Stopwatch.GetElapsedTime(warmupStart) < WarmupTime && frame < MostWarmupFrames))
            Frame(runtime, target!, skulls, frame++);
        int measureStart = frame;
        if (ControllerGame._ControllerGame is { } game && game.GetPause() || runtime.Time.PhysicsPaused)
        {
            Console.Error.WriteLine("objects: the level is paused, so nothing would move");
            return 1;
        }
        long steps = runtime.Time.StepCount;
        var (ms, bytes) = BenchGame.MeasureTicks(MeasureFrames, i => Frame(runtime, target!, skulls, measureStart + i, measureStart));
        if (runtime.Time.StepCount - steps < MeasureFrames * Dt / runtime.Time.FixedDeltaTime * 0.9)
        {
            Console.Error.WriteLine("objects: the physics did not step through the run");
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant($"objects scene={SceneName} tick_ms={ms:F3} alloc_bytes_per_frame={bytes:F0}"));
        return 0;
    }

    static void Frame(Runtime runtime, GameObject target, List<ControllerSkullShell> skulls, int frame, int measureStart = int.MaxValue)
    {
        // The towers' target circles the ball; a skull is launched every 1.5 s during the measured half minute.
        float t = frame * Dt;
        target.Transform.Position = new Vector3(MathF.Cos(t * 0.5f) * 6f, 1f, MathF.Sin(t * 0.5f) * 6f);
        int launch = frame - measureStart;
        if (launch >= 0 && launch % 90 == 0 && launch / 90 < skulls.Count && ControllerBall._ControllerBall is { } ball)
            skulls[launch / 90].SetTarget(ball.Transform.Position);
        runtime.Tick(Dt);
    }

    static GameObject Build(Runtime runtime, Scene scene, List<ControllerSkullShell> skulls)
    {
        Template T(string name) => SceneFiles.LoadTemplate(runtime, name);
        GameObject Place(string name, Vector3 at, float yaw = 0) => runtime.Instantiate(T(name), at, MathUtil.Euler(0, yaw, 0));

        Place("Effects", Vector3.Zero);
        Place("GameController", Vector3.Zero);
        Place("LevelCamera", new Vector3(0, 7, -9));
        var start = scene.CreateObject("BallStart");
        start.Tag = "BallStartPosition";
        start.Transform.Position = new Vector3(0, 0.6f, 0);
        var floor = scene.CreateObject("Floor");
        floor.Tag = "Road";
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var launcher = scene.CreateObject("LavaLauncher");
        launcher.Transform.Position = new Vector3(0, -30, 0);
        var pool = new GameObject[Shells];
        for (int i = 0; i < Shells; i++)
        {
            pool[i] = runtime.Instantiate(T("LavaShell"), Vector3.Zero, Quaternion.Identity, launcher.Transform);
            pool[i].Name = "Shell" + i;
        }
        launcher.AddComponent<ControllerLavaShoting>()._shellsLava = pool;

        for (int i = 0; i < Vents; i++) Place("LavaVent", Ring(i, Vents, 10f));
        for (int i = 0; i < Skulls; i++)
        {
            var s = Place("SkullShell", Ring(i, Skulls, 14f), i * 360f / Skulls);
            skulls.Add(s.GetComponentInChildren<ControllerSkullShell>(includeInactive: true)!);
        }

        var targetObject = scene.CreateObject("TowerTarget");
        targetObject.AddComponent<RigidBody>().IsKinematic = true;
        targetObject.AddComponent<SphereCollider>().Radius = 0.5f;
        for (int i = 0; i < Towers; i++)
        {
            var tower = Place("Tower", Ring(i, Towers, 20f));
            tower.GetComponent<TargetBallInRange>()!.Enabled = false;
            tower.GetComponent<Tower>()!.target = targetObject;
        }

        for (int i = 0; i < Movers; i++)
        {
            var a = Ring(i, Movers, 30f);
            var b = a + new Vector3(0, 0, 6);
            var pa = scene.CreateObject("WaypointA" + i);
            pa.Transform.Position = a;
            var pb = scene.CreateObject("WaypointB" + i);
            pb.Transform.Position = b;
            var mover = scene.CreateObject("Mover" + i);
            mover.Transform.Position = a;
            mover.AddComponent<RigidBody>().IsKinematic = true;
            mover.AddComponent<BoxCollider>().Size = new Vector3(2, 0.4f, 2);
            var walk = mover.AddComponent<MoveToWayPoints>();
            walk.Speed = 3;
            // Back and forth for far longer than the run.
            walk.waypoints = Enumerable.Range(0, 400).Select(k => k % 2 == 0 ? pb.Transform : pa.Transform).ToArray();
        }
        return targetObject;
    }

    static Vector3 Ring(int i, int n, float radius)
    {
        float a = i * MathF.Tau / n;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }
}
