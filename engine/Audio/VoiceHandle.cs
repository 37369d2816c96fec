namespace Rollmorph.Engine;

/// <summary>
/// Names one playing voice of the mixer. A handle goes stale when its voice ends or is stopped
/// (its slot may then play something else); every mixer call on a stale handle does nothing.
/// </summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static VoiceHandle None => default;
    public bool IsNone => Generation == 0;
}
