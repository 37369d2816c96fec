using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// Drives the ball through a level the way a player does: one press, then a drag held upward and
/// to the side towards the free middle of the road ahead. It "looks" at the road by casting rays
/// down across it: surfaces tagged "Road" are road, objects tagged "Barrier" are in the way.
/// Call <see cref="Steer"/> before each frame.
/// </summary>
public sealed class RoadAutopilot(Runtime runtime, ScriptedPointer pointer)
{
    /// <summary>Where the press happens (pixels, y up): low in the middle, away from the HUD buttons.</summary>
    static readonly Vector2 PressPoint = new(640, 200);
    /// <summary>The speed a careful player keeps, so the ball stays in front of the camera, units per second.</summary>
    const float CruiseSpeed = 6.5f;
    /// <summary>
    /// Drag length (in the ball's drag units: sideways pixels count 1.7 times) for the cruise speed, how
    /// much longer it gets per unit per second too slow, and its bounds. The spin a drag gives grows with
    /// its length, and the spin carries the ball, so a short drag rolls slower.
    /// </summary>
    const float CruiseDrag = 4f, DragPerMissingSpeed = 4f, MinDrag = 1.5f, MaxDrag = 40f;
    /// <summary>Sideways speed wanted per unit of distance from the target line, 1/s, and its limit.</summary>
    const float Gain = 1.6f, MaxSideSpeed = 4f;
    /// <summary>Half the ball's width plus a margin, kept from road edges and barriers.</summary>
    const float Clearance = 0.9f;
    const float ScanHalfWidth = 8.5f, ScanStep = 0.25f;

    /// <summary>Frames between two looks at the road (a player's reaction time, and fewer ray casts).</summary>
    const int FramesPerLook = 3;

    bool pressed;
    int frame;
    readonly List<(float From, float To)> free = new();
    readonly List<float> roadXs = new();
    readonly List<(float From, float To)> blocked = new();

    /// <summary>The x the autopilot steered towards in the last frame.</summary>
    public float TargetX { get; private set; }

    public void Steer(ControllerBall? ball)
    {
        if (ball?.Body is not { } body) return;
        if (!pressed)
        {
            pointer.Press(PressPoint.X, PressPoint.Y);
            pressed = true;
            return;
        }
        var p = body.Position;
        var v = body.Velocity;
        float ahead = 3f + 0.5f * MathF.Max(v.Z, 0f);
        if (frame++ % FramesPerLook == 0) TargetX = ChooseTarget(p, ahead);
        // Roll towards (side, cruise): the drag points that way; its length sets the speed.
        float side = Math.Clamp(Gain * (TargetX - p.X), -MaxSideSpeed, MaxSideSpeed);
        var heading = Vector2.Normalize(new Vector2(side, CruiseSpeed));
        float speed = new Vector2(v.X, v.Z).Length();
        float length = Math.Clamp(CruiseDrag + DragPerMissingSpeed * (CruiseSpeed - speed), MinDrag, MaxDrag);
        pointer.MoveTo(PressPoint.X + heading.X * length / SidewaysDragWeight, PressPoint.Y + heading.Y * length);
    }

    /// <summary>The ball counts sideways drag this many times more than upward drag.</summary>
    const float SidewaysDragWeight = 1.7f;

    float ChooseTarget(Vector3 ball, float ahead)
    {
        blocked.Clear();
        for (float dz = 0.5f; dz <= ahead + 2f; dz += 1f) FindBarriers(ball, ball.Z + dz);
        FindRoad(ball, ball.Z + ahead);
        if (free.Count == 0) FindRoad(ball, ball.Z + 1f);
        if (free.Count == 0) return ball.X;
        // The free stretch nearest to where the ball is, aiming at its middle.
        float best = float.MaxValue, target = ball.X;
        foreach (var (from, to) in free)
        {
            float near = Math.Clamp(ball.X, from, to);
            float cost = MathF.Abs(near - ball.X) - 0.1f * (to - from);
            if (cost < best) { best = cost; target = (from + to) * 0.5f; }
        }
        return target;
    }

    void FindBarriers(Vector3 ball, float z)
    {
        for (float x = -ScanHalfWidth; x <= ScanHalfWidth; x += ScanStep)
        {
            if (!runtime.Physics.Raycast(new Vector3(x, ball.Y + 6f, z), -Vector3.UnitY, 12f, out var hit)) continue;
            if (hit.GameObject.Tag != "Barrier") continue;
            blocked.Add((x - Clearance, x + Clearance));
        }
    }

    void FindRoad(Vector3 ball, float z)
    {
        free.Clear();
        roadXs.Clear();
        for (float x = -ScanHalfWidth; x <= ScanHalfWidth; x += ScanStep)
        {
            if (!runtime.Physics.Raycast(new Vector3(x, ball.Y + 6f, z), -Vector3.UnitY, 12f, out var hit)) continue;
            if (hit.GameObject.Tag != "Road" || hit.Normal.Y < 0.9f) continue;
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

    bool IsBlocked(float x)
    {
        foreach (var (from, to) in blocked)
            if (x >= from && x <= to) return true;
        return false;
    }
}
