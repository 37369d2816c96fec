using System.Diagnostics;

namespace Rollmorph.Game;

/// <summary>
/// The stand-in network's own thread: events are posted with a delay and delivered, in due order
/// (equal times in posting order), by calling the handler the network gives for their kind. It
/// waits on a monitor between events, so an idle network costs nothing.
/// </summary>
internal sealed class AdNetworkThread : IDisposable
{
    readonly record struct Pending(long DueTicks, long Sequence, AdKind Kind, string Name, string Message, Action? Before);

    readonly object gate = new();
    readonly List<Pending> pending = new();
    readonly Func<AdKind, AdEventHandler?> handlerFor;
    readonly Action<string> reportError;
    readonly Thread thread;
    long sequence;
    bool delivering;
    bool stopped;
    long delivered;

    public AdNetworkThread(Func<AdKind, AdEventHandler?> handlerFor, Action<string> reportError)
    {
        this.handlerFor = handlerFor;
        this.reportError = reportError;
        thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
        thread.Start();
    }

    /// <summary>Events delivered so far (their handlers have returned).</summary>
    public long Delivered { get { lock (gate) return delivered; } }

    /// <summary>The thread's managed id, so tests can tell where a handler ran.</summary>
    public int ThreadId => thread.ManagedThreadId;

    /// <summary>
    /// Delivers the event after <paramref name="delaySeconds"/>; <paramref name="before"/> runs on the
    /// network's thread just before the handler (the network's own state change, such as "loaded").
    /// </summary>
    public void Post(AdKind kind, string name, string message, float delaySeconds, Action? before = null)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, delaySeconds) * Stopwatch.Frequency);
        lock (gate)
        {
            if (stopped) return;
            pending.Add(new Pending(due, sequence++, kind, name, message, before));
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until nothing is due within <paramref name="horizon"/> and no handler runs; false on timeout.</summary>
    public bool WaitUntilIdle(TimeSpan timeout, TimeSpan horizon)
    {
        long end = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        long horizonTicks = (long)(horizon.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            while (true)
            {
                long now = Stopwatch.GetTimestamp();
                bool busy = delivering || pending.Exists(p => p.DueTicks <= now + horizonTicks);
                if (!busy) return true;
                if (now >= end) return false;
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Clamp((end - now) * 1000.0 / Stopwatch.Frequency, 1, 50)));
            }
        }
    }

    void Run()
    {
        while (true)
        {
            Pending next;
            lock (gate)
            {
                while (true)
                {
                    if (stopped) return;
                    if (pending.Count > 0)
                    {
                        int at = Earliest();
                        long wait = pending[at].DueTicks - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            next = pending[at];
                            pending.RemoveAt(at);
                            delivering = true;
                            break;
                        }
                        Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Clamp(wait * 1000.0 / Stopwatch.Frequency, 1, 1000)));
                    }
                    else Monitor.Wait(gate);
                }
            }
            try
            {
                next.Before?.Invoke();
                handlerFor(next.Kind)?.Invoke(next.Name, next.Message);
            }
            catch (Exception ex) { reportError($"Ad network: the {next.Kind} handler failed on \"{next.Name}\": {ex.Message}"); }
            finally
            {
                lock (gate)
                {
                    delivering = false;
                    delivered++;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    int Earliest()
    {
        int best = 0;
        for (int i = 1; i < pending.Count; i++)
        {
            var p = pending[i];
            var b = pending[best];
            if (p.DueTicks < b.DueTicks || (p.DueTicks == b.DueTicks && p.Sequence < b.Sequence)) best = i;
        }
        return best;
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            pending.Clear();
            Monitor.PulseAll(gate);
        }
    }
}
