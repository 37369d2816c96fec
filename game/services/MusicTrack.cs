using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A music track being made (or loaded) off the main thread. The main thread only polls
/// <see cref="IsReady"/> once per frame and then takes <see cref="Clip"/>; it never waits.
/// </summary>
public sealed class MusicTrack
{
    readonly Task<AudioClip?> making;

    internal MusicTrack(string path, Task<AudioClip?> making)
    {
        Path = path;
        this.making = making;
    }

    /// <summary>The resource path the track was asked for by ("Music/Ocean").</summary>
    public string Path { get; }

    public bool IsReady => making.IsCompleted;

    /// <summary>The clip once ready; null while being made or when it could not be made (it then plays as silence).</summary>
    public AudioClip? Clip => making.IsCompletedSuccessfully ? making.Result : null;

    /// <summary>Why the track could not be made, once it failed; null otherwise.</summary>
    public string? Error => making.IsFaulted ? making.Exception!.GetBaseException().Message : null;

    /// <summary>For tests and tools: waits (off the frame path) until the track is made.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        try { return making.Wait(timeout); }
        catch (AggregateException) { return true; }
    }
}
