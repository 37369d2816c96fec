using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The pilot's sense of timing. It watches each swinging blade as a player does, learning where the
/// blade is at each point of its swing, and picks the speed that brings the ball under it while it is
/// up at a side (waiting before it when no speed does). While a tower's bolt is after the ball it asks
/// for full speed, since a bolt burns out before it catches a ball that keeps rolling.
/// </summary>
public sealed class PilotTiming
{
    /// <summary>Points of a swing the pilot remembers the blade at.</summary>
    const int Bins = 48;
    /// <summary>How far ahead a blade matters, and the half-length along z of the ball's passage under it (ball, blade, margin).</summary>
    const float LookAhead = 22f, PassHalf = 1.15f;
    /// <summary>Half the ball's width and a margin sideways; the height under which a blade sweeps the ball.</summary>
    const float SideRoom = 0.85f, SweepHeight = 1.15f;
    /// <summary>How fast the ball gains and loses speed under a held drag, units per second squared.</summary>
    const float Accel = 2.5f, Brake = 4f;
    const float Step = 0.05f, GiveUpSeconds = 8f;
    /// <summary>How near a bolt after the ball must be to make it hurry, units.</summary>
    const float BoltNear = 16f;
    static readonly float[] Candidates = [1f, 0.85f, 0.7f, 0.55f, 0.4f, 0.25f];

    sealed class Watch(float length)
    {
        public readonly float Length = length;
        public readonly float[] MinX = new float[Bins], MaxX = new float[Bins], MinY = new float[Bins];
        public readonly bool[] Seen = new bool[Bins];
    }

    readonly Dictionary<Animator, Watch> watches = new();
    readonly List<bulletTower> bolts = new();

    /// <summary>Notes where each blade is now; call it every frame.</summary>
    public void Observe(PilotLevel level)
    {
        foreach (var s in level.Swings)
        {
            if (s.Blade.IsDestroyed || !Phase(s.Animator, out float phase, out float length)) continue;
            if (!watches.TryGetValue(s.Animator, out var w) || w.Length != length) watches[s.Animator] = w = new Watch(length);
            var b = PilotLevel.Footprint(s.Blade);
            int i = Bin(phase, length);
            w.MinX[i] = b.Min.X;
            w.MaxX[i] = b.Max.X;
            w.MinY[i] = b.Min.Y;
            w.Seen[i] = true;
        }
    }

    /// <summary>The speed to roll at, at most <paramref name="cruise"/>; 0 to wait where the ball is.</summary>
    public float WantedSpeed(PilotLevel level, Vector3 ball, float speed, float cruise)
    {
        float want = cruise;
        foreach (var s in level.Swings)
        {
            float d = s.Z - ball.Z;
            if (d < PassHalf || d > LookAhead || s.Blade.IsDestroyed || !Phase(s.Animator, out float phase, out _)) continue;
            if (!watches.TryGetValue(s.Animator, out var w)) continue;
            float road = level.Line?.AtZ(s.Z).Y ?? 0f;
            float pick = 0f;
            foreach (var c in Candidates)
                if (Safe(w, phase, d, ball.X, road, MathF.Max(speed, 0f), c * cruise)) { pick = c * cruise; break; }
            want = MathF.Min(want, pick);
        }
        return want;
    }

    /// <summary>Whether a tower's bolt near the ball is after it.</summary>
    public bool Chased(Runtime runtime, GameObject ball, Vector3 at)
    {
        runtime.FindAllComponents(bolts);
        foreach (var b in bolts)
            if (b.target == ball && (b.Transform.Position - at).LengthSquared() < BoltNear * BoltNear) return true;
        return false;
    }

    /// <summary>Rolls the ball forward in thought from <paramref name="speed"/> towards <paramref name="want"/>: is the blade up while it passes?</summary>
    static bool Safe(Watch w, float phase, float distance, float x, float road, float speed, float want)
    {
        float pos = 0f;
        for (float t = 0f; t < GiveUpSeconds; t += Step)
        {
            speed = speed < want ? MathF.Min(want, speed + Accel * Step) : MathF.Max(want, speed - Brake * Step);
            pos += speed * Step;
            if (pos < distance - PassHalf) continue;
            if (pos > distance + PassHalf) return true;
            int i = Bin(phase + t, w.Length);
            if (!w.Seen[i]) return false;
            if (w.MinY[i] < road + SweepHeight && w.MaxX[i] > x - SideRoom && w.MinX[i] < x + SideRoom) return false;
        }
        return false;
    }

    static int Bin(float phase, float length) => (int)(phase % length / length * Bins) % Bins;

    /// <summary>Where the state machine is in its looping clip; false when it plays none (a blade held up).</summary>
    static bool Phase(Animator a, out float phase, out float length)
    {
        phase = length = 0f;
        if (a.Controller is not { } c) return false;
        int s = c.StateIndex(a.CurrentState);
        if (s < 0 || c.States[s].Clip is not { Wrap: ClipWrap.Loop } clip || clip.Length <= 0f) return false;
        length = clip.Length;
        phase = a.StateTime % length;
        return true;
    }
}
