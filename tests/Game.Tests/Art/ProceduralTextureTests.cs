/*
 * Checks the generated textures by name: size, opacity, contrast, repeatability from a seed, and
 * edges that join when the picture repeats. The theories run over the registered names, so a newly
 * registered generator is tested without being added here. The seam test builds on the helpers at
 * the end, where Diff compares two pixels, the step methods average it along a column or row, and
 * MaxInnerStep finds the strongest step inside the picture.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Art;

/// <summary>The engine's texture patterns and the game's own looks and surfaces registered beside them.</summary>
public class ProceduralTextureTests
{

    /// <summary>
    /// Names listed here are expected to be half as high as wide and are excused from the
    /// top-to-bottom seam check; a new ball look has to be added.
    /// </summary>
    static readonly HashSet<string> BallLooks = ["rubber", "paper", "wood", "stone", "iron", "fire", "water", "ice", "lava", "soap", "tumbleweed"];

    public static TheoryData<string> Generators => new(ProceduralTextures.Names);

    [Theory, MemberData(nameof(Generators))]
    public void Every_generator_makes_an_opaque_patterned_texture_the_same_way_each_time(string name)
    {
        var a = ProceduralTextures.Create(name, 128, seed: 5);
        var b = ProceduralTextures.Create(name, 128, seed: 5);
        Assert.Equal(128, a.Width);
        // Ball looks wrap a sphere (2:1); the material signs' sheet has a cell per material (4:3).
        int height = BallLooks.Contains(name) ? 64 : name == MaterialIcons.SheetGenerator ? 128 * MaterialIcons.SheetRows / MaterialIcons.SheetColumns : 128;
        // At a width of 128 a ball look is 64 high and the 4 by 3 sign sheet 128 * 3 / 4 = 96.
        // Multiplying first matters, as 3 / 4 in whole numbers is 0.
        Assert.Equal(height, a.Height);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.True(Enumerable.Range(0, a.Pixels.Length / 4).All(i => a.Pixels[i * 4 + 3] == 255), $"{name} has see-through pixels");
        // Red, green and blue are summed, giving 0 to 765, so the 30 asked for below is about 10
        // per channel.
        var grey = Enumerable.Range(0, a.Pixels.Length / 4).Select(i => a.Pixels[i * 4] + a.Pixels[i * 4 + 1] + a.Pixels[i * 4 + 2]).ToArray();
        Assert.True(grey.Max() - grey.Min() > 30, $"{name} is nearly flat");
    }

    /// <summary>
    /// Across the wrap, neighbouring pixels differ no more than neighbours inside the texture do at
    /// its most contrasted column or row: the seam is not visible when the texture repeats (or
    /// wraps around the ball).
    /// </summary>
    [Theory, MemberData(nameof(Generators))]
    public void Textures_repeat_without_a_seam(string name)
    {
        var t = ProceduralTextures.Create(name, 128);
        // The last and first columns become neighbours when the texture repeats. If the strongest
        // inner step is 20, the wrap may reach 1.1 * 20 + 1 = 23; the added 1 leaves a little room
        // where the inside is almost even.
        Assert.True(ColumnStep(t, t.Width - 1, 0) <= 1.1 * MaxInnerStep(t, columns: true) + 1, $"{name} shows a seam where it wraps left to right");
        if (!BallLooks.Contains(name))
            Assert.True(RowStep(t, t.Height - 1, 0) <= 1.1 * MaxInnerStep(t, columns: false) + 1, $"{name} shows a seam where it wraps top to bottom");
    }

    [Fact]
    public void A_misspelt_generator_is_refused_with_a_hint()
    {
        var ex = Assert.Throws<ArgumentException>(() => ProceduralTextures.Create("gras"));
        Assert.Contains("did you mean 'grass'", ex.Message);
    }

    [Fact]
    public void Seeds_and_colours_change_the_picture()
    {
        Assert.NotEqual(ProceduralTextures.Create("stone", 64, 1).Pixels, ProceduralTextures.Create("stone", 64, 2).Pixels);
        // Two squares across 16 pixels are 8 wide each, so x = 0 falls in the first colour and x =
        // 8 in the second.
        var red = ProceduralTextures.Create(new TextureRecipe("checker") { Size = 16, Count = 2, ColorA = Color.Red, ColorB = Color.Blue });
        Assert.Equal(Color.Red, red.GetPixel(0, 0));
        Assert.Equal(Color.Blue, red.GetPixel(8, 0));
    }

    static double ColumnStep(Texture t, int x0, int x1)
        => Enumerable.Range(0, t.Height).Average(y => Diff(t, x0, y, x1, y));

    static double RowStep(Texture t, int y0, int y1)
        => Enumerable.Range(0, t.Width).Average(x => Diff(t, x, y0, x, y1));

    /// <summary>
    /// Stops at the pair of the last two columns or rows, leaving the wrap itself out of the limit
    /// it is judged by.
    /// </summary>
    static double MaxInnerStep(Texture t, bool columns)
        => columns ? Enumerable.Range(0, t.Width - 1).Max(x => ColumnStep(t, x, x + 1))
                   : Enumerable.Range(0, t.Height - 1).Max(y => RowStep(t, y, y + 1));

    static int Diff(Texture t, int x0, int y0, int x1, int y1)
    {
        // Pixels are four bytes each, row after row: at width 128, pixel (3, 2) starts at (2 * 128
        // + 3) * 4 = 1036. Alpha is left out of the sum.
        int i = (y0 * t.Width + x0) * 4, j = (y1 * t.Width + x1) * 4, d = 0;
        for (int c = 0; c < 3; c++) d += Math.Abs(t.Pixels[i + c] - t.Pixels[j + c]);
        return d;
    }
}
