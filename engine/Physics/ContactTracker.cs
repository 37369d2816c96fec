using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rollmorph.Engine;

/// <summary>
/// Turns the library's begin/end of shape-pair contacts into enter, stay and exit calls per collider
/// pair. Begin/end arrive during the step (main thread, single-threaded step); the calls go out after
/// it, from <see cref="Dispatch"/>. An exit is held back for <see cref="ExitGraceSteps"/> steps so
/// that a contact that flickers (a landing sweep-tested ball, a ball rolling across triangle edges)
/// stays one contact.
/// </summary>
internal sealed class ContactTracker
{
    public const int ExitGraceSteps = 2;

    readonly PhysicsWorld physics;
    // Room for the pairs touching at once in a busy level, made with the world, so the first of them grow nothing.
    const int Room = 64;
    readonly Dictionary<(Collider, Collider), ContactPair> byColliders = new(Room);
    readonly Dictionary<Arbiter, ContactPair> pairOfArbiter = new(Room);
    readonly List<ContactPair> pairs = new(Room);
    readonly Stack<ContactPair> pool = new(Room);
    List<(Collider A, Collider B)> forcedExits = new(Room), forcedExitsSending = new(Room);
    readonly Collision exitForA = new(), exitForB = new();

    public readonly Action<Arbiter> OnBegin, OnEnd;

    public ContactTracker(PhysicsWorld physics)
    {
        this.physics = physics;
        OnBegin = Begin;
        OnEnd = End;
        for (int i = 0; i < Room / 4; i++) pool.Push(new ContactPair());
    }

    public int PairCount => byColliders.Count;

    // Raised by both bodies of an arbiter; the dictionary keeps one record.
    void Begin(Arbiter arb)
    {
        if (pairOfArbiter.ContainsKey(arb)) return;
        ref var data = ref arb.Handle.Data;
        var c1 = physics.ColliderOfShape(data.Key.Key1);
        var c2 = physics.ColliderOfShape(data.Key.Key2);
        if (c1 is null || c2 is null) return;
        data.Friction = 0.5f * (c1.Friction + c2.Friction);
        data.Restitution = 0.5f * (c1.Bounce + c2.Bounce);
        var (a, b) = c1.PhysicsId < c2.PhysicsId ? (c1, c2) : (c2, c1);
        if (!byColliders.TryGetValue((a, b), out var pair))
        {
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            pair.Reset(a, b);
            byColliders.Add((a, b), pair);
            pairs.Add(pair);
        }
        else if (pair.Arbiters.Count == 0 && pair.State == ContactPair.Phase.Leaving)
        {
            pair.State = ContactPair.Phase.Touching;
        }
        pair.Arbiters.Add(arb);
        pairOfArbiter.Add(arb, pair);
    }

    void End(Arbiter arb)
    {
        if (!pairOfArbiter.Remove(arb, out var pair)) return;
        pair.Arbiters.Remove(arb);
        if (pair.Arbiters.Count == 0 && pair.State == ContactPair.Phase.Touching)
        {
            pair.State = ContactPair.Phase.Leaving;
            pair.GraceSteps = ExitGraceSteps;
        }
    }

