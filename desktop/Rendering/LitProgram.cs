using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = Rollmorph.Engine.Material;
using Material = Raylib_cs.Material;

namespace Rollmorph.Desktop;

/// <summary>
/// What a compiled lit shader does; each surface is drawn with the variant that has only what it
/// uses, since software GL pays for every line of a shader, branches not taken included.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Instanced = 1,
    Textured = 2,
    Specular = 4,
    Unlit = 8,
    /// <summary>Texture, highlight and unlit decided per draw (one shader for every surface).</summary>
    AnySurface = 16,
    /// <summary>The scene's fog mode (0 none, 1 linear, 2 exp, 3 exp²) sits in bits 5 and 6; without FixedFog it is read per frame.</summary>
    FixedFog = 128,
    /// <summary>No shadow lookup: for surfaces that receive none, or lie wholly beyond the distance where shadows have faded out.</summary>
    NoShadow = 256,
    /// <summary>Light, highlight and fog worked out per vertex and interpolated (see <see cref="LitProgram.FeaturesFor"/>).</summary>
    VertexLit = 512,
    /// <summary>Blended over what lies behind (a transparent surface): the shader lit per vertex then carries the alpha, which opaque surfaces do without.</summary>
    Blended = 1024,
    /// <summary>
    /// Lit per pixel from values that interpolate exactly along a flat face (see <see cref="LitProgram.FeaturesFor"/>):
    /// for opaque faceted meshes whose triangles are too long to be lit per vertex, or whose highlight is too strong.
    /// </summary>
    PlanarLit = 2048,
    /// <summary>
    /// Cut at a plane (a hill at the ground's top: see <see cref="RenderItem.ClippedAtGround"/>), or at
    /// one that cuts nothing: the scene renderer draws every surface with it, so cut and uncut ones share a variant.
    /// </summary>
    Clipped = 4096,
}

