namespace Rollmorph.Engine;

/// <summary>
/// Keeps each live component's callbacks in line with its object's active state and its own
/// enabled switch, and holds the per-frame, per-step and after-update lists the loop walks.
/// </summary>
internal sealed class Lifecycle
{
    readonly Runtime runtime;
    public readonly CallbackList Updates = new();
    public readonly CallbackList FixedUpdates = new();
    public readonly CallbackList LateUpdates = new();
    readonly Queue<Component> pendingStarts = new();

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public void Refresh(Component c)
    {
        var go = c.GameObject;
        bool active = go.ActiveInHierarchy && !go.IsDestroyed && !c.IsDestroyed;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            if (c.Info.HasUpdate) Updates.Reserve();
            if (c.Info.HasFixedUpdate) FixedUpdates.Reserve();
            if (c.Info.HasLateUpdate) LateUpdates.Reserve();
            if (c.Info.HasAwake) Guard(c, "Awake", static x => x.Awake());
            active = go.ActiveInHierarchy && !go.IsDestroyed && !c.IsDestroyed;
        }
        bool shouldRun = active && c.Enabled;
        if (shouldRun && !c.IsEnabledActive)
        {
            c.IsEnabledActive = true;
            if (c.Info.HasCollision || c.Info.HasTrigger) runtime.Physics.ListenersChanged();
            if (c.Info.HasUpdate) Updates.Add(c);
            if (c.Info.HasFixedUpdate) FixedUpdates.Add(c);
            if (c.Info.HasLateUpdate) LateUpdates.Add(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStarts.Enqueue(c);
            }
            if (c.Info.HasOnEnable) Guard(c, "OnEnable", static x => x.OnEnable());
        }
        else if (!shouldRun && c.IsEnabledActive) Disable(c);
    }

    /// <summary>Takes a running component out of the callback lists, then runs its OnDisable.</summary>
    void Disable(Component c)
    {
        c.IsEnabledActive = false;
        if (c.Info.HasCollision || c.Info.HasTrigger) runtime.Physics.ListenersChanged();
        if (c.Info.HasUpdate) Updates.Remove(c);
        if (c.Info.HasFixedUpdate) FixedUpdates.Remove(c);
        if (c.Info.HasLateUpdate) LateUpdates.Remove(c);
        if (c.Info.HasOnDisable) Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Runs Start for every component enabled since the last call (and for any those Starts enable).</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            var c = pendingStarts.Dequeue();
            c.StartQueued = false;
            if (c.Started || !c.IsEnabledActive || c.IsDestroyed) continue;
            c.Started = true;
            if (c.Info.HasStart) Guard(c, "Start", static x => x.Start());
        }
    }

    /// <summary>Switches a component off for good at destruction: OnDisable if it ran, then OnDestroy if it woke.</summary>
    public void Destroy(Component c)
    {
        if (c.IsEnabledActive) Disable(c);
        if (c.Awoken)
        {
            if (c.Info.HasUpdate) Updates.Release();
            if (c.Info.HasFixedUpdate) FixedUpdates.Release();
            if (c.Info.HasLateUpdate) LateUpdates.Release();
        }
        if (c.Awoken && c.Info.HasOnDestroy) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
    }

    public void RunUpdates() => RunList(Updates, "Update", static c => c.Update());
    public void RunFixedUpdates() => RunList(FixedUpdates, "FixedUpdate", static c => c.FixedUpdate());
    public void RunLateUpdates() => RunList(LateUpdates, "LateUpdate", static c => c.LateUpdate());

    void RunList(CallbackList list, string what, Action<Component> call)
    {
        list.Compact();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // A component switched off earlier in this pass leaves a hole; one not started yet waits a frame.
            if (c is null || !c.IsEnabledActive || !c.Started) continue;
            Guard(c, what, call);
        }
    }

    /// <summary>
    /// Runs one callback. A failing script is logged with its object and component, switched off,
    /// and the game goes on; with <see cref="RuntimeOptions.RethrowScriptErrors"/> the error is rethrown.
    /// </summary>
    public void Guard(Component c, string what, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            if (runtime.Options.RethrowScriptErrors) throw;
            runtime.Log.Error($"{what} of {c.GetType().Name} on '{c.GameObject.Name}' failed; the component is switched off. {ex}");
            c.Enabled = false;
        }
    }
}
