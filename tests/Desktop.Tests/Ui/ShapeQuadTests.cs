using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Rollmorph.Engine.Color;
using Rollmorph.Desktop.Tests.Rendering;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// A widget's shadow and rim drawn as octagons less the part the opaque face above covers give the
/// same pixels as when each is drawn whole: the pieces round the hole leave no seam and no gap.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShapeQuadTests(WindowFixture window)
{
    [WindowFact]
    public void Shapes_under_an_opaque_face_look_the_same_without_their_hidden_part()
    {
        window.EnsureOpen();
        using var shapes = new UiShapes();
        var whole = Draw(shapes, cut: false);
        var cut = Draw(shapes, cut: true);
        try
        {
            var (differing, worst) = RenderStage.Difference(whole, cut, over: 0);
            // Only the rounding of texture coordinates interpolated over other triangles: a shade at most.
            Assert.True(worst <= 1, $"worst difference {worst}, {differing} pixels");
        }
        finally
        {
            UnloadImage(whole);
            UnloadImage(cut);
        }
    }

    static Image Draw(UiShapes shapes, bool cut)
    {
        var target = LoadRenderTexture(320, 200);
        try
        {
            BeginDrawing();
            BeginTextureMode(target);
            ClearBackground(new Raylib_cs.Color(58, 124, 196, 255));
            var shadow = EngineColor.FromBytes(5, 8, 26, 90);
            var rim = EngineColor.FromBytes(20, 94, 176, 255);
            var face = EngineColor.FromBytes(107, 204, 255, 255);
            // A round button (a circle), a pill and a square box, each shadow, rim and face.
            foreach (var (r, radius) in new[] { (new Rectangle(20, 20, 124, 124), 62f), (new Rectangle(160, 30, 140, 60), 30f), (new Rectangle(170, 110, 100, 70), 0f) })
            {
                var rimBox = r with { Y = r.Y + 4 };
                var faceBox = rimBox with { Height = rimBox.Height - 6 };
                shapes.Shadow(r with { Y = r.Y + 8 }, radius, 8, shadow, cut ? UiShapes.OpaqueInside(rimBox, radius) : default);
                shapes.Box(rimBox, rim, rim, radius, rim, 2, cut ? UiShapes.OpaqueInside(faceBox, radius) : default);
                shapes.Box(faceBox, face, face, radius, rim, 2);
            }
            shapes.End();
            EndTextureMode();
            EndDrawing();
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            return image;
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }
}