/// <summary>
/// One compiled lit shader (plain or instanced) with its uniform locations and the raylib material
/// that carries it to DrawMesh. Per-frame values are set once with <see cref="SetFrame"/>, per-surface
/// values before each draw. Main thread, window open.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public const int ShadowMapSlot = 10;

    readonly int uvTransform, baseColor, emission, surface, opaque;
    readonly int sunDir, sunColor, ambientSky, ambientGround, viewPos, fogColor, fogParams;
    readonly int lightVP, shadowParams, shadowOffset, shadowTile, shadowArea, shadowBias, clipPlane;

    public const int FogShift = 5;

    EngineMaterial? lastSurface;
    bool lastReceives;
    uint lastTexture;
    /// <summary>How often a surface's values were set (not skipped as already set), for the bench.</summary>
    internal static int SurfacesSet;
    /// <summary>Off, every draw sets its surface's values again (for comparisons).</summary>
    internal static bool KeepSetSurface = true;

    /// <summary>One shader for every surface (texture, highlight, unlit and fog decided per draw).</summary>
    /// <param name="hardwareShadow">The shadow map compares and filters in the sampler (<see cref="ShadowMap.HardwareCompare"/>).</param>
    public LitProgram(bool instanced, bool hardwareShadow = false)
        : this(LitFeatures.AnySurface | (instanced ? LitFeatures.Instanced : 0), hardwareShadow) { }

    public LitProgram(LitFeatures features, bool hardwareShadow)
    {
        Features = features;
        bool instanced = features.HasFlag(LitFeatures.Instanced);
        var defines = Defines(features, hardwareShadow);
        Shader = LoadShaderFromMemory(ShaderSources.LitVertexWith(defines, instanced), ShaderSources.LitFragmentWith(defines));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException($"The lit shader ({features}) did not compile; see the log above.");
        var shader = Shader;
        if (instanced)
        {
            int loc = GetShaderLocationAttrib(shader, "instanceTransform");
            if (loc != ShaderSources.InstanceLocation) throw new InvalidOperationException($"instanceTransform landed at attribute {loc}, not {ShaderSources.InstanceLocation}.");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;
        }
        uvTransform = GetShaderLocation(shader, "uvTransform");
        baseColor = GetShaderLocation(shader, "baseColor");
        emission = GetShaderLocation(shader, "emission");
        surface = GetShaderLocation(shader, "surface");
        opaque = GetShaderLocation(shader, "opaque");
        sunDir = GetShaderLocation(shader, "sunDir");
        sunColor = GetShaderLocation(shader, "sunColor");
        ambientSky = GetShaderLocation(shader, "ambientSky");
        ambientGround = GetShaderLocation(shader, "ambientGround");
        viewPos = GetShaderLocation(shader, "viewPos");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogParams = GetShaderLocation(shader, "fogParams");
        lightVP = GetShaderLocation(shader, "lightVP");
        shadowParams = GetShaderLocation(shader, "shadowParams");
        shadowOffset = GetShaderLocation(shader, "shadowOffset");
        shadowTile = GetShaderLocation(shader, "shadowTile");
        shadowArea = GetShaderLocation(shader, "shadowArea");
        shadowBias = GetShaderLocation(shader, "shadowBias");
        clipPlane = GetShaderLocation(shader, "clipPlane");
        SetShaderValue(shader, GetShaderLocation(shader, "shadowMap"), ShadowMapSlot, ShaderUniformDataType.Int);
        if (clipPlane != -1) SetShaderValue(shader, clipPlane, NoCut, ShaderUniformDataType.Vec4);
        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }
    public LitFeatures Features { get; }
    public Material Material;
    /// <summary>The frame whose values were last set (see <see cref="SetFrame"/>).</summary>
    public long FrameSet = -1;

    /// <summary>Highlights at least this strong are worked out per pixel, where they keep their shape on a large face.</summary>
    public const float PixelSpecular = 0.2f;
    /// <summary>The same on a rounded mesh (<see cref="Mesh.Rounded"/>), whose highlight falls between vertices far apart in angle.</summary>
    public const float RoundedPixelSpecular = 0.06f;
    /// <summary>Triangles up to this long (world units) are lit per vertex: sky, rim, a faint highlight and the fog then differ from the per-pixel result by less than a player sees.</summary>
    public const float VertexLitSpan = 24f;

    /// <summary>
    /// The variant that draws <paramref name="m"/> with nothing it does not use. Surfaces are lit per
    /// vertex (software GL's cost is mostly per pixel) unless their triangles span more than
    /// <see cref="VertexLitSpan"/> (<paramref name="triangleSpan"/>: the mesh's longest edge in the
    /// world), they show a highlight that Gouraud shading would lose (strong, or on a
    /// <paramref name="rounded"/> mesh), or they are seen from both sides. Those lit per pixel take
    /// the cheaper planar form when the mesh is <paramref name="faceted"/> (flat faces: the ground, water, walls) and opaque.
    /// </summary>
    public static LitFeatures FeaturesFor(EngineMaterial m, bool instanced, FogMode fog, bool shadowed = true, float triangleSpan = 0, bool rounded = false, bool faceted = false)
    {
        var f = LitFeatures.FixedFog | (LitFeatures)((int)FogIndex(fog) << FogShift);
        if (instanced) f |= LitFeatures.Instanced;
        bool small = triangleSpan <= VertexLitSpan;
        if (m.IsTransparent) f |= LitFeatures.Blended;
        if (m.Unlit) return f | LitFeatures.Unlit | LitFeatures.NoShadow | (m.MainTexture is null ? 0 : LitFeatures.Textured) | (small ? LitFeatures.VertexLit : 0);
        bool faintHighlight = m.Specular < (rounded ? RoundedPixelSpecular : PixelSpecular);
        if (small && !m.DoubleSided && faintHighlight) f |= LitFeatures.VertexLit;
        else if (faceted && !m.DoubleSided && !m.IsTransparent) f |= LitFeatures.PlanarLit;
        if (!shadowed) f |= LitFeatures.NoShadow;
        if (m.MainTexture is not null) f |= LitFeatures.Textured;
        if (m.Specular > 0) f |= LitFeatures.Specular;
        return f;
    }

    /// <summary>
    /// How long a run's triangles are, as <see cref="FeaturesFor"/> weighs them: the mesh's longest
    /// edge in the world (at the largest scale of the run's members), divided by the number of times
    /// its nearest member lies farther than twice <see cref="VertexLitSpan"/> (a hill far off may have
    /// long triangles: the fog and the rim change little along them there).
    /// </summary>
    public static float TriangleSpan(ReadOnlySpan<RenderItem> run)
    {
        if (run.IsEmpty) return 0;
        float scale = 0, nearest = float.MaxValue;
        foreach (ref readonly var item in run)
        {
            var w = item.World;
            float sq = MathF.Max(w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13,
                       MathF.Max(w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23, w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33));
            scale = MathF.Max(scale, sq);
            nearest = MathF.Min(nearest, MathF.Sqrt(item.DistanceSq) - item.Radius);
        }
        float span = run[0].Mesh.LongestEdge * MathF.Sqrt(scale);
        return span * VertexLitSpan * 2 / MathF.Max(nearest, VertexLitSpan * 2);
    }

    static float FogIndex(FogMode mode) => mode switch { FogMode.Linear => 1, FogMode.Exponential => 2, FogMode.ExponentialSquared => 3, _ => 0 };

    static string Defines(LitFeatures f, bool hardwareShadow)
    {
        var lines = new System.Text.StringBuilder();
        if (hardwareShadow) lines.Append("#define HARDWARE_SHADOW\n");
        if (f.HasFlag(LitFeatures.AnySurface)) lines.Append("#define ANY_SURFACE\n");
        if (f.HasFlag(LitFeatures.Textured)) lines.Append("#define TEXTURED\n");
        if (f.HasFlag(LitFeatures.Specular)) lines.Append("#define SPECULAR\n");
        if (f.HasFlag(LitFeatures.Unlit)) lines.Append("#define UNLIT\n");
        if (f.HasFlag(LitFeatures.NoShadow)) lines.Append("#define NO_SHADOW\n");
        if (f.HasFlag(LitFeatures.VertexLit) && f.HasFlag(LitFeatures.FixedFog)) lines.Append("#define VERTEX_LIT\n");
        else if (f.HasFlag(LitFeatures.PlanarLit) && f.HasFlag(LitFeatures.FixedFog)) lines.Append("#define PLANAR_LIT\n");
        if (f.HasFlag(LitFeatures.Blended)) lines.Append("#define BLENDED\n");
        if (f.HasFlag(LitFeatures.Clipped)) lines.Append("#define CLIPPED\n");
        if (f.HasFlag(LitFeatures.FixedFog)) lines.Append("#define FOG_MODE ").Append(((int)f >> FogShift) & 3).Append('\n');
        return lines.ToString();
    }

    public void SetFrame(RenderList list, bool shadowsDrawn, int shadowMapSize)
    {
        lastSurface = null;   // a material may have changed since the last frame
        Rlgl.EnableShader(Shader.Id);
        var look = list.Look;
        Set(sunDir, list.SunDirection);
        Set(sunColor, Rgb(list.SunColor));
        Set(ambientSky, Rgb(look.Ambient));
        Set(ambientGround, Rgb(look.AmbientGround));
        Set(viewPos, list.CameraPosition);
        Set(fogColor, Rgb(look.FogColor));
        float mode = FogIndex(look.FogMode);
        Set(fogParams, new Vector4(mode, look.FogStart, 1f / MathF.Max(look.FogEnd - look.FogStart, 0.01f), look.FogDensity));
        if (lightVP != -1) Rlgl.SetUniformMatrix(lightVP, Matrix4x4.Transpose(list.Shadow.ViewProjection));
        // The map may hold more than the view's box: its texels are the box's size over the box's texels.
        var lookup = list.ShadowLookup;
        int boxTexels = list.Shadow.MapSize > 0 ? list.Shadow.MapSize : shadowMapSize;
        Set(shadowParams, new Vector4(list.ShadowStrength, lookup.X / boxTexels, shadowsDrawn ? 1 : 0, list.ShadowDistance));
        Set(shadowOffset, 2 * list.Shadow.Radius / boxTexels * 1.5f);
        Set(shadowTile, new Vector3(lookup.X, lookup.Y, lookup.Z));
        Set(shadowArea, new Vector4(lookup.Y, lookup.Z, lookup.Y + lookup.X, lookup.Z + lookup.X));
        Set(shadowBias, lookup.W);
    }

    /// <summary>Sets the surface of the next draws and binds its texture (or white); the program is left bound.</summary>
    public void SetSurface(EngineMaterial m, bool receiveShadows, Texture2D texture)
    {
        Rlgl.EnableShader(Shader.Id);
        // The program keeps its values: the same surface again sets nothing (on software GL each change of
        // a value makes the next draw copy all the program's values for its vertices and its pixels).
        if (KeepSetSurface && ReferenceEquals(m, lastSurface) && receiveShadows == lastReceives && texture.Id == lastTexture) return;
        lastSurface = m;
        lastReceives = receiveShadows;
        lastTexture = texture.Id;
        SurfacesSet++;
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Set(uvTransform, new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        Set(baseColor, m.Color.ToVector4());
        Set(emission, Rgb(m.Emission));
        Set(surface, new Vector4(HighlightExponent(m.Smoothness), Math.Clamp(m.Specular, 0, 1), m.Unlit ? 1 : 0, receiveShadows ? 1 : 0));
        Set(opaque, m.IsTransparent ? 0f : 1f);
    }

    /// <summary>A clip plane that cuts nothing: every point lies at distance 1 from it.</summary>
    public static readonly Vector4 NoCut = new(0, 0, 0, 1);

    Vector4 plane = NoCut;

    /// <summary>
    /// Sets the plane the next draws of a <see cref="LitFeatures.Clipped"/> variant are cut at (the clip
    /// distance on: see <see cref="GlNative.TryClipDistance"/>; <see cref="NoCut"/> for none); the
    /// program is left bound when the plane changed.
    /// </summary>
    public void SetClipPlane(Vector4 plane)
    {
        if (plane == this.plane) return;
        this.plane = plane;
        Rlgl.EnableShader(Shader.Id);
        Set(clipPlane, plane);
    }

    /// <summary>Smoothness 0..1 as a Blinn-Phong exponent, 4 (broad) to 2048 (pin-point).</summary>
    internal static float HighlightExponent(float smoothness) => MathF.Pow(2, Math.Clamp(smoothness, 0, 1) * 9 + 2);

    // Straight to the bound program: raylib's SetShaderValue binds the program again for every value.
    static void Set(int loc, float v) { if (loc != -1) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    static void Set(int loc, Vector3 v) { if (loc != -1) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    static void Set(int loc, Vector4 v) { if (loc != -1) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    static Vector3 Rgb(Rollmorph.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material's maps were made by LoadMaterialDefault; the shader is unloaded on its own.
        UnloadShader(Shader);
        MemFree(Material.Maps);
    }
}
