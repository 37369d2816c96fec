using System.Numerics;
using Raylib_cs;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws GPU meshes instanced with one shader kept bound over a pass: raylib's DrawMeshInstanced
/// binds the shader, the texture and the vertex array around every call and unbinds them after it
/// (each rebinding makes software GL check its whole pipeline state again at the next draw), and
/// makes and frees a buffer of instance matrices per call, where this keeps one that grows. It
/// draws what DrawMeshInstanced draws, pixel for pixel. Use: <see cref="BeginPass"/> once the
/// pass's view and projection are set, then per batch <see cref="Use"/> and
/// <see cref="DrawInstanced"/>, and <see cref="EndPass"/> before anything else draws. Main thread,
/// window open.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    const int MatrixBytes = 64;
    const int FloatType = 0x1406;   // GL_FLOAT

    Matrix4x4 view, projection, viewProjection;
    uint boundShader, boundTexture, boundVertexArray;
    int mvpAt;
    bool passOpen;
    /// <summary>How often a program, a texture and a vertex array were bound anew since the counts were last cleared (bench).</summary>
    internal int ProgramChanges, TextureChanges, ArrayChanges;
    uint instanceBuffer;
    int instanceCapacity;

    /// <summary>Starts a pass with the view and projection raylib holds now (what BeginMode3D or the caller set).</summary>
    public void BeginPass()
    {
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        viewProjection = Raymath.MatrixMultiply(view, projection);
        boundShader = boundTexture = boundVertexArray = 0;
        passOpen = true;
    }

    /// <summary>
    /// Binds the shader and the albedo texture of <paramref name="material"/> for the draws that follow;
    /// with <paramref name="sampled"/> false the shader reads no texture, so whatever is bound stays.
    /// </summary>
    public void Use(in Material material, bool sampled = true)
    {
        if (!passOpen) throw new InvalidOperationException("MeshDrawer.Use outside BeginPass/EndPass.");
        var shader = material.Shader;
        var map = material.Maps[(int)MaterialMapIndex.Albedo];
        if (shader.Id != boundShader)
        {
            ProgramChanges++;
            Rlgl.EnableShader(shader.Id);
            boundShader = shader.Id;
            mvpAt = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            SetIfUsed(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
            SetIfUsed(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);
            int slot = 0;
            int samplerAt = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (samplerAt != -1) Rlgl.SetUniform(samplerAt, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        int colorAt = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorAt != -1)
        {
            var c = map.Color;
            var rgba = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colorAt, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (sampled && map.Texture.Id != boundTexture)
        {
            TextureChanges++;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(map.Texture.Id);
            boundTexture = map.Texture.Id;
        }
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> once per matrix of <paramref name="transforms"/>, read by the bound
    /// shader from vertex attribute <paramref name="instanceLocation"/> on. The matrices are the
    /// engine's own (row-vector) ones as they are: in memory they are the column-major matrices
    /// the shader multiplies with, which is what DrawMeshInstanced made of raylib's layout.
    /// </summary>
    public void DrawInstanced(in Mesh mesh, ReadOnlySpan<Matrix4x4> transforms, int instanceLocation)
        => DrawInstanced(new GpuMesh(mesh.VaoId, mesh.Indices != null, 0, mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount, 0), transforms, instanceLocation);

    /// <summary>Draws a mesh as <see cref="GpuMeshCache"/> placed it (see the other overload).</summary>
    public void DrawInstanced(in GpuMesh mesh, ReadOnlySpan<Matrix4x4> transforms, int instanceLocation)
    {
        if (transforms.IsEmpty) return;
        BindVertexArray(mesh.VertexArray);
        int bytes = transforms.Length * MatrixBytes;
        if (transforms.Length > instanceCapacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            instanceCapacity = Math.Max(transforms.Length, Math.Max(256, instanceCapacity * 2));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * MatrixBytes, true);
        }
        fixed (Matrix4x4* p = transforms) Rlgl.UpdateVertexBuffer(instanceBuffer, p, bytes, 0);
        // The vertex array keeps these: the instance matrices, four columns of four floats each.
        for (int i = 0; i < 4; i++)
        {
            uint at = (uint)(instanceLocation + i);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, FloatType, false, MatrixBytes, i * 16);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.SetUniformMatrix(mvpAt, viewProjection);
        if (mesh.Indexed) GlNative.DrawElementsInstancedBaseVertex(mesh.Count, mesh.FirstIndex, transforms.Length, mesh.BaseVertex);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.Count, transforms.Length);
    }

    /// <summary>Unbinds what the pass bound, so raylib's own drawing finds the state it expects.</summary>
    public void EndPass()
    {
        if (!passOpen) return;
        passOpen = false;
        if (boundTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        boundShader = boundTexture = boundVertexArray = 0;
    }

    /// <summary>Something else bound or unbound a vertex array (an upload): the next draw binds its own again.</summary>
    public void ForgetVertexArray() => boundVertexArray = 0;

    void BindVertexArray(uint id)
    {
        if (id == boundVertexArray) return;
        ArrayChanges++;
        Rlgl.EnableVertexArray(id);
        boundVertexArray = id;
    }

    static void SetIfUsed(int at, Matrix4x4 m)
    {
        if (at != -1) Rlgl.SetUniformMatrix(at, m);
    }

    public void Dispose()
    {
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        instanceCapacity = 0;
    }
}
