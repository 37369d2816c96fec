using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Turns the first Ctrl+C (SIGINT) or SIGTERM into a request to stop, so the frame loop ends and the
/// caller saves the store; a second signal ends the process at once, as usual.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    readonly CancellationTokenSource stop = new();
    readonly PosixSignalRegistration interrupt;
    readonly PosixSignalRegistration terminate;

    public StopSignals()
    {
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public CancellationToken Token => stop.Token;

    /// <summary>The signal that asked to stop ("SIGTERM"), or null.</summary>
    public string? Received { get; private set; }

    void OnSignal(PosixSignalContext context)
    {
        if (stop.IsCancellationRequested) return;
        context.Cancel = true;
        Received = context.Signal.ToString();
        stop.Cancel();
    }

    public void Dispose()
    {
        interrupt.Dispose();
        terminate.Dispose();
        stop.Dispose();
    }
}
