using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineMaterial = Rollmorph.Engine.Material;
using Material = Raylib_cs.Material;

namespace Rollmorph.Desktop;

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
    readonly int lightVP, shadowParams, shadowOffset;

    public LitProgram(bool instanced)
    {
        Shader = LoadShaderFromMemory(instanced ? ShaderSources.LitVertexInstanced : ShaderSources.LitVertex, ShaderSources.LitFragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException($"The {(instanced ? "instanced " : "")}lit shader did not compile; see the log above.");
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
        SetShaderValue(shader, GetShaderLocation(shader, "shadowMap"), ShadowMapSlot, ShaderUniformDataType.Int);
        Material = LoadMaterialDefault();
        Material.Shader = shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public void SetFrame(RenderList list, bool shadowsDrawn, int shadowMapSize)
    {
        var look = list.Look;
        Set(sunDir, list.SunDirection);
        Set(sunColor, Rgb(list.SunColor));
        Set(ambientSky, Rgb(look.Ambient));
        Set(ambientGround, Rgb(look.AmbientGround));
        Set(viewPos, list.CameraPosition);
        Set(fogColor, Rgb(look.FogColor));
        float mode = look.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, FogMode.ExponentialSquared => 3, _ => 0 };
        Set(fogParams, new Vector4(mode, look.FogStart, 1f / MathF.Max(look.FogEnd - look.FogStart, 0.01f), look.FogDensity));
        SetShaderValueMatrix(Shader, lightVP, Matrix4x4.Transpose(list.Shadow.ViewProjection));
        Set(shadowParams, new Vector4(list.ShadowStrength, 1f / shadowMapSize, shadowsDrawn ? 1 : 0, list.ShadowDistance));
        SetShaderValue(Shader, shadowOffset, 2 * list.Shadow.Radius / shadowMapSize * 1.5f, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the surface of the next draws and binds its texture (or white).</summary>
    public void SetSurface(EngineMaterial m, bool receiveShadows, Texture2D texture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        Set(uvTransform, new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y));
        Set(baseColor, m.Color.ToVector4());
        Set(emission, Rgb(m.Emission));
        Set(surface, new Vector4(HighlightExponent(m.Smoothness), Math.Clamp(m.Specular, 0, 1), m.Unlit ? 1 : 0, receiveShadows ? 1 : 0));
        SetShaderValue(Shader, opaque, m.IsTransparent ? 0f : 1f, ShaderUniformDataType.Float);
    }

    /// <summary>Smoothness 0..1 as a Blinn-Phong exponent, 4 (broad) to 2048 (pin-point).</summary>
    internal static float HighlightExponent(float smoothness) => MathF.Pow(2, Math.Clamp(smoothness, 0, 1) * 9 + 2);

    void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    void Set(int loc, Vector4 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    static Vector3 Rgb(Rollmorph.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The material's maps were made by LoadMaterialDefault; the shader is unloaded on its own.
        UnloadShader(Shader);
        MemFree(Material.Maps);
    }
}
