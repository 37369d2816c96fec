namespace Rollmorph.Engine;

/// <summary>
/// Shared part of widget events: the handlers bound in content files (<see cref="Calls"/>), which
/// a template copy retargets to the copy's own components, and the failure policy. Handlers run on
/// the main thread, in binding order, then the listeners added by code. A failing handler is
/// logged and the others still run (tests that ask for it get the exception instead).
/// </summary>
public abstract class UiEventBase
{
    private protected readonly List<UiCall> calls = new();

    /// <summary>The handlers bound by name in a content file, in file order.</summary>
    public IReadOnlyList<UiCall> Calls => calls;

    internal void AddCall(UiCall call) => calls.Add(call);

    private protected void CopyCallsInto(UiEventBase copy, Func<object?, object?> remap)
    {
        foreach (var c in calls)
            copy.calls.Add(remap(c.Target) is Component t ? c.WithTarget(t) : c);
    }

    /// <summary>Exception filter: logs a handler failure and keeps it from the caller, unless the runtime rethrows script errors.</summary>
    private protected static bool Contain(Exception ex, string what, Runtime? runtime)
    {
        if (runtime is null || runtime.Options.RethrowScriptErrors) return false;
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        runtime.Log.Error($"The widget handler {what} failed: {inner}");
        return true;
    }

    private protected static bool IsGone(UiCall c) => c.Target.IsDestroyed;

    private protected static Runtime? RuntimeOf(UiCall c, Runtime? fallback) => c.Target.GameObject?.RuntimeOrNull ?? fallback;
}

/// <summary>A widget event without a value: a button's click.</summary>
public sealed class UiEvent : UiEventBase, ICloneRemappable
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Adds a handler from code. Code listeners are not carried into template copies.</summary>
    public void Add(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Remove(Action listener) => listeners.Remove(listener);

    /// <summary>Removes the listeners added by code (the bound handlers stay).</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the handlers; failures are reported to the running engine.</summary>
    public void Invoke() => Invoke(Runtime.Current);

    /// <summary>Runs the handlers; failures are reported to <paramref name="owner"/>, the engine of the widget that fired.</summary>
    public void Invoke(Runtime? owner)
    {
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (IsGone(c)) continue;
            try { c.Invoke(); }
            catch (Exception ex) when (Contain(ex, c.Describe(), RuntimeOf(c, owner))) { }
        }
        n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception ex) when (Contain(ex, listeners[i].Method.Name, owner)) { }
        }
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new UiEvent();
        CopyCallsInto(copy, remap);
        return copy;
    }
}

/// <summary>A widget event with a value: a slider's or scroll bar's float, a drop-down list's chosen index.</summary>
public sealed class UiEvent<T> : UiEventBase, ICloneRemappable
{
    readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Adds a handler from code. Code listeners are not carried into template copies.</summary>
    public void Add(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Remove(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs the handlers with the value; failures are reported to the running engine.</summary>
    public void Invoke(T value) => Invoke(value, Runtime.Current);

    /// <summary>Runs the handlers with the value; failures are reported to <paramref name="owner"/>, the engine of the widget that fired.</summary>
    public void Invoke(T value, Runtime? owner)
    {
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++)
        {
            var c = calls[i];
            if (IsGone(c)) continue;
            try { c.Invoke(value); }
            catch (Exception ex) when (Contain(ex, c.Describe(), RuntimeOf(c, owner))) { }
        }
        n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception ex) when (Contain(ex, listeners[i].Method.Name, owner)) { }
        }
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new UiEvent<T>();
        CopyCallsInto(copy, remap);
        return copy;
    }
}
