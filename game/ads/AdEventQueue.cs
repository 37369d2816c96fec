using System.Collections.Concurrent;

namespace Rollmorph.Game;

/// <summary>
/// Events the network reported on its own thread, waiting for the main thread. The network's
/// handlers only add here; the adapter takes them out once per frame and acts on them there, so
/// nothing on the network's thread touches the profile, the widgets or the scene.
/// </summary>
public sealed class AdEventQueue
{
    readonly ConcurrentQueue<(AdKind Kind, string Name, string Message)> events = new();

    public void Add(AdKind kind, string name, string message) => events.Enqueue((kind, name, message));

    public bool TryTake(out AdKind kind, out string name, out string message)
    {
        if (events.TryDequeue(out var e))
        {
            (kind, name, message) = e;
            return true;
        }
        kind = default;
        name = message = "";
        return false;
    }

    public int Count => events.Count;
}
