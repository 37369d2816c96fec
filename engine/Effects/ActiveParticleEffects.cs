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

    internal static void Remove(ParticleEffect effect)
    {
        if (byRuntime.TryGetValue(effect.Runtime, out var list)) list.Remove(effect);
    }
}
