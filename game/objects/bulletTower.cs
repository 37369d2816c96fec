using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A tower's projectile: flies at <see cref="Speed"/> straight for its target's current position,
/// turning <see cref="LookAtBul"/> to face it, and vanishes when it touches the target itself; other
/// colliders on the way do not stop it. With no target (or one that has gone) it stays where it is.
/// </summary>
public sealed class bulletTower : Component
{
    public float Speed = 10f;
    public GameObject? target;
    public Transform? LookAtBul;
    public Tower? twr;

    /// <summary>The tower that made it and uses it again once it has landed; null for one placed in a scene.</summary>
    internal Tower? Owner;

    protected override void Update()
    {
        if (target.Alive() is not { } t) return;
        var goal = t.Transform.Position;
        if (LookAtBul is not null) ObjectMotion.LookAt(LookAtBul, goal);
        Transform.Position = ObjectMotion.MoveTowards(Transform.Position, goal, Speed * Runtime.Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (target is null || other.GameObject != target) return;
        target = null;
        if (Owner.Alive() is not null) GameObject.SetActive(false);
        else GameObject.Destroy();
    }

    protected override void OnCloned(Component source) => Owner = null;
}
