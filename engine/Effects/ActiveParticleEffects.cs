using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

/// <summary>
/// The particle effects that are switched on, per runtime, in the order they were switched on:
/// what the drawer walks each frame. Main thread only.
/// </summary>
public static class ActiveParticleEffects
{
    static readonly ConditionalWeakTable<Runtime, List<ParticleEffect>> byRuntime = new();
    static readonly List<ParticleEffect> none = new();

    /// <summary>The running effects of <paramref name="runtime"/>; read it, do not keep it past the frame.</summary>
    public static IReadOnlyList<ParticleEffect> In(Runtime runtime)
        => byRuntime.TryGetValue(runtime, out var list) ? list : none;

    internal static void Add(ParticleEffect effect) => byRuntime.GetOrCreateValue(effect.Runtime).Add(effect);

    /// <summary>
    /// Room for one more effect that may be switched on: called as an effect wakes, so switching on any
    /// woken effect (a pooled one readied at load) never has to grow the list in play.
    /// </summary>
    internal static void Reserve(ParticleEffect effect)
    {
        var list = byRuntime.GetOrCreateValue(effect.Runtime);
        var reserved = reservedByRuntime.GetOrCreateValue(effect.Runtime);
        reserved.Count++;
        if (list.Capacity < reserved.Count) list.EnsureCapacity(reserved.Count);
    }

    /// <summary>A destroyed effect gives its room back.</summary>
    internal static void Release(ParticleEffect effect)
    {
        if (reservedByRuntime.TryGetValue(effect.Runtime, out var reserved) && reserved.Count > 0) reserved.Count--;
    }

    sealed class Reserved { public int Count; }

    static readonly ConditionalWeakTable<Runtime, Reserved> reservedByRuntime = new();

    internal static void Remove(ParticleEffect effect)
    {
        if (byRuntime.TryGetValue(effect.Runtime, out var list)) list.Remove(effect);
    }
}
