namespace Rollmorph.Desktop;

/// <summary>What the last frame drew; triangles are counted per instance, the shadow pass's apart.</summary>
public readonly record struct RenderStats(int Opaque, int Transparent, int Casters, int Culled, int DrawCalls, int InstancedBatches,
                                          int Triangles = 0, int ShadowTriangles = 0);
