/*
 * Gives the physics tests a runtime with a scene, short ways to add floors, boxes and balls, and a
 * way to run an exact number of steps. Tests attach ContactLog to record callbacks and EveryStep
 * to act on each step; both do their work while Steps or Tick runs frames. Disposing a
 * PhysicsScene disposes the runtime that its objects live in.
 */
using System.Numerics;
using Rollmorph.Engine.Tests.Core;

namespace Rollmorph.Engine.Tests.Physics;

/// <summary>A runtime with an empty scene and helpers that build small physics set-ups in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(bool rethrow = true) => Rt = LoopRuntime.WithScene(rethrow);

    public Runtime Rt { get; }
    public Scene Scene => Rt.ActiveScene;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Steps(int steps)
    {
        // The frame time equals the step time, so simulated time is simply steps · 0.02 s at the
        // step length the tests count on: 50 steps make 1 s.
        for (int i = 0; i < steps; i++) Rt.Tick(Rt.Time.FixedDeltaTime);
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public GameObject Floor(float top = 0f, float size = 100f, string name = "Floor")
    {
        var go = Scene.CreateObject(name);
        // The box is 1 thick and centred on its position, so top = 0 puts the centre at y = -0.5.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return go;
    }

    /// <summary>
    /// The box gets no RigidBody and is therefore static; a test that wants it to move as a body
    /// adds one to the returned object.
    /// </summary>
    public GameObject Box(Vector3 position, Vector3 size, string name = "Box", bool trigger = false)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Returns the body, not the object, which is reached through GameObject. With the default
    /// radius a ball at y = 0.5 rests on a default floor. The mass must be above zero, or its
    /// setter throws.
    /// </summary>
    public RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball", bool gravity = true)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public void Dispose() => Rt.Dispose();
}

/// <summary>Writes contact and trigger calls as "Kind:Other" lines and keeps the last collision's data.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Stays null until an Enter brings at least one contact point, and later Enters do not replace
    /// it.
    /// </summary>
    public ContactPoint? FirstEnterContact;
    /// <summary>
    /// Overwritten by each Enter, unlike the first contact above, so after several landings these
    /// belong to the latest.
    /// </summary>
    public Vector3 EnterRelativeVelocity, EnterImpulse;
    public Action<ContactLog, string>? OnEvent;

    /// <summary>
    /// Compares whole lines, so "Enter:Gate" does not count "TriggerEnter:Gate".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);

    void Add(string line)
    {
        // The line is stored before the action runs, so it is kept even if the action throws; the
        // exception then leaves through the callback to the runtime.
        Lines.Add(line);
        OnEvent?.Invoke(this, line);
    }

    protected internal override void OnCollisionEnter(Collision c)
    {
        // The collision's data is copied before Add, so an OnEvent action already sees the values
        // of this Enter.
        if (FirstEnterContact is null && c.ContactCount > 0) FirstEnterContact = c.GetContact(0);
        EnterRelativeVelocity = c.RelativeVelocity;
        EnterImpulse = c.Impulse;
        Add("Enter:" + c.GameObject.Name);
    }

    protected internal override void OnCollisionStay(Collision c) => Add("Stay:" + c.GameObject.Name);
    protected internal override void OnCollisionExit(Collision c) => Add("Exit:" + c.GameObject.Name);
    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter:" + other.GameObject.Name);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay:" + other.GameObject.Name);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit:" + other.GameObject.Name);
}

/// <summary>Calls an action in every FixedUpdate (a steady push from a script).</summary>
public sealed class EveryStep : Component
{
    /// <summary>
    /// Tests set this after AddComponent; while it is null, a step does nothing here.
    /// </summary>
    public Action? Act;
    protected internal override void FixedUpdate() => Act?.Invoke();
}
