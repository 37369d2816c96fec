namespace Rollmorph.Engine;

/// <summary>The scene's rigid-body world. (Placeholder: the Jitter2-backed world replaces it.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Runtime runtime) { _ = runtime; }

    /// <summary>One fixed step: integrate, then deliver contact and trigger callbacks.</summary>
    internal void Step(float dt) { _ = dt; }

    /// <summary>Called after the old scene's objects are gone and before the new one is built.</summary>
    internal void OnSceneSwitched() { }
}

/// <summary>A collider component. (Placeholder.)</summary>
public abstract class Collider : Component { }

/// <summary>A solid contact reported to scripts. (Placeholder.)</summary>
public sealed class Collision
{
    public Collider? Collider { get; internal set; }
    public GameObject? GameObject => Collider?.GameObject;
}
