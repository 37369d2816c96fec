namespace Rollmorph.Engine;

/// <summary>
/// Base of everything the scene owns (objects and components). Destruction is two-phase:
/// <see cref="IsDestroyRequested"/> is set when destruction is asked for and the object goes on
/// working for the rest of the frame; <see cref="IsDestroyed"/> is set at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }
    public bool IsDestroyRequested { get; internal set; }
}

/// <summary>
/// The idiom for single-instance statics that must test as empty once their object is gone:
/// keep the reference in a backing field and read it through <c>Alive()</c>.
/// <code>
/// static Player? instance;
/// public static Player? Current { get => instance.Alive(); set => instance = value; }
/// </code>
/// </summary>
public static class AliveExtensions
{
    /// <summary>The object itself, or null when it is null or destroyed.</summary>
    public static T? Alive<T>(this T? obj) where T : EngineObject
        => obj is null || obj.IsDestroyed ? null : obj;

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists<T>(this T? obj) where T : EngineObject
        => obj is not null && !obj.IsDestroyed;
}
