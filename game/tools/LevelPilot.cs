using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Plays the current level the way a player does, through the pointer: one press low in the
/// middle of the screen, then a drag held towards where the ball should roll; after a lost ball a
/// tap on the restart button. It reads the level's own data (the road's line, the gates and their
/// materials, the obstacles and what they kill or are smashed by) to choose its gates and its
/// line, and looks at the road ahead by casting rays down across it. Set it as the runtime's
/// pointer source; it works in the window and headless alike.
/// </summary>
public sealed class LevelPilot : IPointerSource
{
    /// <summary>Where the press happens (pixels, y up): low in the middle, away from the HUD buttons.</summary>
    static readonly Vector2 PressPoint = new(640, 200);
    /// <summary>The speed a careful player keeps, so the ball stays in front of the camera, units per second.</summary>
    const float CruiseSpeed = 6.5f;
    /// <summary>Drag length for the cruise speed, how much longer it gets per unit per second too slow, and its bounds.</summary>
    const float CruiseDrag = 4f, DragPerMissingSpeed = 4f, MinDrag = 1.5f, MaxDrag = 40f;
    /// <summary>Sideways speed wanted per unit of distance from the target line, 1/s, and its limit.</summary>
    const float Gain = 1.6f, MaxSideSpeed = 4f;
    /// <summary>Half the ball's width plus a margin, kept from road edges and obstacles.</summary>
    const float Clearance = 0.9f;
    const float ScanHalfWidth = 8.5f, ScanStep = 0.25f;
    /// <summary>Frames between two looks at the road (a player's reaction time, and fewer ray casts).</summary>
    const int FramesPerLook = 3;
    /// <summary>Frames between two readings of the level's objects (a player keeps an eye on what moves).</summary>
    const int FramesPerReread = 30;
    /// <summary>The ball counts sideways drag this many times more than upward drag.</summary>
    const float SidewaysDragWeight = 1.7f;
    /// <summary>How far before a gate it wants the pilot starts lining up for it, beyond its look ahead.</summary>
    const float GateNotice = 6f, HeavyGateNotice = 28f, HeavyMass = 10f;

    /// <summary>Extra speed asked for while a tower's bolt is after the ball, units per second.</summary>
    const float Hurry = 1.5f;
    /// <summary>How much faster than wanted the ball may roll before the pilot drags back to brake, units per second.</summary>
    const float BrakeMargin = 0.4f;

    readonly Runtime runtime;
    readonly PilotTiming timing = new();
    readonly List<(float From, float To)> free = new();
    readonly List<float> roadXs = new();
    readonly List<(float From, float To)> blocked = new();

    /// <summary>A run ends after this many lost balls, or this much game time, unfinished.</summary>
    public const int MaxBallsLost = 5;
    public const double MaxSeconds = 300;

    Scene? scene;
    PilotLevel? level;
    HashSet<PilotGate> chosen = new();
    ControllerBall? steered;
    bool wasHeld, tapUp;
    int frame;
    double? startedAt;

    int startStars;
    bool reported;

    public LevelPilot(Runtime runtime) => this.runtime = runtime;

    /// <summary>Called once with the run's line when the run is over (finished and back at the selection, or given up); then the game is asked to quit.</summary>
    public Action<string>? OnDone { get; set; }

