/*
 * Runs the real frame loop over a small scene, once with the effect still switched off and once
 * after showing it, and compares the two frames at the same pixels. The first frame is the
 * baseline, so it has to be taken before Show.
 */
using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;
using Mesh = Rollmorph.Engine.Mesh;
using Material = Rollmorph.Engine.Material;
using EngineColor = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class EffectsInFrameLoopTests(WindowFixture window)
{
    [WindowFact]
    public void The_game_frame_draws_a_shown_effect_over_the_scene_and_behind_what_stands_in_front()
    {
        window.EnsureOpen();
        using var stage = new ParticleStage(new Vector3(0, 2, -7), new Vector3(0, 1, 0));
        var scene = stage.Runtime.ActiveScene;
        Solid(scene, "Road", Meshes.Plane(20, 20), Vector3.Zero, new EngineColor(0.3f, 0.45f, 0.25f));
        // A wall close to the camera over the left side of the view.
        Solid(scene, "Wall", Meshes.Box(new Vector3(3, 6, 0.2f)), new Vector3(-1.6f, 1, -3), new EngineColor(0.3f, 0.3f, 0.3f));
        var fx = stage.Place("CFX4_Magic_Hit", new Vector3(0, 1, 0));

        using var loop = new FrameLoop(stage.Runtime);
        var before = Frame(loop, "before");
        ParticleStage.Show(fx);
        var after = Frame(loop, "after");
        try
        {
            var centre = stage.PixelOf(fx.Transform.Position, after);
            // Brightness gained at a pixel dx columns from the effect's centre: a sum going from
            // 90 to 300 is a lift of 210. The wall's right edge is at x = -1.6 + 1.5 = -0.1, just
            // left of the effect at x = 0, so +12 looks past the wall and -25 looks at it.
            int Lift(int dx) => Brightness(after, centre.X + dx, centre.Y) - Brightness(before, centre.X + dx, centre.Y);
            Assert.True(Lift(12) > 150, $"the effect did not show right of its centre (lift {Lift(12)})");
            Assert.True(Math.Abs(Lift(-25)) < 6, $"the effect showed through the wall (lift {Lift(-25)})");
        }
        finally
        {
            UnloadImage(before);
            UnloadImage(after);
        }
    }

    static void Solid(Scene scene, string name, Mesh mesh, Vector3 at, EngineColor color)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(name) { Color = color, Unlit = true };
    }

    /// <summary>
    /// Has the loop write its frame to a file, then loads and deletes it. The Guid keeps runs at
    /// the same time from sharing a file; the caller unloads the image.
    /// </summary>
    static Image Frame(FrameLoop loop, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"rollmorph-fxloop-{name}-{Guid.NewGuid():N}.png");
        Assert.Null(loop.RunFrame(1 / 60f, path));
        var image = LoadImage(path);
        File.Delete(path);
        return image;
    }

    static int Brightness(Image image, int x, int y)
    {
        var c = GetImageColor(image, x, y);
        return c.R + c.G + c.B;
    }
}
