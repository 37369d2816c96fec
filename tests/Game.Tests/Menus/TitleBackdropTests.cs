using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>
/// The title screen's camera keeps the tall props (the windmill and the barn) out of the screen's
/// middle, where Play and the buttons under it sit, however far it has swayed.
/// </summary>
public sealed class TitleBackdropTests : IDisposable
{
    readonly GameHost game = new();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_windmill_and_the_barn_stay_beside_the_menu_all_through_the_cameras_sway(int width, int height)
    {
        var rt = game.Runtime;
        rt.LoadSceneNow(GameLevels.MainScene);
        var camera = Camera.FindMain(rt)!;
        var props = new[] { "Props/Windmill", "Props/Barn" }.Select(path =>
        {
            var parts = path.Split('/');
            return rt.Find(parts[0])!.Transform.Children.Single(c => c.GameObject.Name == parts[1]);
        }).ToArray();
        var screen = new Vector2(width, height);
        float nearest = float.MaxValue;
        for (int sample = 0; sample < 120; sample++) // 60 s: more than a whole swing there and back
        {
            rt.RunSeconds(0.5f);
            foreach (var prop in props)
                foreach (float up in new[] { 0f, 4f, 8f })
                {
                    var at = camera.WorldToScreenPoint(prop.Position + new Vector3(0, up, 0), screen);
                    if (at.Z <= 0) continue; // behind the camera
                    nearest = MathF.Min(nearest, MathF.Abs(at.X / width - 0.5f));
                }
        }
        // The buttons' row spans the middle 40 % of the width.
        Assert.True(nearest > 0.2f, $"a prop came within {nearest:P0} of the width from the middle");
    }

    public void Dispose() => game.Dispose();
}
