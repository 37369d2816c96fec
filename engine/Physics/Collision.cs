using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A solid contact between two colliders, as handed to OnCollisionEnter/Stay/Exit of one of the two
/// objects. "Other" below is the object that did not receive the call. The engine keeps one instance
/// per side of each touching pair and refills it before every call: read it during the callback,
/// do not keep it.
/// </summary>
public sealed class Collision
{
    ContactPoint[] contacts = new ContactPoint[4];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body; null when it is static scenery.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;

    /// <summary>
    /// The other side's velocity minus this side's, m/s, both taken at the start of the physics step in
    /// which the contact was reported (so on entry it is the speed of impact, not what is left of it).
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact applied to this side during the step, N·s (zero on exit).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Number of contact points; zero on exit.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Contact point <paramref name="index"/>, 0 up to <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ContactCount);
        return contacts[index];
    }

    internal void ClearContacts()
    {
        ContactCount = 0;
        Impulse = Vector3.Zero;
    }

    internal void AddContact(in ContactPoint point)
    {
        // Grows once for a pair that touches at many points (a box on a mesh), then stays.
        if (ContactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        contacts[ContactCount++] = point;
    }

    public override string ToString() => $"collision with '{Collider?.GameObject?.Name}' ({ContactCount} contacts)";
}
