using System.Numerics;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using Color = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>The kept shadow map drawn in the test window beside one drawn whole every frame.</summary>
[Collection(WindowCollection.Name)]
public class ShadowCacheWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Shadows_from_the_kept_map_look_as_they_do_with_everything_drawn_every_frame()
    {
        window.EnsureOpen();
        using var stage = new RenderStage(new Vector3(0, 5, -8), new Vector3(0, 0, 4));
        stage.Camera.Clear = CameraClear.SolidColor;
        stage.Camera.BackgroundColor = new Color(0.2f, 0.2f, 0.2f);
        stage.AddSun(new Vector3(0.5f, -1, 0.3f));
        SceneLook.For(stage.Scene).ShadowDistance = 25;
        stage.Add("Floor", Meshes.Plane(80, 200), RenderStage.Plain("Floor", new Color(0.6f, 0.6f, 0.6f)), new Vector3(0, 0, 60)).CastShadows = false;
        for (int i = 0; i < 8; i++)
            stage.Add($"Post{i}", Meshes.Box(new Vector3(1, 2.5f, 1)), RenderStage.Plain("Post", Color.Red), new Vector3(i % 2 == 0 ? -3 : 2.5f, 1.25f, i * 4));
        var mover = stage.Add("Mover", Meshes.Box(new Vector3(1.2f, 1.2f, 1.2f)), RenderStage.Plain("Mover", new Color(0.2f, 0.4f, 0.9f)), new Vector3(0, 1, 0));
        using var kept = new SceneRenderer();
        using var whole = new SceneRenderer();
        var cache = Assert.IsType<ShadowCache>(kept.List.ShadowCache);
        whole.List.ShadowCache!.DrawWholeEveryFrame = true;
        // And as without a kept map at all: its own map of the box's size, or a larger one the box fills a corner of.
        using var plain = new SceneRenderer(cacheShadows: false);
        using var switchedOff = new SceneRenderer();
        switchedOff.List.ShadowCache = null;

        for (int frame = 0; frame < 90; frame++)
        {
            // The view follows the box forward: the kept map moves on in strips, the box's shadow drawn over it every frame.
            float z = frame * 0.25f;
            stage.Camera.Transform.Position = new Vector3(0, 5, -8 + z);
            mover.Transform.Position = new Vector3(MathF.Sin(frame * 0.15f) * 1.5f, 1, 2 + z);
            var a = stage.Draw(kept);
            if (frame % 10 != 9) { UnloadImage(a); continue; }
            foreach (var (other, name) in new[] { (whole, "whole"), (plain, "plain"), (switchedOff, "switched-off") })
            {
                var b = stage.Draw(other);
                try
                {
                    var (differ, _) = RenderStage.Difference(a, b, over: 2);
                    // A texel whose centre lies on a caster's edge may fall either way when drawn from another corner of the sun's axes
                    // or with other depth steps: a pixel or two at a shadow's edge. A shadow missed, left behind or cut off would be hundreds.
                    Assert.True(differ <= 6, $"frame {frame}: {differ} pixels differ by more than 2 from the map drawn {name}\nframes saved to {RenderStage.Save(a, "shadow-kept")} and {RenderStage.Save(b, "shadow-" + name)}");
                }
                finally
                {
                    UnloadImage(b);
                }
            }
            UnloadImage(a);
        }
        Assert.InRange(cache.WholeDraws, 1, 3);
    }
}
