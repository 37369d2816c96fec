using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

/// <summary>
/// A solid or trigger shape on a scene object. On an object that has a <see cref="RigidBody"/>
/// (itself or on a parent) the shape moves with that body; otherwise it is static scenery, and a move
/// of its transform by code teleports it at the next physics step.
/// The shape is built from the collider's settings and its object's scale when the collider is
/// switched on; switching it off removes the shape from the world (objects inside a trigger or
/// touching it get their exit call at the next step). Changing a size, the centre or the trigger
/// flag while it is on rebuilds the shape, which ends its current contacts.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f;
    float bounce;
    Vector3 center;

    // Run-time state, made on enable and never carried over by cloning (see OnCloned).
    internal RigidBody? Owner;            // the body this collider belongs to, or null for static scenery
    internal JRigidBody? JBody;           // the physics body holding the shapes: the owner's or a static one of its own
    internal List<RigidBodyShape> Shapes = new();
    // While the owner is switched off the shapes wait here for it, made for this pose in its frame and this scale.
    internal JRigidBody? KeptBody;
    internal Vector3 KeptScale, KeptPosition;
    internal Quaternion KeptRotation;
    internal int SyncedVersion;
    internal int StaticIndex = -1;
    internal long PhysicsId;              // stable order of colliders for pair keys
    internal int ListenerStamp = -1;      // PhysicsWorld.ListenerVersion when the two flags below were found
    internal bool HasCollisionListeners, HasTriggerListeners;

    internal Collider() { }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeSettingsChanged(); }
    }

    /// <summary>Friction coefficient (0 = ice). A contact uses the mean of its two colliders' values; it applies to contacts that begin after the change.</summary>
    public float Friction
    {
        get => friction;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); friction = value; if (JBody is { } b && Owner is null) b.Friction = value; }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce). A contact uses the mean of its two colliders' values.</summary>
    public float Bounce
    {
        get => bounce;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            bounce = value;
            if (JBody is { } b && Owner is null) b.Restitution = value;
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's own (unscaled) axes.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; ShapeSettingsChanged(); }
    }

    /// <summary>The rigid body this collider moves with; null for static scenery.</summary>
    public RigidBody? AttachedBody => Owner.Alive();

    /// <summary>True while the shape is in the physics world.</summary>
    public bool IsInWorld => JBody is not null;

    /// <summary>
    /// Adds this collider's shapes to <paramref name="into"/>, placed in the frame of the body that will hold
    /// them: the collider's origin sits at <paramref name="position"/> turned by <paramref name="rotation"/>
    /// in that frame, and its sizes are multiplied by <paramref name="scale"/> (the object's world scale).
    /// Throws <see cref="InvalidOperationException"/> for settings that make no shape.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation);

    /// <summary>True for shapes with no volume, which a moving (dynamic) body cannot carry.</summary>
    internal virtual bool NeedsStaticOrKinematicBody => false;

    protected internal override void OnEnable() => Runtime.Physics.AttachCollider(this);

    protected internal override void OnDisable() => Runtime.Physics.DetachCollider(this);

    protected internal override void OnCloned(Component source)
    {
        Owner = null;
        JBody = null;
        Shapes = new List<RigidBodyShape>();
        KeptBody = null;
        SyncedVersion = 0;
        StaticIndex = -1;
        PhysicsId = 0;
        ListenerStamp = -1;
    }

    /// <summary>A setting that shapes the collider changed: rebuilt now if in the world, and kept shapes are stale.</summary>
    private protected void ShapeSettingsChanged()
    {
        if (JBody is not null) Runtime.Physics.RebuildCollider(this);
        else { Shapes.Clear(); KeptBody = null; }
    }

    /// <summary>Where the collider's centre lands in the body frame.</summary>
    internal Vector3 CenterIn(Vector3 scale, Vector3 position, Quaternion rotation)
        => position + Vector3.Transform(center * scale, rotation);

    /// <summary>Adds a primitive shape centred at <paramref name="offset"/> and turned by <paramref name="rotation"/>.</summary>
    internal static void Place(List<RigidBodyShape> into, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(MathF.Abs(rotation.W) - 1f) > 1e-6f;
        if (!turned && offset.LengthSquared() < 1e-12f) { into.Add(shape); return; }
        var m = turned ? JMatrix.CreateFromQuaternion(rotation.ToJ()) : JMatrix.Identity;
        into.Add(new TransformedShape(shape, offset.ToJ(), m));
    }

    /// <summary>A size after scaling, checked to be a positive finite number.</summary>
    internal float PositiveSize(float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f)
            throw new InvalidOperationException($"{GetType().Name} on '{Name}': {what} must be a positive number, not {value}.");
        return value;
    }
}
