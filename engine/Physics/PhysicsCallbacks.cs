namespace Rollmorph.Engine;

internal enum ContactEvent { Enter, Stay, Exit }

/// <summary>
/// Delivers contact and trigger calls to the enabled components of a collider's object and, when the
/// collider sits on a child, of its body's object too. A failing callback is logged with its object
/// and component and switched off, as in the frame loop.
/// </summary>
internal static class PhysicsCallbacks
{
    /// <summary>
    /// True when any component that would receive the call overrides one of its callbacks. Asked for every
    /// touching pair in every step, so the answer is kept until a component with such callbacks is
    /// switched on or off anywhere.
    /// </summary>
    public static bool Wants(Collider c, bool trigger, int listenerVersion)
    {
        if (c.ListenerStamp != listenerVersion)
        {
            c.HasCollisionListeners = WantsOnObjects(c, trigger: false);
            c.HasTriggerListeners = WantsOnObjects(c, trigger: true);
            c.ListenerStamp = listenerVersion;
        }
        return trigger ? c.HasTriggerListeners : c.HasCollisionListeners;
    }

    static bool WantsOnObjects(Collider c, bool trigger)
    {
        if (Wants(c.GameObject, trigger)) return true;
        var owner = c.Owner;
        return owner is not null && owner.GameObject != c.GameObject && Wants(owner.GameObject, trigger);
    }

    static bool Wants(GameObject go, bool trigger)
    {
        if (go.IsDestroyed) return false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsEnabledActive && !c.IsDestroyed && (trigger ? c.Info.HasTrigger : c.Info.HasCollision)) return true;
        }
        return false;
    }

    public static void SendCollision(Runtime runtime, Collider receiver, Collision collision, ContactEvent kind)
    {
        SendCollision(runtime, receiver.GameObject, collision, kind);
        var owner = receiver.Owner;
        if (owner is not null && owner.GameObject != receiver.GameObject) SendCollision(runtime, owner.GameObject, collision, kind);
    }

    public static void SendTrigger(Runtime runtime, Collider receiver, Collider other, ContactEvent kind)
    {
        SendTrigger(runtime, receiver.GameObject, other, kind);
        var owner = receiver.Owner;
        if (owner is not null && owner.GameObject != receiver.GameObject) SendTrigger(runtime, owner.GameObject, other, kind);
    }

    static void SendCollision(Runtime runtime, GameObject go, Collision collision, ContactEvent kind)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        // A callback may add components: those wait for the next step.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsEnabledActive || c.IsDestroyed || !c.Info.HasCollision) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnCollisionEnter(collision); break;
                    case ContactEvent.Stay: c.OnCollisionStay(collision); break;
                    default: c.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) when (!runtime.Options.RethrowScriptErrors)
            {
                Contain(runtime, c, "OnCollision" + kind, ex);
            }
        }
    }

    static void SendTrigger(Runtime runtime, GameObject go, Collider other, ContactEvent kind)
    {
        if (go.IsDestroyed) return;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsEnabledActive || c.IsDestroyed || !c.Info.HasTrigger) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnTriggerEnter(other); break;
                    case ContactEvent.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!runtime.Options.RethrowScriptErrors)
            {
                Contain(runtime, c, "OnTrigger" + kind, ex);
            }
        }
    }

    static void Contain(Runtime runtime, Component c, string what, Exception ex)
    {
        runtime.Log.Error($"{what} of {c.GetType().Name} on '{c.GameObject.Name}' failed; the component is switched off. {ex}");
        c.Enabled = false;
    }
}
