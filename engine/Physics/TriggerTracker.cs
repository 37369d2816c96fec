namespace Rollmorph.Engine;

/// <summary>
/// Overlaps of trigger colliders with other colliders, recorded by the narrow-phase filter during the
/// step and turned into enter, stay and exit calls after it. A pair whose two bodies are both at rest
/// (asleep or static) is not tested by the library, so it is carried over as still inside; so is a
/// pair whose bodies were both at rest when the step began (a body woken between steps joins the tests
/// one step later).
/// Detection lags the motion by one step: the narrow phase sees the poses at the start of the step.
/// Pairs are found when one side is dynamic (by the library's narrow phase) or kinematic (by the
/// world's own test after the step); two pieces of static scenery never meet.
/// </summary>
internal sealed class TriggerTracker
{
    readonly PhysicsWorld physics;
    readonly object gate = new();
    // Room for the overlaps of a busy level, made with the world, so the first of them grow nothing.
    const int Room = 32;
    HashSet<(Collider Trigger, Collider Other)> current = new(Room), inside = new(Room);
    readonly List<(ContactEvent Kind, Collider Trigger, Collider Other)> events = new(Room);
    readonly List<(Collider Trigger, Collider Other)> forcedExits = new(Room);

    public TriggerTracker(PhysicsWorld physics) => this.physics = physics;

    public int InsideCount => inside.Count;

    /// <summary>Called from the narrow-phase filter; thread-safe in case the step ever runs on several threads.</summary>
    public void Record(Collider trigger, Collider other)
    {
        lock (gate) current.Add((trigger, other));
    }

    /// <summary>A collider leaving the world ends its overlaps; the exits go out at the next dispatch. Call between steps.</summary>
    public void Forget(Collider c)
    {
        foreach (var p in inside)
            if (p.Trigger == c || p.Other == c) forcedExits.Add(p);
        foreach (var p in forcedExits) inside.Remove(p);
        // Between steps the set being recorded is empty, so nothing else holds the collider.
    }

    public void DropForcedExits() => forcedExits.Clear();

    public void Dispatch()
    {
        events.Clear();
        foreach (var p in forcedExits) events.Add((ContactEvent.Exit, p.Trigger, p.Other));
        forcedExits.Clear();
        foreach (var p in inside)
            if (!current.Contains(p) && NotTested(p.Trigger, p.Other)) current.Add(p);
        foreach (var p in inside)
            if (!current.Contains(p)) events.Add((ContactEvent.Exit, p.Trigger, p.Other));
        foreach (var p in current)
            events.Add((inside.Contains(p) ? ContactEvent.Stay : ContactEvent.Enter, p.Trigger, p.Other));
        (inside, current) = (current, inside);
        current.Clear();
        if (events.Count == 0) return;

        var runtime = physics.Runtime;
        foreach (var (kind, trigger, other) in events)
        {
            // A callback earlier in this pass may have switched one of them off; its exit is queued.
            if (kind != ContactEvent.Exit && (!trigger.IsInWorld || !other.IsInWorld)) continue;
            if (PhysicsCallbacks.Wants(trigger, trigger: true, physics.ListenerVersion)) PhysicsCallbacks.SendTrigger(runtime, trigger, other, kind);
            if (PhysicsCallbacks.Wants(other, trigger: true, physics.ListenerVersion)) PhysicsCallbacks.SendTrigger(runtime, other, trigger, kind);
        }
    }

    static bool NotTested(Collider a, Collider b)
        => (AtRestNow(a) && AtRestNow(b)) || (AtRestBefore(a) && AtRestBefore(b));

    static bool AtRestNow(Collider c) => c.JBody is { IsActive: false };

    static bool AtRestBefore(Collider c) => c.JBody is not null && c.AttachedBody is not { ActiveAtStepStart: true };
}
