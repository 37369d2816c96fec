namespace Rollmorph.Engine;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds after the emitter's delay.</summary>
public readonly record struct Burst(float Time, int Count);
