/*
 * Draws a floor and a raised red cube under one sun, saves the picture as debug-shadow and prints
 * the renderer's caster count and shadow radius. Nothing is asserted, so a person has to judge the
 * shadow from the picture and the console line.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ShadowDebugTests(WindowFixture window)
{
    [WindowFact]
    public void Debug_shadow()
    {
        window.EnsureOpen();
        using var stage = new RenderStage(new Vector3(0, 6, -8), new Vector3(0, 0, 0));
        stage.AddSun(new Vector3(0.6f, -1, 0.2f));
        stage.Add("Floor", Meshes.Plane(20, 20), RenderStage.Plain("Floor", new Color(0.8f, 0.8f, 0.8f)), Vector3.Zero);
        stage.Add("Cube", Meshes.Box(Vector3.One), RenderStage.Plain("Cube", new Color(1, 0, 0)), new Vector3(0, 1.5f, 0));
        using var renderer = new SceneRenderer();
        var img = stage.Draw(renderer);
        RenderStage.Save(img, "debug-shadow");
        // Read after Draw, so the numbers belong to the frame just saved.
        var l = renderer.List;
        Console.WriteLine($"casters {l.Casters.Count} opaque {l.Opaque.Count} shadowsOn {l.ShadowsOn} radius {l.Shadow.Radius} stats {renderer.Stats}");
        UnloadImage(img);
    }
}
