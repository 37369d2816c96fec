namespace Rollmorph.Desktop;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderStats(int Opaque, int Transparent, int Casters, int Culled, int DrawCalls, int InstancedBatches);
