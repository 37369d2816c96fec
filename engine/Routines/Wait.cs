namespace Rollmorph.Engine;

/// <summary>What a timed routine waits for before it is resumed: a number of seconds of game time, or the next frame.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Duration;

    Wait(WaitKind kind, float duration) { Kind = kind; Duration = duration; }

    /// <summary>Resume in the first frame at least <paramref name="seconds"/> after the yield.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Resume in the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0);
}

public enum WaitKind { Frame, Seconds }
