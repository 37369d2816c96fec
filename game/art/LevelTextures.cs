/*
 * Paints the square ground and wall textures of the levels from a recipe's seed and size. Register
 * ties a name to each generator, and the engine calls one back with a TextureRecipe. The generator
 * seeds a TileNoise and hands Paint a function from (u, v) to a colour. The painters keep no state
 * between calls. Their patterns have to meet themselves at u or v = 1, so the repeat counts are
 * whole numbers and shifted coordinates are wrapped.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Engine.TexturePainter;

namespace Rollmorph.Game;

/// <summary>
/// The level surfaces, made by code: square, tiling in both directions. Deterministic for a
/// recipe; thread-safe.
/// </summary>
internal static class LevelTextures
{
    /// <summary>Makes the generators known to the engine's texture registry (materials name them in "texture").</summary>
    public static void Register()
    {
        ProceduralTextures.Register("grass", Grass);
        ProceduralTextures.Register("asphalt", Asphalt);
        ProceduralTextures.Register("dirt", Dirt);
        ProceduralTextures.Register("planks", Planks);
        ProceduralTextures.Register("waterSurface", WaterSurface);
        ProceduralTextures.Register("lavaSurface", LavaSurface);
        ProceduralTextures.Register("sand", Sand);
        ProceduralTextures.Register("brick", Brick);
        ProceduralTextures.Register("stoneWall", StoneWall);
    }

    static Vector3 C(float r, float g, float b) => new(r, g, b);

    static Texture Grass(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        int s = r.Size;
        return Paint("grass", s, s, (u, v) =>
        {
            var c = Mix(C(0.27f, 0.55f, 0.2f), C(0.45f, 0.7f, 0.27f), n.Fbm(u, v, 4, 4, 4));
            // Dividing the row by 3 gives three texels in a column the same random value, which
            // makes upright strokes one texel wide: rows 0 to 2 share one, rows 3 to 5 the next.
            float blade = n.Random((int)(u * s), (int)(v * s / 3));
            return c * (0.92f + 0.14f * blade);
        });
    }

    static Texture Asphalt(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        int s = r.Size;
        return Paint("asphalt", s, s, (u, v) =>
        {
            var c = C(0.27f, 0.28f, 0.31f) * (0.9f + 0.2f * n.Fbm(u, v, 8, 8, 3));
            // One random value per texel serves twice: the top of its range becomes a pale chip,
            // and the rest is a fine grain on the tar colour.
            float g = n.Random((int)(u * s), (int)(v * s));
            if (g > 0.985f) return C(0.44f, 0.44f, 0.46f);
            return c * (0.93f + 0.12f * g);
        });
    }

    static Texture Dirt(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("dirt", r.Size, r.Size, (u, v) =>
        {
            var c = C(0.6f, 0.43f, 0.27f) * (0.85f + 0.3f * n.Fbm(u, v, 6, 6, 4));
            var cell = n.Cells(u, v, 14, 14);
            // F1 grows from the middle of a cell, so the limit draws a round pebble, and the low
            // bit of the cell's number leaves out the odd cells. The pebble's brightness falls
            // from 1.05 at its middle to about 0.85 at its rim.
            if (cell.F1 < 0.22f && (cell.Cell & 1) == 0)
                c = C(0.7f, 0.58f, 0.44f) * (1.05f - 0.9f * cell.F1);
            return c;
        });
    }

    /// <summary>Four boards across the texture (along u) with dark gaps, staggered ends and nails.</summary>
    static Texture Planks(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        const int boards = 4;
        return Paint("planks", r.Size, r.Size, (u, v) =>
        {
            // The whole part is the board and the rest is the place across it: v = 0.6 gives 2.4,
            // so board 2 at lv 0.4.
            int b = (int)(v * boards);
            float lv = v * boards - b;
            float offset = n.Random(b, 7);
            // The wrap lets a board slide along u by its own offset and still tile.
            float lu = (u + offset) % 1f;
            if (lv < 0.05f || lv > 0.95f || lu < 0.008f) return C(0.22f, 0.14f, 0.08f);
            float tint = 0.85f + 0.25f * n.Random(b, 3);
            // Noise with 90 steps across the boards but 5 along them stretches into long thin
            // streaks. The last two arguments match the scales, which keeps the streaks tiling.
            float grain = n.Value(u * 5, v * 90, 5, 90);
            var c = C(0.7f, 0.5f, 0.3f) * tint * (0.9f + 0.2f * grain);
            foreach (float nu in (ReadOnlySpan<float>)[0.03f, 0.97f])
            foreach (float nv in (ReadOnlySpan<float>)[0.25f, 0.75f])
            {
                // lu spans the full texture and lv a quarter of it, so du is multiplied by the
                // board count to keep the nails round. Their radius is about 0.063 of a board's
                // height.
                float du = (lu - nu) * boards, dv = lv - nv;
                if (du * du + dv * dv < 0.004f) c = C(0.3f, 0.3f, 0.32f);
            }
            return c;
        });
    }

    static Texture WaterSurface(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("waterSurface", r.Size, r.Size, (u, v) =>
        {
            var c = Mix(C(0.1f, 0.4f, 0.72f), C(0.18f, 0.56f, 0.86f), n.Fbm(u, v, 4, 4, 4));
            // The ridge peaks at 1 where the noise crosses 0.5, which draws thin winding lines.
            // The highlight starts at noise 0.4 or 0.6 and is full from 0.485 to 0.515. Wrapping u
            // * 2 repeats the lines twice across the tile.
            float ridge = 1 - MathF.Abs(2 * n.Fbm(u * 2 % 1f, v, 6, 3, 3) - 1);
            return Mix(c, C(0.7f, 0.9f, 1f), Smoothstep(0.8f, 0.97f, ridge) * 0.7f);
        });
    }

    static Texture LavaSurface(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("lavaSurface", r.Size, r.Size, (u, v) =>
        {
            float f = n.Fbm(u, v, 4, 4, 5);
            var crust = BallTextures.LavaShade(n, u, v, 6, 6, 0.16f);
            var flow = Mix(C(1f, 0.42f, 0.04f), C(1f, 0.86f, 0.32f), Smoothstep(0.6f, 0.75f, f));
            // The crust is gone by f = 0.6, just where the flow starts turning from orange to
            // yellow; at 0.56 the two are mixed half and half.
            return Mix(crust, flow, Smoothstep(0.52f, 0.6f, f));
        });
    }

    static Texture Sand(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        int s = r.Size;
        return Paint("sand", s, s, (u, v) =>
        {
            // Ten full waves fit in v, so the ripples meet at the edge; a fractional count would
            // leave a seam. The noise bends them by a part of a wave.
            float ripple = MathF.Sin((v * 10 + 0.6f * n.Fbm(u, v, 3, 3, 3)) * MathF.Tau);
            var c = C(0.95f, 0.84f, 0.6f) * (0.95f + 0.05f * ripple);
            return c * (0.95f + 0.08f * n.Random((int)(u * s), (int)(v * s)));
        });
    }

    /// <summary>Red bricks in running bond (8 rows of 4) on light mortar, each brick its own shade.</summary>
    static Texture Brick(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        const int rows = 8, perRow = 4;
        return Paint("brick", r.Size, r.Size, (u, v) =>
        {
            int row = (int)(v * rows);
            float bu = u * perRow + (row % 2) * 0.5f;
            // Odd rows are shifted by half a brick, so bu can reach 4.5. The remainder turns
            // column 4 back into 0, which gives the brick cut by the texture's edge the same tint
            // on both sides.
            int col = (int)bu % perRow;
            float lu = bu % 1f, lv = v * rows - row;
            const float mortar = 0.07f;
            // A brick's cell is twice as wide as it is high, so half the limit in lu gives joints
            // of equal thickness: 0.035 / 4 and 0.07 / 8 are both 0.00875 of the texture.
            if (lv < mortar || lu < mortar / 2) return C(0.84f, 0.8f, 0.74f) * (0.92f + 0.1f * n.Fbm(u, v, 16, 16, 2));
            float tint = 0.82f + 0.3f * n.Random(col, row);
            return C(0.72f, 0.32f, 0.22f) * tint * (0.9f + 0.2f * n.Fbm(u, v, 16, 16, 3));
        });
    }

    /// <summary>Grey cobbles of different shades set in dark mortar.</summary>
    static Texture StoneWall(TextureRecipe r)
    {
        var n = new TileNoise(r.Seed);
        return Paint("stoneWall", r.Size, r.Size, (u, v) =>
        {
            var cell = n.Cells(u, v, 6, 6);
            // The gap between the nearest and second nearest distances is zero on the border of
            // two cells and grows inwards, so a small value marks mortar.
            float edge = cell.F2 - cell.F1;
            if (edge < 0.07f) return C(0.3f, 0.29f, 0.28f);
            // Eight bits of the cell's number pick one grey for the whole stone, from 0.5 to 0.7.
            float shade = 0.5f + 0.2f * ((cell.Cell >> 8 & 0xFF) / 255f);
            var c = new Vector3(shade, shade, shade * 1.03f) * (0.9f + 0.2f * n.Fbm(u, v, 12, 12, 3));
            return c * (0.8f + 0.2f * Smoothstep(0.07f, 0.25f, edge));
        });
    }
}
