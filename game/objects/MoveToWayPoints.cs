using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Walks its object through <see cref="waypoints"/> once, at <see cref="Speed"/> units per second,
/// facing the waypoint it heads for; a waypoint closer than half a unit counts as reached. After the
/// last one it stays put; with no waypoints it does nothing. An object with a rigid body (a platform
/// that carries the ball) moves in the physics steps, so what rides on it is carried along smoothly.
/// </summary>
public sealed class MoveToWayPoints : Component
{
    public float Speed = 3f;
    public Transform[] waypoints = [];
    int curWaypointIndex;

    /// <summary>Within this distance a waypoint is reached.</summary>
    const float ReachDistance = 0.5f;

    bool _physics;

    public int CurrentWaypoint => curWaypointIndex;
    public bool Finished => curWaypointIndex >= waypoints.Length;

    protected override void Start() => _physics = GetComponent<RigidBody>() is not null;

    /// <summary>Heads for the first waypoint again (the gallery replays its movers).</summary>
    public void Rewind() => curWaypointIndex = 0;

    protected override void Update()
    {
        if (!_physics) Walk(Runtime.Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_physics) Walk(Runtime.Time.FixedDeltaTime);
    }

    void Walk(float dt)
    {
        if (curWaypointIndex >= waypoints.Length) return;
        var wp = waypoints[curWaypointIndex];
        if (wp is null || wp.GameObject.IsDestroyed) { curWaypointIndex++; return; }
        var goal = wp.Position;
        Transform.Position = ObjectMotion.MoveTowards(Transform.Position, goal, Speed * dt);
        ObjectMotion.LookAt(Transform, goal);
        if ((Transform.Position - goal).Length() < ReachDistance) curWaypointIndex++;
    }
}
