using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Rollmorph.Engine;

/// <summary>Two colliders in solid contact, with the library's contact records (arbiters) that join them.</summary>
internal sealed class ContactPair
{
    public enum Phase { Entering, Touching, Leaving }

    public Collider A = null!;            // the collider with the lower PhysicsId
    public Collider B = null!;
    public readonly List<Arbiter> Arbiters = new(4);
    public Phase State;
    public int GraceSteps;                // Leaving: steps left before the exit is reported
    public bool Dead;                     // forgotten; dropped from the list after the current pass
    public SphereShape? Sphere;           // a plain sphere on one side, whose contact point is taken under its centre
    public bool SphereIsA;
    public int QuietStamp = -1;           // listener version at which neither side was found to have contact callbacks
    public readonly Collision ForA = new();   // what A's object is told (about B)
    public readonly Collision ForB = new();

    public void Reset(Collider a, Collider b)
    {
        A = a;
        B = b;
        Arbiters.Clear();
        State = Phase.Entering;
        GraceSteps = 0;
        Dead = false;
        QuietStamp = -1;
        Sphere = PlainSphere(a) ?? PlainSphere(b);
        SphereIsA = Sphere is not null && PlainSphere(a) == Sphere;
        ForA.Collider = b;
        ForB.Collider = a;
    }

    static SphereShape? PlainSphere(Collider c) => c.Shapes.Count == 1 && c.Shapes[0] is SphereShape s ? s : null;
}
