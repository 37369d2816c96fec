using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

/// <summary>
/// Puts its object under the physics: gravity, forces, contacts. The colliders on the object and on its
/// children make up the body's shape. The body exists while the component is enabled on an active
/// object in a scene; switching it off takes the body (and its colliders) out of the world.
/// <para>
/// Units: metres, seconds, kilograms, radians. After each physics step the engine writes the body's
/// pose into the transform. A pose written by code (here or on the transform) is taken over at the
/// next step: a dynamic body is teleported (keeping its velocity); a kinematic body is swept there
/// in one step, so it pushes what is in its way.
/// </para>
/// </summary>
public sealed partial class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    float maxAngularVelocity = 7f;
    bool isKinematic;
    bool useGravity = true;
    bool continuousCollision = true;
    // The velocity while there is no physics body, and a kinematic body's own velocity.
    Vector3 velocity;
    Vector3 angularVelocity;

    // Run-time state, made on enable and never carried over by cloning (see OnCloned).
    internal JRigidBody? Body;
    internal JRigidBody? ParkedBody;        // the body kept while switched off, taken back on enable
    internal int ParkedShapes, ParkedTriggerShapes;   // the shapes it had in the world, for which the world keeps room
    internal bool Rejoined;                 // taken back this frame: the library wakes it at the next step's start
    internal Transform? BodyTransform;      // the object's transform, kept at hand for the per-step passes
    internal List<Collider> Colliders = new();
    internal int SyncedVersion;
    internal int ListIndex = -1;
    internal Vector3 VelocityAtStepStart;
    internal bool WasActive;                // dynamic: took part in the step (was awake or was woken for it)
    internal bool ActiveAtStepStart;        // awake before the step: the narrow phase tested its pairs
    internal bool FollowingTransform;       // kinematic: swept to a pose written by code this step
    internal float CcdDistance = 0.25f;     // one step's travel beyond which the sweep test runs
    internal JVector WrittenPosition;       // the pose last written to the transform
    internal JQuaternion WrittenOrientation;

    /// <summary>Mass in kilograms; the shape sets how it spreads (the inertia).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be finite.");
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            mass = value;
            if (Body is { } b && !isKinematic) UpdateMassInertia(b);
        }
    }

    /// <summary>Linear drag: each step the velocity is divided by (1 + Drag · dt).</summary>
    public float Drag
    {
        get => drag;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); drag = value; }
    }

    /// <summary>Angular drag: each step the spin is divided by (1 + AngularDrag · dt).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); angularDrag = value; }
    }

    /// <summary>Largest spin in radians per second; checked after every step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); maxAngularVelocity = value; }
    }

    /// <summary>A kinematic body ignores forces and gravity; it moves only where code puts it (or by its own velocity) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is not { } b) return;
            if (value)
            {
                velocity = Vector3.Zero;
                angularVelocity = Vector3.Zero;
                b.MotionType = MotionType.Kinematic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.MotionType = MotionType.Dynamic;
                UpdateMassInertia(b);
                b.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>
    /// Sweep-tests the body in steps where it travels further than half its thinnest size, so a fast ball
    /// cannot pass through a thin wall. Slower steps skip the sweep, which keeps bounces intact.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (!value && Body is { } b && b.EnableCcd) b.EnableCcd = false; }
    }

    /// <summary>World velocity, m/s. Impulses and velocity changes show here at once.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b && !isKinematic ? b.Velocity.ToV() : Body is { } k && FollowingTransform ? k.Velocity.ToV() : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Velocity must be finite, not {value}.", nameof(value));
            if (Body is { } b && !isKinematic) b.Velocity = value.ToJ();
            else velocity = value;
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b && !isKinematic ? b.AngularVelocity.ToV() : Body is { } k && FollowingTransform ? k.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"AngularVelocity must be finite, not {value}.", nameof(value));
            if (Body is { } b && !isKinematic) b.AngularVelocity = value.ToJ();
            else angularVelocity = value;
        }
    }

    /// <summary>World position. Setting it teleports the body now and moves the transform with it.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.Position.ToV() : Transform.Position;
        set
        {
            if (!JitterMath.IsFinite(value)) throw new ArgumentException($"Position must be finite, not {value}.", nameof(value));
            Transform.Position = value;
            if (Body is { } b) { b.Position = value.ToJ(); SyncedVersion = Transform.Version; }
        }
    }

    /// <summary>World rotation. Setting it turns the body now and the transform with it.</summary>
    public Quaternion Rotation
    {
        get => Body is { } b ? b.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Body is { } b) { b.Orientation = Transform.Rotation.ToJ(); SyncedVersion = Transform.Version; }
        }
    }

    /// <summary>True while the body rests and the physics skips it; a force, a velocity or a hit wakes it.</summary>
    public bool IsSleeping => Body is { IsActive: false } && !isKinematic && !Rejoined;

    /// <summary>Makes a sleeping body take part in the next step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    protected internal override void OnEnable() => Runtime.Physics.AddBody(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveBody(this);

    protected internal override void OnDestroy() => Runtime.Physics.DropParkedBody(this);

    protected internal override void OnCloned(Component source)
    {
        Body = null;
        ParkedBody = null;
        ParkedShapes = ParkedTriggerShapes = 0;
        Rejoined = false;
        BodyTransform = null;
        Colliders = new List<Collider>();
        SyncedVersion = 0;
        ListIndex = -1;
        VelocityAtStepStart = Vector3.Zero;
        WasActive = false;
        FollowingTransform = false;
        ClearPending();
    }

    /// <summary>Called by the world when the body is made: it takes the velocity set before it existed.</summary>
    internal void TakeOverStoredVelocity(JRigidBody b)
    {
        if (isKinematic) return;
        b.Velocity = velocity.ToJ();
        b.AngularVelocity = angularVelocity.ToJ();
    }

    /// <summary>Called by the world when the body goes: the velocity is kept for a later re-enable.</summary>
    internal void StoreVelocity(JRigidBody b)
    {
        if (isKinematic) return;
        velocity = b.Velocity.ToV();
        angularVelocity = b.AngularVelocity.ToV();
    }

    internal Vector3 OwnVelocity => velocity;
    internal Vector3 OwnAngularVelocity => angularVelocity;

    /// <summary>
    /// Mass from <see cref="Mass"/>, inertia from the shapes. With every collider switched off the body
    /// keeps the shape of its inertia, scaled to the new mass.
    /// </summary>
    internal void UpdateMassInertia(JRigidBody b)
    {
        if (b.Shapes.Count > 0) { b.SetMassInertia(mass); return; }
        var inverse = b.InverseInertia * (b.Mass / mass);
        b.SetMassInertia(inverse, mass, setAsInverse: true);
    }

    public override string ToString() => $"RigidBody on '{GameObject?.Name}'";
}
