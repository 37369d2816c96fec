/*
 * Draws the sky as one quad whose colours come from a shader, fed with the camera's axes, its view
 * extent and the scene's sky and sun colours. The constructor compiles the shader and looks up its
 * uniform locations, so it needs an open window. Each Draw sends the current values, trims the
 * quad to the rows the ground leaves open, and restores the culling and depth-write state it
 * changed. Dispose releases the shader.
 */
using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// Paints the scene's sky gradient as seen through the camera wherever nothing has been drawn yet:
/// call inside the 3D pass after the opaque surfaces, so covered pixels skip the sky shader.
/// </summary>
internal sealed class SkyDrawer : IDisposable
{
    readonly Shader shader;
    readonly int resolution, camRight, camUp, camForward, tanHalf, skyTop, skyHorizon, skyBottom, sunDir, sunColor;

    public SkyDrawer()
    {
        shader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("The sky shader did not compile; see the log above.");
        // Locations are looked up once, by names that must match the shader source; a name not
        // found gives -1, and setting that uniform does nothing.
        resolution = GetShaderLocation(shader, "resolution");
        camRight = GetShaderLocation(shader, "camRight");
        camUp = GetShaderLocation(shader, "camUp");
        camForward = GetShaderLocation(shader, "camForward");
        tanHalf = GetShaderLocation(shader, "tanHalf");
        skyTop = GetShaderLocation(shader, "skyTop");
        skyHorizon = GetShaderLocation(shader, "skyHorizon");
        skyBottom = GetShaderLocation(shader, "skyBottom");
        sunDir = GetShaderLocation(shader, "sunDir");
        sunColor = GetShaderLocation(shader, "sunColor");
    }

    public void Draw(RenderList list, int width, int height)
    {
        // The render list must carry a camera here; the "!" checks nothing at run time.
        var cam = list.Camera!;
        var look = list.Look;
        // Degrees times π/360 is half the angle in radians: a field of view of 90 gives t = 1, and
        // at 1600 × 900 tanHalf becomes (1.78, 1).
        float t = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var rotation = cam.Transform.Rotation;
        SetShaderValue(shader, resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, camRight, Vector3.Transform(Vector3.UnitX, rotation), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, camUp, Vector3.Transform(Vector3.UnitY, rotation), ShaderUniformDataType.Vec3);
        // Forward is the camera's local +Z, not -Z.
        SetShaderValue(shader, camForward, Vector3.Transform(Vector3.UnitZ, rotation), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, tanHalf, new Vector2(t * width / height, t), ShaderUniformDataType.Vec2);
        SetShaderValue(shader, skyTop, Rgb(look.SkyTop), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, skyHorizon, Rgb(look.SkyHorizon), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, skyBottom, Rgb(look.SkyBottom), ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sunDir, list.SunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sunColor, Rgb(list.SunColor), ShaderUniformDataType.Vec3);
        // Only the rows above those the ground covers from edge to edge: below them every sky pixel would fail the depth test.
        float bottom = -1 + 2f * SkyCover.HiddenRows(list.ViewProjection, list.GroundCovers, width, height, ShaderSources.SkyDepth) / height;
        // With 270 of 1080 rows hidden, bottom is -0.5; with all hidden it is 1 and the quad would
        // have no height.
        if (bottom >= 1) return;
        // Flushes geometry already queued, so it is drawn under the old state and not the one set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1, bottom, 0);
        Rlgl.Vertex3f(1, bottom, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        EndShaderMode();
        // Restored only after EndShaderMode, which flushes the quad while depth writes and culling
        // are still off.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static Vector3 Rgb(Rollmorph.Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => UnloadShader(shader);
}
