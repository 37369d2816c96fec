namespace Rollmorph.Engine;

/// <summary>
/// Animated objects that have colliders move as kinematic bodies: the physics then takes each new
/// pose as a sweep with the velocity of the pose change, so what rests on a moving deck rides it,
/// falls with it and keeps its contacts, instead of being teleported through.
/// </summary>
internal static class AnimatedBodies
{
    [ThreadStatic] static List<Collider>? scratch;

    /// <summary>
    /// Gives every target with colliders below it (switched-off ones included) a kinematic body of
    /// its own, unless it already has a body. True when any target takes part in the physics, so the
    /// animation must advance in the physics steps.
    /// </summary>
    public static bool Prepare(IEnumerable<Transform> targets)
    {
        bool physics = false;
        var list = scratch ??= new List<Collider>();
        foreach (var t in targets)
        {
            var go = t.GameObject;
            if (go.GetComponent<RigidBody>() is not null) { physics = true; continue; }
            list.Clear();
            go.GetComponentsInChildren(list, includeInactive: true);
            if (list.Count == 0) continue;
            physics = true;
            var body = go.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        list.Clear();
        return physics;
    }
}
