using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The widget fonts: regular and bold, each rasterised at a small and a large base size so both
/// small and big text stay crisp (mipmapped, trilinear). Covers ASCII, Latin-1, Cyrillic and the
/// punctuation the texts use («», —, №, …). Found from the font setting, then DejaVu Sans on the
/// system; without either the built-in font is used (Latin only) after one error line.
/// Loaded on the window's thread with the window open; the rasterising may start before, off it.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string SystemRegular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string SystemBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Sizes at or above this use the large atlas.
    const float LargeFrom = 44;
    const int SmallBase = 36;
    const int LargeBase = 96;

    readonly FontAtlas regularSmall, regularLarge, boldSmall, boldLarge;

    FontSet(FontAtlas rs, FontAtlas rl, FontAtlas bs, FontAtlas bl, string description)
    {
        regularSmall = rs; regularLarge = rl; boldSmall = bs; boldLarge = bl;
        Description = description;
    }

    /// <summary>Which files were loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>False when the built-in font stands in (no Cyrillic).</summary>
    public bool IsTrueType { get; private init; }

    public FontAtlas Pick(bool bold, float px) => bold
        ? (px >= LargeFrom ? boldLarge : boldSmall)
        : (px >= LargeFrom ? regularLarge : regularSmall);

    /// <summary>Bakes the text rings each atlas was asked for (see <see cref="GlyphRings"/>).</summary>
    public void BakeRings()
    {
        foreach (var atlas in (ReadOnlySpan<FontAtlas>)[regularSmall, regularLarge, boldSmall, boldLarge])
            if (atlas.BakesRings) atlas.Rings.Bake(atlas);
    }

    /// <summary>Lets the text rings of every atlas go.</summary>
    public void ForgetRings()
    {
        foreach (var atlas in (ReadOnlySpan<FontAtlas>)[regularSmall, regularLarge, boldSmall, boldLarge]) atlas.Rings.Forget();
    }

    /// <summary>Styles baked over the four atlases (one atlas counted once).</summary>
    public int BakedRingStyles => new[] { regularSmall, regularLarge, boldSmall, boldLarge }.Distinct().Sum(a => a.Rings.StyleCount);

    /// <summary>True while an atlas's rings are being baked.</summary>
    public bool BakingRings => regularSmall.Rings.Baking || regularLarge.Rings.Baking || boldSmall.Rings.Baking || boldLarge.Rings.Baking;

    /// <summary>Every codepoint the game's texts may use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        // Cyrillic: the modern letters and the extended block; the historic letters and combining
        // marks U+0460..U+0489 are left out (no text uses them and some overflow their glyph cells).
        for (int c = 0x400; c <= 0x4FF; c++)
            if (c is < 0x460 or > 0x489) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x20BD, 0x2713, 0x2190, 0x2191, 0x2192, 0x2193]);
        return list.ToArray();
    }

    /// <summary>
    /// Loads the fonts: <paramref name="setting"/> (a TTF path from --font) when given and
    /// loadable, else DejaVu Sans (fixed path, then fc-match), else the built-in font.
    /// </summary>
    public static FontSet Load(string? setting, EngineLog log) => Load(setting, log, SystemRegular, SystemBold, askFontconfig: true);

    /// <summary>As <see cref="Load(string?, EngineLog)"/> with the system font files given (tests).</summary>
    internal static FontSet Load(string? setting, EngineLog log, string systemRegular, string systemBold, bool askFontconfig)
    {
        var cps = Codepoints();
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (TryLoadPair(setting, setting, cps, out var chosen)) return chosen!;
            log.Error($"The font '{setting}' cannot be loaded; using DejaVu Sans instead.");
        }
        var regular = File.Exists(systemRegular) ? systemRegular : askFontconfig ? FcMatch("DejaVu Sans") : null;
        var bold = File.Exists(systemBold) ? systemBold : (askFontconfig ? FcMatch("DejaVu Sans:style=Bold") : null) ?? regular;
        if (regular is not null && TryLoadPair(regular, bold ?? regular, cps, out var system)) return system!;

        log.Error("No TTF font with Cyrillic letters was found (DejaVu Sans, or --font PATH); text uses the built-in font and shows only Latin letters.");
        var builtIn = new FontAtlas(GetFontDefault(), owned: false);
        return new FontSet(builtIn, builtIn, builtIn, builtIn, "built-in font") { IsTrueType = false };
    }

    static bool TryLoadPair(string regularPath, string boldPath, int[] cps, out FontSet? set)
    {
        set = null;
        var rs = TryLoad(regularPath, SmallBase, cps);
        var rl = TryLoad(regularPath, LargeBase, cps);
        var bs = TryLoad(boldPath, SmallBase, cps) ?? (rs is null ? null : TryLoad(regularPath, SmallBase, cps));
        var bl = TryLoad(boldPath, LargeBase, cps) ?? (rl is null ? null : TryLoad(regularPath, LargeBase, cps));
        if (rs is null || rl is null || bs is null || bl is null)
        {
            foreach (var a in new[] { rs, rl, bs, bl }) a?.Dispose();
            return false;
        }
        set = new FontSet(rs, rl, bs, bl, regularPath == boldPath ? regularPath : $"{regularPath} and {boldPath}") { IsTrueType = true };
        return true;
    }

    static FontAtlas? TryLoad(string path, int size, int[] cps)
    {
        if (!File.Exists(path)) return null;
        var font = LoadCompact(path, size, cps);
        if (font is not { } f) return null;
        if (!IsFontValid(f) || f.GlyphCount < cps.Length / 2 || f.Texture.Id == 0)
        {
            UnloadFont(f);
            return null;
        }
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return new FontAtlas(f, owned: true);
    }

    /// <summary>A font as <see cref="Rasterize"/> makes it, uploaded; taken from <see cref="StartRasterizing"/> when it began this one.</summary>
    static Font? LoadCompact(string path, int size, int[] cps)
    {
        var glyphs = prepared.TryRemove((path, size), out var early) ? early.Value : Rasterize(path, size, cps);
        return glyphs?.Upload();
    }

    static readonly ConcurrentDictionary<(string Path, int Size), Lazy<RasterizedFont?>> prepared = new();

    /// <summary>
    /// Starts rasterising the fonts <see cref="Load(string?, EngineLog)"/> will pick (the setting's
    /// file, else DejaVu Sans at its fixed path), each size on a thread of its own, for a caller about
    /// to open the window: only the upload to the GPU is left for the window's thread. A load that
    /// comes before a rasterising ends waits for the rest of that same work; one this did not
    /// foresee (fontconfig's pick, a file that failed) rasterises as before.
    /// </summary>
    public static void StartRasterizing(string? setting)
    {
        var cps = Codepoints();
        var paths = !string.IsNullOrWhiteSpace(setting) && File.Exists(setting) ? [setting] : new[] { SystemRegular, SystemBold }.Where(File.Exists).ToArray();
        foreach (var path in paths)
            foreach (int size in new[] { SmallBase, LargeBase })
            {
                var work = new Lazy<RasterizedFont?>(() => Rasterize(path, size, cps), LazyThreadSafetyMode.ExecutionAndPublication);
                if (!prepared.TryAdd((path, size), work)) continue;
                new Thread(() => { try { _ = work.Value; } catch (Exception) { /* the load meets it again */ } })
                { IsBackground = true, Name = "Font " + size }.Start();
            }
    }

    /// <summary>
    /// The CPU half of a load, safe off the window's thread (no GL): the glyphs raylib's LoadFontEx
    /// makes, packed the same way with its padding, in less memory: the atlas is cut down to the
    /// rows its glyphs fill (the square raylib picks is partly empty: 2048 × 2048 for the large
    /// size, of which about 2048 × 1300 is used), so the glyphs and the mipmaps text is drawn from
    /// are texel for texel what they were, and kept as coverage alone (one byte a texel, not two);
    /// and the per-glyph copies of the bitmaps, which only raylib's CPU text drawing reads, are
    /// freed. Null when the file is not a font raylib can read.
    /// </summary>
    static unsafe RasterizedFont? Rasterize(string path, int size, int[] cps)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        // raylib hands the bytes to its TrueType reader unchecked, and that reader follows whatever
        // offsets it finds: a file that is not a font made it read and write out of bounds.
        if (!LooksLikeTrueType(file)) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* codepoints = cps)
            glyphs = LoadFontData(data, file.Length, size, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        float used = 0;
        for (int i = 0; i < cps.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + GlyphPadding);
        int height = Math.Min(atlas.Height, RowsKept(used));
        for (int i = 0; i < cps.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var coverage = CoverageOf(atlas, height);
        UnloadImage(atlas);
        return new RasterizedFont(glyphs, recs, coverage, size, cps.Length);
    }

    // The atlas keeps its glyph rows and no more, in whole steps of this many rows: halving it for
    // the mipmaps then takes the same 2 x 2 texels as in the full square, so the levels text is
    // drawn from stay texel for texel those of raylib's atlas.
    const int RowStep = 16;

    /// <summary>The atlas rows kept for glyphs reaching down to <paramref name="used"/>.</summary>
    internal static int RowsKept(float used) => Math.Max(RowStep, ((int)MathF.Ceiling(used) + RowStep - 1) / RowStep * RowStep);

    /// <summary>
    /// The glyph coverage of raylib's grey-and-alpha atlas (whose grey is white throughout), one byte
    /// a texel, in raylib's memory: the GPU copy is a single-channel texture read as white with
    /// that coverage, a quarter of the memory of the texture raylib would make (on software GL the
    /// GPU copy is in the game's own memory).
    /// </summary>
    static unsafe Raylib_cs.Image CoverageOf(Raylib_cs.Image atlas, int height)
    {
        int texels = atlas.Width * height;
        var bytes = (byte*)MemAlloc((uint)texels);
        var grayAlpha = (byte*)atlas.Data;
        for (int i = 0; i < texels; i++) bytes[i] = grayAlpha[2 * i + 1];
        return new Raylib_cs.Image { Data = bytes, Width = atlas.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// Whether <paramref name="file"/> starts as a TrueType or OpenType font: a known signature, a
    /// table directory that fits in the file with every table inside it, and the tables raylib reads
    /// (character map, header, horizontal metrics).
    /// </summary>
    internal static bool LooksLikeTrueType(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12 + 16L * tables > file.Length) return false;
        int needed = 0;
        for (int i = 0; i < tables; i++)
        {
            var entry = file.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > file.Length) return false;
            switch (BinaryPrimitives.ReadUInt32BigEndian(entry))
            {
                case 0x636D6170: needed |= 1; break; // cmap
                case 0x68656164: needed |= 2; break; // head
                case 0x68686561: needed |= 4; break; // hhea
                case 0x686D7478: needed |= 8; break; // hmtx
            }
        }
        return needed == 15;
    }

    /// <summary>A rasterised font not yet on the GPU; <see cref="Upload"/> (window's thread) makes it a raylib font, once.</summary>
    sealed unsafe class RasterizedFont(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image coverage, int size, int count)
    {
        public Font Upload()
        {
            var texture = UploadCoverage(coverage, forceGrayAlpha: false);
            UnloadImage(coverage);
            return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }
    }

    /// <summary>
    /// A texture of a coverage image that samples as white with the coverage as alpha: one channel
    /// where the GL library lets the sampler read it so, else (or when forced, for tests) the
    /// grey-and-alpha texture raylib itself would make. Window's thread.
    /// </summary>
    internal static unsafe Texture2D UploadCoverage(Raylib_cs.Image coverage, bool forceGrayAlpha)
    {
        if (!forceGrayAlpha)
        {
            var single = LoadTextureFromImage(coverage);
            if (single.Id == 0 || GlCoverageSwizzle.TryApply(single.Id)) return single;
            UnloadTexture(single);
        }
        int texels = coverage.Width * coverage.Height;
        var grayAlpha = new byte[2 * texels];
        var src = (byte*)coverage.Data;
        for (int i = 0; i < texels; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = src[i];
        }
        fixed (byte* p = grayAlpha)
            return LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
    }

    // raylib's padding around each glyph in a TrueType atlas.
    const int GlyphPadding = 4;

    /// <summary>The file fontconfig gives for a pattern, or null (no fontconfig, no match, or not a TTF).</summary>
    static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        regularSmall.Dispose();
        regularLarge.Dispose();
        boldSmall.Dispose();
        boldLarge.Dispose();
    }
}

/// <summary>The engine's text measurer from the loaded fonts, so wrapping matches the drawing.</summary>
internal sealed class FontTextMeasurer(FontSet fonts) : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontPx, bool bold) => fonts.Pick(bold, fontPx).Measure(text, fontPx);

    // raylib's glyph boxes span the font's ascent to descent at the base size.
    public float LineHeight(float fontPx, bool bold) => fontPx;
}
