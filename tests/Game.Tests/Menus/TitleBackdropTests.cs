using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>
/// The title screen's camera keeps the tall props (the windmill and the barn) out of the screen's
/// middle, where Play and the buttons under it sit, however far it has swayed, and its clouds
/// stand whole in the sky rather than cut by the screen's top edge.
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

    /// <summary>
    /// Clouds near the island, above the camera, showed only as a flat white band hanging from the
    /// top edge: each cloud is either wholly on the screen (its bounds' corners inside it, above
    /// the horizon) or wholly off it, all through the sway.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_clouds_stand_whole_in_the_sky_all_through_the_cameras_sway(int width, int height)
    {
        var rt = game.Runtime;
        rt.LoadSceneNow(GameLevels.MainScene);
        var camera = Camera.FindMain(rt)!;
        var clouds = rt.Find("Props")!.Transform.Children.Where(c => c.GameObject.Name.StartsWith("Cloud", StringComparison.Ordinal))
            .Select(c => c.GameObject.GetComponent<MeshRenderer>()!).ToArray();
        Assert.NotEmpty(clouds);
        var screen = new Vector2(width, height);
        var problems = new List<string>();
        for (int sample = 0; sample < 120; sample++) // 60 s: more than a whole swing there and back
        {
            rt.RunSeconds(0.5f);
            foreach (var cloud in clouds)
            {
                var b = cloud.WorldBounds;
                float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var at = camera.WorldToScreenPoint(corner, screen);
                    if (at.Z <= 0) continue; // behind the camera
                    (minX, maxX, minY, maxY) = (MathF.Min(minX, at.X), MathF.Max(maxX, at.X), MathF.Min(minY, at.Y), MathF.Max(maxY, at.Y));
                }
                if (minY < height && maxY > height && maxX > 0 && minX < width)
                    problems.Add($"sample {sample}: {cloud.GameObject.Name} hangs from the top edge (its bounds from {minY / height:P0} to {maxY / height:P0} of the height)");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(5)));
    }

    public void Dispose() => game.Dispose();
}
