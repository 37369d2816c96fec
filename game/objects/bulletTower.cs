using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A tower's projectile: flies at <see cref="Speed"/> straight for its target's current position,
/// turning <see cref="LookAtBul"/> to face it, and vanishes when it touches the target itself; other
/// colliders on the way do not stop it. With no target (or one that has gone) it stays where it is.
/// A bolt with a <see cref="Lifetime"/> burns out that many seconds after it was fired, so a ball
/// that keeps rolling outruns it; one that stops or crawls is caught. It fizzles out in a puff of sparks.
/// </summary>
public sealed class bulletTower : Component
{
    public float Speed = 10f;
    public GameObject? target;
    public Transform? LookAtBul;
    public Tower? twr;
    /// <summary>Seconds of flight before the bolt burns out; 0 for none.</summary>
    public float Lifetime;
    float _flown;

    /// <summary>The effects spawner's pool shown where a bolt burns out.</summary>
    public const string FizzleEffect = "CFX4_Drill_Air_Hit";

    /// <summary>The tower that made it and uses it again once it has landed; null for one placed in a scene.</summary>
    internal Tower? Owner;

    /// <summary>Sends the bolt off again at <paramref name="goal"/>, with its whole lifetime ahead.</summary>
    internal void Fire(GameObject? goal)
    {
        target = goal;
        _flown = 0f;
    }

    protected override void Update()
    {
        if (Lifetime > 0f && (_flown += Runtime.Time.DeltaTime) >= Lifetime)
        {
            // A burnt-out bolt fizzles in a puff of sparks (a pooled effect) rather than just vanishing.
            ControllerFX._ControllerFX?.Show(FizzleEffect, Transform.Position);
            Land();
            return;
        }
        if (target.Alive() is not { } t) return;
        var goal = t.Transform.Position;
        if (LookAtBul is not null) ObjectMotion.LookAt(LookAtBul, goal);
        Transform.Position = ObjectMotion.MoveTowards(Transform.Position, goal, Speed * Runtime.Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (target is null || other.GameObject != target) return;
        Land();
    }

    /// <summary>Gone from the level: back to its tower for the next shot, or destroyed when no tower made it.</summary>
    void Land()
    {
        target = null;
        _flown = 0f;
        if (Owner.Alive() is not null) GameObject.SetActive(false);
        else GameObject.Destroy();
    }

    protected override void OnCloned(Component source) => Owner = null;
}
