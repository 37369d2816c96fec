/*
 * Compiles one shader and wraps it in a material, both valid from construction, which needs an
 * open GL context, until Dispose.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>The depth-only shader of the shadow pass (plain or instanced) and its raylib material.</summary>
internal sealed unsafe class DepthProgram : IDisposable
{
    public DepthProgram(bool instanced)
    {
        Shader = LoadShaderFromMemory(instanced ? ShaderSources.DepthVertexInstanced : ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The shadow depth shader did not compile; see the log above.");
        // raylib's instanced draw looks in the model matrix slot for the location of the
        // per-instance transform attribute.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public void Dispose()
    {
        UnloadShader(Shader);
        // The material shares the shader unloaded above, so only its maps array remains to free.
        MemFree(Material.Maps);
    }
}