    /// <summary>
    /// "level name=GreenRoad3 finished=yes seconds=63.2 lives_spent=0 stars=2": game seconds from the
    /// first press to the finish, balls lost, stars gained in the run.
    /// </summary>
    public string ResultLine(int stars) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"level name={LevelName ?? runtime.ActiveScene.Name} finished={(FinishSeconds is null ? "no" : "yes")} seconds={FinishSeconds ?? runtime.Time.TimeSinceStart - (startedAt ?? 0):0.0} lives_spent={BallsLost} stars={stars}");

    void CheckDone()
    {
        if (reported || OnDone is null) return;
        bool backAtSelection = FinishSeconds is not null && runtime.ActiveScene.Name != LevelName;
        bool givenUp = BallsLost >= MaxBallsLost || (startedAt is double t && runtime.Time.TimeSinceStart - t > MaxSeconds)
                       || ControllerGame._ControllerGame is { DelayStartGameRunning: true };
        if (!backAtSelection && !givenUp) return;
        reported = true;
        OnDone(ResultLine(classProcedures.GetSafeStar() - startStars));
        runtime.Quit();
    }

    /// <summary>The level being played: the first level scene the pilot met.</summary>
    public string? LevelName { get; private set; }
    /// <summary>Game seconds from the first press to the finish; null until the finish.</summary>
    public double? FinishSeconds { get; private set; }
    /// <summary>Balls lost in the level.</summary>
    public int BallsLost { get; private set; }
    /// <summary>The x the pilot steered towards in the last look.</summary>
    public float TargetX { get; private set; }

    public PointerSample Sample()
    {
        var current = runtime.ActiveScene;
        if (current != scene)
        {
            scene = current;
            level = null;
            steered = null;
            if (LevelName is null && GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(current.Name)) is not null) LevelName = current.Name;
        }
        CheckDone();
        var game = ControllerGame._ControllerGame;
        var ball = ControllerBall._ControllerBall;
        if (game is not null && game.LevelFinished && FinishSeconds is null && startedAt is double t0)
            FinishSeconds = runtime.Time.TimeSinceStart - t0;
        if (steered is not null && ball != steered && game is { LevelFinished: false }) BallsLost++;
        if (ball != steered) steered = null;

        if (ball?.Body is { } body && game is { LevelFinished: false })
        {
            if (steered is null)
            {
                steered = ball;
                return Press(PressPoint);
            }
            return Hold(Steer(body, ball._TypeMaterial));
        }
        if (game?._buttonRestartGame is { } restart && restart.GameObject.ActiveInHierarchy && restart.Interactable
            && restart.GameObject.GetComponent<UiRect>() is { } rect && !rect.Box.IsEmpty)
            return Tap(rect.Box.Center);
        return Release();
    }

    PointerSample Press(Vector2 at)
    {
        wasHeld = true;
        if (startedAt is null)
        {
            startedAt = runtime.Time.TimeSinceStart;
            startStars = classProcedures.GetSafeStar();
        }
        return new PointerSample { Down = true, PressedSinceLast = true, Position = at };
    }

    PointerSample Hold(Vector2 at)
    {
        wasHeld = true;
        return new PointerSample { Down = true, Position = at };
    }

    PointerSample Release()
    {
        wasHeld = false;
        return new PointerSample { Down = false, Position = PressPoint };
    }

    /// <summary>A press on a button this frame, let go the next.</summary>
    PointerSample Tap(Vector2 at)
    {
        if (wasHeld || tapUp)
        {
            tapUp = false;
            wasHeld = false;
            return new PointerSample { Down = false, Position = at };
        }
        tapUp = true;
        return new PointerSample { Down = true, PressedSinceLast = true, Position = at };
    }

    Vector2 Steer(RigidBody body, TypeMaterials material)
    {
        if (level is null)
        {
            level = PilotLevel.Read(runtime);
            chosen = PilotPlan.Choose(level, material);
        }
        else if (frame % FramesPerReread == 0) level = PilotLevel.Read(runtime); // movers, slides and smashed barriers: where things are now
        var p = body.Position;
        var v = body.Velocity;
        timing.Observe(level);
        float ahead = 3f + 0.5f * MathF.Max(v.Z, 0f);
        if (frame++ % FramesPerLook == 0)
        {
            TargetX = ChooseTarget(level, p, ahead, material);
            want = timing.WantedSpeed(level, p, v.Z, CruiseSpeed);
            if (want >= CruiseSpeed && steered is { } ball && timing.Chased(runtime, ball.GameObject, p)) want = CruiseSpeed + Hurry;
            if (Trace && frame % 15 == 1) Log.Info($"Pilot z={p.Z:0.0} x={p.X:0.0} vz={v.Z:0.0} want={want:0.0} target={TargetX:0.0} {material}");
        }
        // Roll towards (side, wanted speed): the drag points that way; its length sets the speed. Too fast: drag back.
        float side = Math.Clamp(Gain * (TargetX - p.X), -MaxSideSpeed, MaxSideSpeed);
        float speed = new Vector2(v.X, v.Z).Length();
        var heading = Vector2.Normalize(new Vector2(side, MathF.Max(want, 1f)));
        if (v.Z > want + BrakeMargin)
        {
            float back = Math.Clamp(CruiseDrag * 0.5f + DragPerMissingSpeed * (v.Z - want), MinDrag, MaxDrag);
            return new Vector2(PressPoint.X + heading.X * CruiseDrag / SidewaysDragWeight, PressPoint.Y - back);
        }
        float length = Math.Clamp(CruiseDrag + DragPerMissingSpeed * (want - speed), MinDrag, MaxDrag);
        return new Vector2(PressPoint.X + heading.X * length / SidewaysDragWeight, PressPoint.Y + heading.Y * length);
    }

    float want = CruiseSpeed;
    static readonly bool Trace = Environment.GetEnvironmentVariable("ROLLMORPH_PILOT_TRACE") == "1";

    float ChooseTarget(PilotLevel level, Vector3 ball, float ahead, TypeMaterials material)
    {
        blocked.Clear();
        PilotGate? wanted = null;
        float notice = (BallMaterials.Of(material)?.Mass ?? 1f) >= HeavyMass ? HeavyGateNotice : GateNotice;
        foreach (var o in level.Obstacles)
            if (o.MaxZ > ball.Z + 0.3f && o.MinZ < ball.Z + ahead + 2f && o.Blocks(material)) blocked.Add((o.MinX - Clearance, o.MaxX + Clearance));
        foreach (var g in level.Gates)
        {
            if (g.Gate.IsDestroyed || g.Z < ball.Z - 0.5f) continue;
            // Line up for a gate wanted a little before it (a heavy ball, which steers slowly, well before); keep off the others when near.
            if (chosen.Contains(g)) { if (g.Z <= ball.Z + ahead + notice) wanted ??= g; continue; }
            if (g.Z > ball.Z + ahead + 6f) continue;
            blocked.Add((g.X - g.HalfWidth - Clearance, g.X + g.HalfWidth + Clearance));
        }
        FindRoad(level, ball, ball.Z + ahead, material);
        if (free.Count == 0) FindRoad(level, ball, ball.Z + 1f, material);
        if (free.Count == 0) return wanted?.X ?? ball.X;
        // The free stretch nearest to the gate wanted, else to where the ball is, aiming at its middle.
        float aim = wanted?.X ?? ball.X;
        float best = float.MaxValue, target = ball.X;
        foreach (var (from, to) in free)
        {
            float near = Math.Clamp(aim, from, to);
            float cost = MathF.Abs(near - aim) - (wanted is null ? 0.1f * (to - from) : 0f);
            if (cost < best) { best = cost; target = wanted is null ? (from + to) * 0.5f : near; }
        }
        return target;
    }

    void FindRoad(PilotLevel level, Vector3 ball, float z, TypeMaterials material)
    {
        free.Clear();
        roadXs.Clear();
        float middle = level.MiddleAt(z, ball.X);
        for (float x = middle - ScanHalfWidth; x <= middle + ScanHalfWidth; x += ScanStep)
        {
            if (!runtime.Physics.Raycast(new Vector3(x, ball.Y + 6f, z), -Vector3.UnitY, 14f, out var hit)) continue;
            if (hit.Normal.Y < 0.9f || !IsGround(hit.GameObject, material)) continue;
            if (IsBlocked(x)) continue;
            roadXs.Add(x);
        }
        int i = 0;
        while (i < roadXs.Count)
        {
            int j = i;
            while (j + 1 < roadXs.Count && roadXs[j + 1] - roadXs[j] < ScanStep * 1.5f) j++;
            float from = roadXs[i] + Clearance - ScanStep, to = roadXs[j] - Clearance + ScanStep;
            if (to >= from) free.Add((from, to));
            i = j + 1;
        }
    }

    /// <summary>Road, a deck, or a surface the ball of this material rolls on safely (water for wood); or an obstacle it smashes.</summary>
    static bool IsGround(GameObject go, TypeMaterials material)
    {
        if (go.Tag == "Road") return true;
        if (go.GetComponent<ControllerBarrier>() is not { } barrier) return false;
        var rule = PilotObstacle.BallRule(material);
        return !barrier._DestroyTypeMaterial.Contains(rule);
    }

    bool IsBlocked(float x)
    {
        foreach (var (from, to) in blocked)
            if (x >= from && x <= to) return true;
        return false;
    }
}
