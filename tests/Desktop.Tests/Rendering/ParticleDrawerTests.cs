/*
 * Tests ParticleDrawer in a real window: who holds the sprite sheet's pixels, where particles land
 * on screen, and whether solid things hide them. The two drawing tests follow one path: place an
 * effect switched off in a ParticleStage, show it, tick one frame so it plays, render, and measure
 * brightness around its projected position. The sprite sheet is shared by all drawers, so the
 * first test has to dispose each drawer it makes for the pixels to come back.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rollmorph.Tests;

namespace Rollmorph.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class ParticleDrawerTests(WindowFixture window)
{
    static readonly Raylib_cs.Color Night = new(10, 12, 20, 255);

    /// <summary>
    /// Sum of the three channels, 0 to 765; the Night background comes to 10 + 12 + 20 = 42.
    /// </summary>
    static int Brightness(Image image, int x, int y)
    {
        var c = GetImageColor(image, x, y);
        return c.R + c.G + c.B;
    }

    /// <summary>Brightest pixel in a small square around a point (particles are scattered).</summary>
    static int PeakAround(Image image, (int X, int Y) at, int radius = 12)
    {
        int best = 0;
        // The square is cut off at the image edges: around y = 5 with radius 12 it covers rows 0
        // to 17. A point farther outside than the radius leaves no pixels, and the result is 0.
        for (int y = Math.Max(0, at.Y - radius); y <= Math.Min(image.Height - 1, at.Y + radius); y++)
            for (int x = Math.Max(0, at.X - radius); x <= Math.Min(image.Width - 1, at.X + radius); x++)
                best = Math.Max(best, Brightness(image, x, y));
        return best;
    }

    [WindowFact]
    public void The_sprite_sheet_is_held_once_by_the_drawer_and_given_back_exactly()
    {
        window.EnsureOpen();
        var sheet = Rollmorph.Engine.ParticleSprites.Atlas;
        var painted = (byte[])sheet.Pixels.Clone();
        byte[] ReadElsewhere()
        {
            byte[]? read = null;
            Exception? failure = null;
            // The exception is caught and carried back because one left unhandled on a thread
            // would end the test process. Join makes sure the outcome is there before it is looked
            // at.
            var other = new Thread(() => { try { read = sheet.Pixels; } catch (Exception e) { failure = e; } });
            other.Start();
            other.Join();
            return failure is null ? read! : throw failure;
        }

        var drawer = new ParticleDrawer();
        try
        {
            // The array is let go once the atlas is up; the window's thread reads it back from the atlas, another thread cannot.
            Assert.False(sheet.HasPixels);
            // Must come before the read on the next line, which brings the array back into memory.
            Assert.Throws<InvalidOperationException>(ReadElsewhere);
            Assert.Equal(painted, sheet.Pixels);
        }
        finally { drawer.Dispose(); }

        new ParticleDrawer().Dispose(); // lent again, then given back as the drawer goes
        Assert.Equal(painted, ReadElsewhere());
    }

    [WindowFact]
    public void A_burst_lights_the_pixels_where_it_is_on_the_side_of_the_world_it_is_on()
    {
        window.EnsureOpen();
        using var stage = new ParticleStage(new Vector3(0, 1, -8), new Vector3(0, 1, 0));
        var right = stage.Place("CFX4_Magic_Hit", new Vector3(2.5f, 1, 0));
        // Taken before the effect is shown, as the baseline for the same spot.
        var empty = stage.Render(Night);
        ParticleStage.Show(right);
        stage.Runtime.Tick(1 / 60f);
        var lit = stage.Render(Night);
        try
        {
            var at = stage.PixelOf(right.Transform.Position, lit);
            // World +x is to the player's right: the effect shows in the right half of the screen.
            Assert.True(at.X > lit.Width / 2, $"the effect projects to x = {at.X}");
            Assert.True(PeakAround(lit, at) > PeakAround(empty, at) + 200, "the burst did not light its place");
            var mirrored = (lit.Width - 1 - at.X, at.Y);
            // The mirrored column of x = 600 in an image 800 wide is 199. With the background at
            // 42, the limit of 60 allows only a faint trace there.
            Assert.True(PeakAround(lit, mirrored) < 60, "something was drawn on the mirrored side");
            Assert.True(stage.Drawer.LastParticleCount > 0);

            // Once its buffers have grown, drawing allocates nothing.
            float aspect = (float)lit.Width / lit.Height;
            BeginDrawing();
            // A draw outside the measurement, so that growing buffers and first-call work are not
            // counted in the ten that follow.
            stage.Drawer.Draw(stage.Runtime, stage.Camera, aspect);
            long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 10; i++) stage.Drawer.Draw(stage.Runtime, stage.Camera, aspect); });
            EndDrawing();
            Assert.Equal(0, allocated);
        }
        finally
        {
            UnloadImage(empty);
            UnloadImage(lit);
        }
    }

    [WindowFact]
    public void An_opaque_wall_in_front_hides_the_particles_behind_it()
    {
        window.EnsureOpen();
        using var stage = new ParticleStage(new Vector3(0, 1, -8), new Vector3(0, 1, 0));
        var fx = stage.Place("CFX4_Magic_Hit", new Vector3(0, 1, 0));
        ParticleStage.Show(fx);
        stage.Runtime.Tick(1 / 60f);
        // A wall at z = -3 covering the left half of the view, in front of the effect.
        void Wall() => DrawCube(new Vector3(-2, 1, -3), 4, 6, 0.1f, new Raylib_cs.Color(40, 40, 40, 255));
        var image = stage.Render(Night, Wall);
        try
        {
            var centre = stage.PixelOf(fx.Transform.Position, image);
            // The top right corner lies outside the wall and the effect, so it gives the plain
            // background.
            int background = Brightness(image, image.Width - 1, 0);
            // Camera and effect are both at x = 0 and the wall spans x = -4 to 0, so its edge
            // falls on the effect's centre column. With radius 8, the squares cover columns +8 to
            // +24, in the open, and -24 to -8, behind the wall.
            Assert.True(PeakAround(image, (centre.X + 16, centre.Y), 8) > background + 150, "the uncovered half of the effect is missing");
            // The wall's own colour sums to 3 * 40 = 120; the extra 3 allows each channel to be
            // off by one.
            Assert.True(PeakAround(image, (centre.X - 16, centre.Y), 8) <= 3 * 40 + 3, "particles showed through the wall");
        }
        finally { UnloadImage(image); }
    }
}
