/*
 * Renders each entry of the Showcase table twice into one off-screen texture, without and then
 * with its particles, and checks that the particles changed enough of each cell. Every entry gets
 * its own ParticleStage, advanced to its moment before either render, so the two sheets differ
 * only by the particle pass. Table, stages and cells share one index: entry i sits in column i %
 * Columns and row i / Columns, and the drawing and the pixel check must keep to the same formula.
 * The finished sheet is exported before the checks, so it is there to look at when one of them
 * fails.
 */
using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>
/// Draws every game effect mid-play on one sheet (a cell each, with its name) and saves it as
/// effects-sheet.png in the folder named by ROLLMORPH_SHOTS, or the temp folder, for a person to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public class EffectSheetTests(WindowFixture window)
{
    // Each effect at a moment that shows what it is.
    static readonly (string Name, float At, bool AroundBall)[] Showcase =
    [
        ("MagicAuraChangeMaterial", 0.3f, true), ("CFX3_Fire_Shield", 1.5f, true), ("CFX4_Disruptive_Force", 1.5f, true),
        ("CFX2_WWExplosion_C", 0.2f, false), ("CFX2_EnemyDeathSkull", 0.6f, false), ("CFX2_RockHit", 0.25f, false),
        ("CFX_Explosion_B_Smoke_Text", 0.3f, false), ("CFX_Hit_A_Red_RandomText", 0.08f, false), ("CFX3_Hit_SmokePuff", 0.2f, false),
        ("CFX4_Drill_Air_Hit", 0.1f, false), ("CFX4_Magic_Hit", 0.15f, false), ("CFX3_Fire_Explosion", 0.2f, false),
        ("CFX2_Big_Splash", 0.35f, false), ("CFX4_Bubbles_Whirl", 0.7f, false), ("CFX2_BrokenHeart", 0.7f, false),
        ("CFX2_PickupHeart", 0.35f, false), ("CFX2_BatsCloud", 0.5f, false), ("CFX2_PickupStar", 0.25f, false),
        ("CFX3_Skull_Explosion", 0.3f, false),
    ];

    const int Columns = 5;
    const int CellWidth = 320;
    const int CellHeight = 240;

    [WindowFact]
    public void Every_effect_shows_on_the_sheet()
    {
        window.EnsureOpen();
        // Rounds up so a part-filled last row still gets its space: 19 effects give (19 + 4) / 5 =
        // 4 rows, a target of 1600 x 960 with one cell left over.
        int rows = (Showcase.Length + Columns - 1) / Columns;
        var target = LoadRenderTexture(Columns * CellWidth, rows * CellHeight);
        // ToArray builds and simulates the stages once. A lazy query would make new ones at each
        // enumeration, and the finally block would then dispose stages that were never drawn.
        var stages = Showcase.Select(s => Stage(s.Name, s.At)).ToArray();
        try
        {
            var bare = RenderSheet(target, stages, withParticles: false);
            var sheet = RenderSheet(target, stages, withParticles: true);
            try
            {
                var dir = Environment.GetEnvironmentVariable("ROLLMORPH_SHOTS") is { Length: > 0 } d ? d : Path.GetTempPath();
                Directory.CreateDirectory(dir);
                Assert.True(ExportImage(sheet, Path.Combine(dir, "effects-sheet.png")));
                for (int i = 0; i < Showcase.Length; i++)
                {
                    int changed = ChangedPixels(bare, sheet, i % Columns * CellWidth, i / Columns * CellHeight);
                    // A cell has 320 * 240 = 76,800 pixels, so 400 is about half a percent. The
                    // name label is in both sheets and cancels out.
                    Assert.True(changed > 400, $"{Showcase[i].Name} changed only {changed} pixels of its cell");
                }
            }
            finally
            {
                UnloadImage(bare);
                UnloadImage(sheet);
            }
        }
        finally
        {
            foreach (var (stage, _) in stages) stage.Dispose();
            UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The effect is placed switched off, so it has to be shown before the runtime is advanced by
    /// the given seconds. The caller disposes the stage.
    /// </summary>
    static (ParticleStage Stage, ParticleEffect Effect) Stage(string name, float at)
    {
        var stage = new ParticleStage(new Vector3(0, 1.9f, -4.6f), new Vector3(0, 1f, 0));
        var fx = stage.Place(name, new Vector3(0, 0.5f, 0));
        ParticleStage.Show(fx);
        stage.Runtime.RunSeconds(at);
        return (stage, fx);
    }

    /// <summary>
    /// Works in three passes: backdrops over the whole target, a 3D view per cell, then the names
    /// on top. The caller unloads the returned image.
    /// </summary>
    static Image RenderSheet(RenderTexture2D target, (ParticleStage Stage, ParticleEffect Effect)[] stages, bool withParticles)
    {
        int height = target.Texture.Height;
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(30, 34, 44, 255));
        for (int i = 0; i < stages.Length; i++)
        {
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            DrawRectangleGradientV(x, y, CellWidth, CellHeight, new Raylib_cs.Color(43, 58, 85, 255), new Raylib_cs.Color(110, 132, 160, 255));
        }
        // The rectangles are only batched so far. They must be drawn while the viewport covers the
        // whole target, or they would be squeezed into the first cell.
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < stages.Length; i++)
        {
            var (stage, fx) = stages[i];
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            // GL viewports count rows from the bottom.
            Rlgl.Viewport(x, height - y - CellHeight, CellWidth, CellHeight);
            // This camera only switches on depth testing and saves the matrices for EndMode3D to
            // restore; the stage camera's own matrices replace its view just below, transposed
            // from the row-vector form of System.Numerics.
            BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 50, CameraProjection.Perspective));
            float aspect = (float)CellWidth / CellHeight;
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(stage.Camera.ViewMatrix));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(stage.Camera.ProjectionMatrix(aspect)));
            Rlgl.DisableBackfaceCulling();
            DrawPlane(new Vector3(0, 0, 2), new Vector2(14, 10), new Raylib_cs.Color(78, 122, 58, 255));
            if (Showcase[i].AroundBall) DrawSphere(fx.Transform.Position, 0.5f, new Raylib_cs.Color(200, 120, 60, 255));
            // Draws the ground and ball while this cell's viewport and matrices and the disabled
            // culling still apply, and puts their depth in place before the particles.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            if (withParticles) stage.Drawer.Draw(stage.Runtime, stage.Camera, aspect);
            EndMode3D();
        }
        // Back to the whole sheet, so the label positions count in sheet pixels again.
        Rlgl.Viewport(0, 0, target.Texture.Width, height);
        for (int i = 0; i < stages.Length; i++)
        {
            int x = i % Columns * CellWidth, y = i / Columns * CellHeight;
            DrawText(Showcase[i].Name, x + 9, y + 9, 16, new Raylib_cs.Color(0, 0, 0, 160));
            DrawText(Showcase[i].Name, x + 8, y + 8, 16, Raylib_cs.Color.White);
        }
        EndTextureMode();
        var image = LoadImageFromTexture(target.Texture);
        // A render texture is read back with its bottom row first. After the flip, row 0 is the
        // top and the cell offsets used for drawing fit the image too.
        ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>
    /// Counts the pixels of the cell at (x0, y0) whose red, green and blue differences add up to
    /// more than 30: 10 + 10 + 10 does not count, 10 + 10 + 11 does. Alpha is ignored.
    /// </summary>
    static int ChangedPixels(Image a, Image b, int x0, int y0)
    {
        int n = 0;
        for (int y = y0; y < y0 + CellHeight; y++)
            for (int x = x0; x < x0 + CellWidth; x++)
            {
                var p = GetImageColor(a, x, y);
                var q = GetImageColor(b, x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }
}
