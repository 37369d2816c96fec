/*
 * Draws the same three boxes through raylib's DrawMeshInstanced and through MeshDrawer, with one
 * shader and one camera, and demands equal pixels. Frame runs a drawing action and captures the
 * window, Drawn makes sure that two empty frames cannot pass as a match, and Same compares the
 * pair and frees it.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>The mesh drawer against raylib's own DrawMeshInstanced: the same pixels, one by one.</summary>
[Collection(WindowCollection.Name)]
public unsafe class MeshDrawerTests(WindowFixture window)
{
    // Colours the surface by its normal, so a wrong model, normal or projection matrix shows.
    const string Fragment = """
        #version 330
        in vec3 normal;
        out vec4 finalColor;
        void main() { finalColor = vec4(normalize(normal) * 0.5 + 0.5, 1.0); }
        """;

    /// <summary>
    /// A mat4 attribute takes four locations in a row, here 12 to 15. The location handed to
    /// DrawInstanced has to be the one this shader declares.
    /// </summary>
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 12) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main() { normal = mat3(instanceTransform) * vertexNormal; gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Row-vector matrices apply from left to right: scale, then turn, then move. Uneven scale,
    /// turns and offsets together make a transposed or misordered matrix visible.
    /// </summary>
    static readonly Matrix4x4[] Worlds =
    [
        Matrix4x4.CreateScale(1, 0.5f, 1.6f) * Matrix4x4.CreateFromYawPitchRoll(0.6f, 0.3f, -0.2f) * Matrix4x4.CreateTranslation(-2, 0, 1),
        Matrix4x4.CreateFromYawPitchRoll(-0.9f, 0, 0.4f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0),
        Matrix4x4.CreateScale(0.7f) * Matrix4x4.CreateTranslation(2.5f, -0.5f, 2),
    ];

    [WindowFact]
    public void Instanced_draws_match_raylibs_pixel_for_pixel_batch_after_batch()
    {
        window.EnsureOpen();
        var mesh = GenMeshCube(1, 1, 1);
        var instanced = Load(InstancedVertex);
        using var drawer = new MeshDrawer();
        try
        {
            // Raylib expects the transposed layout, while the drawer is given the matrices as they
            // are.
            var transposed = Worlds.Select(Matrix4x4.Transpose).ToArray();
            var raylibInstanced = Frame(() => DrawMeshInstanced(mesh, instanced, transposed, transposed.Length));
            var ownInstanced = Frame(() =>
            {
                drawer.BeginPass();
                drawer.Use(instanced);
                drawer.DrawInstanced(mesh, Worlds, ShaderSources.InstanceLocation);
                // The first box lands on itself with the same colours, so this second, shorter
                // batch must leave the picture unchanged.
                drawer.DrawInstanced(mesh, Worlds.AsSpan(0, 1), ShaderSources.InstanceLocation);   // the buffer reused for fewer
                drawer.EndPass();
            });
            Assert.True(Drawn(raylibInstanced) > 2000, "the boxes were not drawn at all");
            Same(raylibInstanced, ownInstanced, "instanced");
        }
        finally
        {
            UnloadShader(instanced.Shader);
            UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// DrawMeshInstanced finds the per-instance attribute through the shader's MatrixModel slot, so
    /// that slot is pointed at instanceTransform. Locs is a pointer, so the write also reaches the
    /// copy of the shader stored in the material.
    /// </summary>
    static Raylib_cs.Material Load(string vertex)
    {
        var shader = LoadShaderFromMemory(vertex, Fragment);
        Assert.True(IsShaderValid(shader), "the test shader did not compile");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        var material = LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    static Image Frame(Action draw)
    {
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        BeginMode3D(new Camera3D(new Vector3(1, 4, -6), Vector3.Zero, Vector3.UnitY, 50, CameraProjection.Perspective));
        draw();
        EndMode3D();
        // EndMode3D has flushed the batch by now, and the capture comes before EndDrawing swaps
        // the buffers, after which the back buffer's content is no longer certain.
        var image = LoadImageFromScreen();
        EndDrawing();
        return image;
    }

    /// <summary>
    /// Takes over both images and unloads them, pass or fail. Any difference in any channel counts,
    /// with no tolerance; the frames are saved only on failure, before they are freed.
    /// </summary>
    static void Same(Image expected, Image actual, string what)
    {
        try
        {
            int differ = 0;
            for (int y = 0; y < expected.Height; y++)
                for (int x = 0; x < expected.Width; x++)
                    if (!GetImageColor(expected, x, y).Equals(GetImageColor(actual, x, y))) differ++;
            if (differ > 0)
                Assert.Fail($"{what}: {differ} pixels differ from raylib's; frames saved to {RenderStage.Save(expected, what + "-raylib")} and {RenderStage.Save(actual, what + "-drawer")}");
        }
        finally
        {
            UnloadImage(expected);
            UnloadImage(actual);
        }
    }

    /// <summary>
    /// Looks at every second pixel of every second row, so 2000 hits stand for about 8000 pixels.
    /// The background has no red, while the shader gives red = normal.x * 0.5 + 0.5, which is zero
    /// only for a face pointing straight along -x.
    /// </summary>
    static int Drawn(Image image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
                if (GetImageColor(image, x, y).R > 0) n++;
        return n;
    }
}