    /// <summary>
    /// Drops every pair of a collider whose shapes leave the world (the library reports no end for
    /// them); pairs already reported get their exit at the next dispatch.
    /// </summary>
    public void Forget(Collider c)
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.Dead || (pair.A != c && pair.B != c)) continue;
            pair.Dead = true;
            byColliders.Remove((pair.A, pair.B));
            foreach (var arb in pair.Arbiters) pairOfArbiter.Remove(arb);
            pair.Arbiters.Clear();
            if (pair.State != ContactPair.Phase.Entering) forcedExits.Add((pair.A, pair.B));
        }
    }

    /// <summary>Exits owed to objects of a scene that is gone are not delivered to the next one.</summary>
    public void DropForcedExits() => forcedExits.Clear();

    /// <summary>Sends this step's exit, enter and stay calls. Callbacks may switch colliders and bodies on and off.</summary>
    public void Dispatch()
    {
        (forcedExits, forcedExitsSending) = (forcedExitsSending, forcedExits);
        foreach (var (a, b) in forcedExitsSending) SendExit(a, b, exitForA, exitForB);
        forcedExitsSending.Clear();

        int n = pairs.Count;
        bool anyDead = false;
        for (int i = 0; i < n; i++)
        {
            var pair = pairs[i];
            if (pair.Dead) { anyDead = true; continue; }
            switch (pair.State)
            {
                case ContactPair.Phase.Entering:
                    Send(pair, ContactEvent.Enter);
                    if (pair.Dead) break;
                    if (pair.Arbiters.Count > 0) pair.State = ContactPair.Phase.Touching;
                    else { pair.State = ContactPair.Phase.Leaving; pair.GraceSteps = ExitGraceSteps; }
                    break;
                case ContactPair.Phase.Touching:
                    // Most resting pairs (scenery under scenery) have nobody to tell: skip them without a look at either side.
                    if (pair.QuietStamp != physics.ListenerVersion) Send(pair, ContactEvent.Stay);
                    break;
                case ContactPair.Phase.Leaving:
                    if (--pair.GraceSteps >= 0) break;
                    pair.Dead = true;
                    byColliders.Remove((pair.A, pair.B));
                    SendExit(pair.A, pair.B, pair.ForA, pair.ForB);
                    break;
            }
            anyDead |= pair.Dead;
        }
        if (anyDead) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < pairs.Count; r++)
        {
            var pair = pairs[r];
            if (pair.Dead) { pool.Push(pair); continue; }
            pairs[w++] = pair;
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    void Send(ContactPair pair, ContactEvent kind)
    {
        bool toA = PhysicsCallbacks.Wants(pair.A, trigger: false, physics.ListenerVersion);
        bool toB = PhysicsCallbacks.Wants(pair.B, trigger: false, physics.ListenerVersion);
        if (!toA && !toB) { pair.QuietStamp = physics.ListenerVersion; return; }
        Fill(pair);
        var va = pair.A.AttachedBody?.VelocityAtStepStart ?? Vector3.Zero;
        var vb = pair.B.AttachedBody?.VelocityAtStepStart ?? Vector3.Zero;
        pair.ForA.RelativeVelocity = vb - va;
        pair.ForB.RelativeVelocity = va - vb;
        if (toA) PhysicsCallbacks.SendCollision(physics.Runtime, pair.A, pair.ForA, kind);
        if (toB && !pair.Dead) PhysicsCallbacks.SendCollision(physics.Runtime, pair.B, pair.ForB, kind);
    }

    void SendExit(Collider a, Collider b, Collision forA, Collision forB)
    {
        forA.Collider = b;
        forB.Collider = a;
        forA.ClearContacts();
        forB.ClearContacts();
        var va = a.AttachedBody?.VelocityAtStepStart ?? Vector3.Zero;
        var vb = b.AttachedBody?.VelocityAtStepStart ?? Vector3.Zero;
        forA.RelativeVelocity = vb - va;
        forB.RelativeVelocity = va - vb;
        if (PhysicsCallbacks.Wants(a, trigger: false, physics.ListenerVersion)) PhysicsCallbacks.SendCollision(physics.Runtime, a, forA, ContactEvent.Exit);
        if (PhysicsCallbacks.Wants(b, trigger: false, physics.ListenerVersion)) PhysicsCallbacks.SendCollision(physics.Runtime, b, forB, ContactEvent.Exit);
    }

    /// <summary>
    /// Fills both sides' contact points from the pair's arbiters: the slots valid now and those the solver
    /// used in this step (a moving ball's valid bits are often clear right after the step).
    /// </summary>
    void Fill(ContactPair pair)
    {
        pair.ForA.ClearContacts();
        pair.ForB.ClearContacts();
        var bodyA = pair.A.JBody;
        var impulseA = Vector3.Zero;
        foreach (var arb in pair.Arbiters)
        {
            ref var cd = ref arb.Handle.Data;
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
            if (mask == 0) continue;
            // The library's normal pushes Body2 along +n.
            float towardA = arb.Body2 == bodyA ? 1f : -1f;
            if (pair.Sphere is { } sphere)
            {
                // One point per arbiter, under the sphere's centre at its pose after the step.
                int best = -1;
                float bestImpulse = float.MinValue;
                for (int i = 0; i < 4; i++)
                {
                    if ((mask & (1u << i)) == 0) continue;
                    ref var c = ref Slot(ref cd, i);
                    impulseA += c.Normal.ToV() * (c.Impulse * towardA);
                    if (c.Impulse > bestImpulse) { bestImpulse = c.Impulse; best = i; }
                }
                ref var slot = ref Slot(ref cd, best);
                var nA = slot.Normal.ToV() * towardA;
                var nSphere = pair.SphereIsA ? nA : -nA;
                var point = sphere.RigidBody.Position.ToV() - nSphere * sphere.Radius;
                float separation = Separation(arb, ref slot);
                pair.ForA.AddContact(new ContactPoint(point, nA, separation));
                pair.ForB.AddContact(new ContactPoint(point, -nA, separation));
                continue;
            }
            for (int i = 0; i < 4; i++)
            {
                if ((mask & (1u << i)) == 0) continue;
                ref var c = ref Slot(ref cd, i);
                var p1 = arb.Body1.Position.ToV() + c.RelativePosition1.ToV();
                var p2 = arb.Body2.Position.ToV() + c.RelativePosition2.ToV();
                var nA = c.Normal.ToV() * towardA;
                float separation = Separation(arb, ref c);
                var point = 0.5f * (p1 + p2);
                pair.ForA.AddContact(new ContactPoint(point, nA, separation));
                pair.ForB.AddContact(new ContactPoint(point, -nA, separation));
                impulseA += nA * c.Impulse;
            }
        }
        pair.ForA.Impulse = impulseA;
        pair.ForB.Impulse = -impulseA;
    }

    static float Separation(Arbiter arb, ref ContactData.Contact c)
    {
        var p1 = arb.Body1.Position + c.RelativePosition1;
        var p2 = arb.Body2.Position + c.RelativePosition2;
        return JVector.Dot(p2 - p1, c.Normal);
    }

    static ref ContactData.Contact Slot(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }
}
