namespace Rollmorph.Engine;

/// <summary>The game clock. It advances once per frame by the frame's duration; the physics steps at a fixed length.</summary>
public sealed class FrameTime
{
    /// <summary>Length of one physics step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps run in one frame; a longer backlog is dropped so a slow frame cannot spiral.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame the clock accepts, seconds; a longer pause (a debugger, a dragged window) counts as this.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    /// <summary>Duration of the current frame, seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time at the start of the current frame, seconds since the runtime started.</summary>
    public double TimeSinceStart { get; internal set; }

    /// <summary>Game time of the physics step being run, seconds.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    /// <summary>
    /// While set, no physics steps run: no FixedUpdate, no world step, no contact or trigger
    /// callbacks, and the step backlog stops growing. Every body keeps its pose and its velocity, so
    /// clearing the flag goes on from the very state the world was held in. Cleared when a scene loads.
    /// </summary>
    public bool PhysicsPaused { get; set; }

    internal double Accumulator;

    public float Now => (float)TimeSinceStart;
}
