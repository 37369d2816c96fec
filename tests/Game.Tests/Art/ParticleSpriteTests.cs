/*
 * Checks the cells of the particle atlas: their borders are empty, enough of the inside is
 * painted, and animated looks step through their frames. Cell gives a frame's place as fractions
 * of the atlas, which the first test turns into pixels to read the alpha.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Art;

/// <summary>The particle sheet: the engine's own looks and the game's picture sprites registered at setup.</summary>
public class ParticleSpriteTests
{
    public static TheoryData<string> Shapes => new(ParticleSprites.Names);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_look_has_a_painted_cell_with_a_clear_border(string name)
    {
        var shape = ParticleSprites.Find(name);
        var atlas = ParticleSprites.Atlas;
        for (int frame = 0; frame < ParticleSprites.FrameCount(shape); frame++)
        {
            var (u0, v0, u1, v1) = ParticleSprites.Cell(shape, frame);
            // The first corner is inclusive and the second exclusive, so the cell's last column is
            // x1 - 1 and its last row y1 - 1.
            int x0 = (int)(u0 * atlas.Width), y0 = (int)(v0 * atlas.Height);
            int x1 = (int)(u1 * atlas.Width), y1 = (int)(v1 * atlas.Height);
            int solid = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    float a = atlas.GetPixel(x, y).A;
                    bool border = x == x0 || y == y0 || x == x1 - 1 || y == y1 - 1;
                    // The outermost ring must be fully clear, or smoothed sampling at a cell's
                    // edge could pick up paint from it.
                    if (border) Assert.Equal(0f, a);
                    else if (a > 0.5f) solid++;
                }
            // Even the thinnest look (the spark) covers a few hundred pixels of its cell.
            Assert.True(solid > 200, $"{shape} frame {frame} has only {solid} solid pixels");
        }
    }

    [Fact]
    public void The_bat_flaps_between_two_different_frames()
    {
        Assert.Equal(2, ParticleSprites.FrameCount(EffectSprites.Bat));
        Assert.NotEqual(ParticleSprites.Cell(EffectSprites.Bat, 0), ParticleSprites.Cell(EffectSprites.Bat, 1));
        // Frame numbers past the end wrap round: with two frames, 2 shows frame 0 again.
        Assert.Equal(ParticleSprites.Cell(EffectSprites.Bat, 0), ParticleSprites.Cell(EffectSprites.Bat, 2));
    }
}
