/*
 * Finds by reflection which Component callbacks a type overrides. GameObject.AddComponent gets the
 * result through Of and stores it in the component's Info, so later components of that type reuse
 * the cached flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollmorph.Engine;

/// <summary>Which callbacks a component type overrides, found once per type by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool HasAwake, HasOnEnable, HasStart, HasUpdate, HasFixedUpdate, HasLateUpdate,
        HasOnDisable, HasOnDestroy, HasCollision, HasTrigger;

    ComponentTypeInfo(Type t)
    {
        HasAwake = Overrides(t, nameof(Component.Awake));
        HasOnEnable = Overrides(t, nameof(Component.OnEnable));
        HasStart = Overrides(t, nameof(Component.Start));
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasOnDisable = Overrides(t, nameof(Component.OnDisable));
        HasOnDestroy = Overrides(t, nameof(Component.OnDestroy));
        // One flag covers three callbacks: overriding only OnCollisionExit is enough to set it.
        HasCollision = Overrides(t, nameof(Component.OnCollisionEnter)) || Overrides(t, nameof(Component.OnCollisionStay))
                       || Overrides(t, nameof(Component.OnCollisionExit));
        HasTrigger = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay))
                     || Overrides(t, nameof(Component.OnTriggerExit));
    }

    /// <summary>
    /// Threads racing on a new type may each build an instance, but GetOrAdd returns the stored one
    /// to all.
    /// </summary>
    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, static t => new ComponentTypeInfo(t));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override made in a class between Component and t counts too; a method that hides the
        // callback with new is its own base definition, so it gives false.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
