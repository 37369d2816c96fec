namespace Rollmorph.Engine;

/// <summary>
/// Resumes timed routines once per frame, after the per-frame updates. A routine runs at once up
/// to its first wait when started, ends with its owner's destruction (not its deactivation), and a
/// routine started during the resume pass is first resumed in a later frame.
/// </summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> running = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    public Routine Start(GameObject owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed) { r.IsRunning = false; return r; }
        if (Advance(r)) running.Add(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is not null) r.IsRunning = false;
    }

    public void StopAll(GameObject owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void ResumeDue()
    {
        var time = runtime.Time.TimeSinceStart;
        var frame = runtime.Time.FrameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed) { r.IsRunning = false; continue; }
            if (frame < r.ResumeFrame || time < r.ResumeAt) continue;
            Advance(r);
        }
        running.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Runs the body to its next wait; false when it has ended.</summary>
    bool Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception ex)
        {
            if (runtime.Options.RethrowScriptErrors) throw;
            runtime.Log.Error($"Timed routine on '{r.Owner.Name}' failed and was ended. {ex}");
            more = false;
        }
        if (!more || !r.IsRunning) { r.IsRunning = false; return false; }
        var w = r.Body.Current;
        r.ResumeFrame = runtime.Time.FrameCount + 1;
        r.ResumeAt = w.Kind == WaitKind.Seconds ? runtime.Time.TimeSinceStart + w.Duration : 0;
        return true;
    }
}
