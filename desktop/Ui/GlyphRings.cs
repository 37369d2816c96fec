using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// Outlines and drop shadows of one font atlas's glyphs, baked into a sheet of their own. Text draws an
/// outline as the glyph stamped 8 or 12 times round itself and its shadow as 4 more stamps; a baked ring
/// holds what those stamps leave, 1 - Π(1 - a·coverage), for one ring, one width (in atlas texels, so any
/// UI scale of the same label shares it) and one colour alpha, so the ring is one quad a glyph.
/// The sheet holds each ring at twice the atlas's resolution and is read one level finer than the GPU
/// would pick, and each of its smaller levels is baked from the same level of the atlas: at every size
/// text is drawn, a ring is read as its stamps read the glyph, without the blur of reading a
/// ring between texels that were themselves read between texels.
/// A style is baked once it has been drawn three frames running (a size or an alpha that changes every
/// frame, in an animation, keeps the stamps); its glyphs are baked as they first show (small text with a
/// digit: all ten digits), in batches baked on workers while the text keeps its stamps, put in a new
/// sheet before a frame's text is drawn. Main thread, window open (the workers touch only their buffers).
/// </summary>
internal sealed unsafe class GlyphRings : IDisposable
{
    /// <summary>The rings text is stamped with: 8 or 12 round the glyph for its outline, 4 on the diagonals for its shadow.</summary>
    public static readonly Vector2[] Ring8 = Directions(8, 0), Ring12 = Directions(12, 0), ShadowRing = Directions(4, MathF.PI / 4);

    static Vector2[] Directions(int n, float start)
    {
        var d = new Vector2[n];
        for (int i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(start + i * MathF.Tau / n), MathF.Sin(start + i * MathF.Tau / n));
        return d;
    }

    /// <summary>Sheet texels along an atlas texel.</summary>
    public const int Fine = 2;
    // Levels baked from the atlas's own (text is never drawn smaller than a sixteenth of its atlas's size);
    // the ones below are halved from them, to complete the chain.
    const int BakedLevels = 5;
    // Rings start on whole texels of every baked level.
    const int Align = 1 << (BakedLevels - 1);
    const int SheetWidth = 1024, MaxSheetRows = 2048;
    // Widths are kept to a sixteenth of a texel: a stamp moves by at most a 32nd of one.
    const float WidthSteps = 16;
    const int FramesBeforeBaking = 3;
    const int MaxStyles = 96;
    const string AlwaysBaked = "0123456789";
    const long DigitsMark = 0xFFFFFFFFL;
    const int DigitsUpTo = 48;

    record struct Candidate(long Key, long LastFrame, int Frames);

    readonly Dictionary<long, int> ready = new();
    readonly List<GlyphRingStyle> styles = new();
    readonly Candidate[] candidates = new Candidate[64];
    readonly Dictionary<long, (Rectangle Source, int Grow)> baked = new();
    readonly List<(int Style, int Glyph)> wanted = new();
    readonly HashSet<long> wantedKeys = new();
    // The bake under way on workers: what it was asked for, the atlas's levels it reads, where its rings go.
    readonly HashSet<long> inFlight = new();
    Task? work;
    Plane[]? workGlyphs;
    List<Placed>? workPlaced;
    // The sheet's baked levels while a bake adds rings to them (the GPU copy is made anew from them).
    Plane[] levels = [];
    int sheetRows, shelfX, shelfY, shelfHeight;
    bool full;
    Texture2D sheet;

    /// <summary>The sheet the rings are drawn from (id 0 until something is baked).</summary>
    public Texture2D Sheet => sheet;

    /// <summary>Styles baked (or being baked).</summary>
    public int StyleCount => styles.Count;

    /// <summary>Rows of the sheet's full-size level (0 until something is baked).</summary>
    public int SheetRows => sheetRows;

    static long KeyOf(Vector2[] ring, float widthTexels, float alpha)
    {
        long kind = ring == Ring12 ? 1 : ring == ShadowRing ? 2 : 0;
        long width = Math.Clamp((long)MathF.Round(widthTexels * WidthSteps), 0, (1L << 32) - 1);
        long a = (long)MathF.Round(Math.Clamp(alpha, 0, 1) * 255);
        return kind << 48 | width << 8 | a;
    }

    /// <summary>
    /// The baked style for <paramref name="ring"/> at <paramref name="widthTexels"/> and <paramref name="alpha"/>,
    /// counting this <paramref name="frame"/> towards baking it; -1 while it is not baked.
    /// </summary>
    public int Use(Vector2[] ring, float widthTexels, float alpha, long frame)
    {
        long key = KeyOf(ring, widthTexels, alpha);
        if (ready.TryGetValue(key, out int id)) return id;
        if (styles.Count >= MaxStyles || full) return -1;
        int slot = -1, oldest = 0;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (candidates[i].Frames > 0 && candidates[i].Key == key) { slot = i; break; }
            if (candidates[i].LastFrame < candidates[oldest].LastFrame) oldest = i;
        }
        if (slot < 0)
        {
            slot = oldest;
            candidates[slot] = new Candidate(key, frame, 1);
        }
        else if (candidates[slot].LastFrame == frame) return -1;
        ref var c = ref candidates[slot];
        if (c.LastFrame != frame)
        {
            c.Frames = c.LastFrame == frame - 1 ? c.Frames + 1 : 1;
            c.LastFrame = frame;
        }
        if (c.Frames < FramesBeforeBaking) return -1;
        c = default;
        id = styles.Count;
        styles.Add(new GlyphRingStyle(ring, MathF.Round(widthTexels * WidthSteps) / WidthSteps, MathF.Round(Math.Clamp(alpha, 0, 1) * 255) / 255));
        ready.Add(key, id);
        return id;
    }

    /// <summary>The baked style for these, or -1; counts nothing.</summary>
    public int Find(Vector2[] ring, float widthTexels, float alpha) => ready.TryGetValue(KeyOf(ring, widthTexels, alpha), out int id) ? id : -1;

    /// <summary>Where glyph <paramref name="glyph"/>'s ring of <paramref name="style"/> lies in the sheet (its texels), and how many atlas texels it reaches past the glyph's box.</summary>
    public bool TryGet(int style, int glyph, out Rectangle source, out int grow)
    {
        if (baked.TryGetValue((long)style << 32 | (uint)glyph, out var b)) { (source, grow) = b; return true; }
        (source, grow) = (default, 0);
        return false;
    }

    /// <summary>Asks for the rings of <paramref name="style"/> round each glyph of <paramref name="text"/> (and the digits) that lacks one.</summary>
    public void Want(FontAtlas atlas, int style, ReadOnlySpan<char> text)
    {
        if (full || style < 0) return;
        WantText(atlas, style, text);
        // Counters change their digits: small text with a digit has all ten baked (big text is rare and costly).
        long digits = (long)style << 32 | DigitsMark;
        if (atlas.BaseSize <= DigitsUpTo && text.IndexOfAnyInRange('0', '9') >= 0 && !baked.ContainsKey(digits) && !inFlight.Contains(digits) && wantedKeys.Add(digits))
            WantText(atlas, style, AlwaysBaked);
    }

    void WantText(FontAtlas atlas, int style, ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp is ' ' or '\t') continue;
            int g = atlas.GlyphOrFallback(cp);
            long key = (long)style << 32 | (uint)g;
            if (!baked.ContainsKey(key) && !inFlight.Contains(key) && wantedKeys.Add(key)) wanted.Add((style, g));
        }
    }

    /// <summary>
    /// Once a frame: puts the rings baked since the last call in a new sheet when they are done, and starts
    /// baking those asked for since (on workers: a bake takes 5-60 ms; meanwhile that text keeps its stamps).
    /// </summary>
    public void Bake(FontAtlas atlas)
    {
        if (work is not null)
        {
            if (!work.IsCompleted) return;
            Finish();
        }
        if (wanted.Count == 0) return;
        try { Start(atlas); }
        finally
        {
            wanted.Clear();
            wantedKeys.Clear();
        }
    }

    /// <summary>True while rings are being baked.</summary>
    public bool Baking => work is not null;

    record struct Placed(int Style, int Glyph, Rectangle Box, GlyphRingStyle Look, int X, int Y, int Grow, int W, int H);

    void Start(FontAtlas atlas)
    {
        var glyphs = AtlasLevels(atlas.Texture);
        if (glyphs is null) { full = true; return; }
        var placed = new List<Placed>(wanted.Count);
        foreach (var (style, glyph) in wanted)
        {
            var box = atlas.Source(glyph);
            int grow = (int)MathF.Ceiling(styles[style].Width) + 1;
            int w = RoundUp(Fine * ((int)box.Width + 2 * grow), Align), h = RoundUp(Fine * ((int)box.Height + 2 * grow), Align);
            if (w > SheetWidth) { full = true; break; }
            if (shelfX + w > SheetWidth)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + h > MaxSheetRows) { full = true; break; }
            placed.Add(new Placed(style, glyph, box, styles[style], shelfX, shelfY, grow, w, h));
            shelfX += w;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        if (placed.Count == 0 || !ReadSheet())
        {
            if (placed.Count > 0) full = true;
            foreach (var plane in glyphs) plane.Dispose();
            DropLevels();
            return;
        }
        Grow(RoundUp(shelfY + shelfHeight, 64));
        foreach (var key in wantedKeys) inFlight.Add(key);
        var into = levels;
        workGlyphs = glyphs;
        workPlaced = placed;
        // One worker: more would wake more of the runtime's pool threads, whose stacks stay resident.
        work = Task.Run(() =>
        {
            foreach (var p in placed)
                for (int level = 0; level < BakedLevels; level++)
                    BakeOne(glyphs[level], level, p.Box, p.Look, p.Grow, into[level], p.X >> level, p.Y >> level, p.W >> level, p.H >> level);
        });
    }

    /// <summary>Waits for the bake under way, and puts its rings in a new sheet.</summary>
    void Finish()
    {
        bool done = false;
        try
        {
            work!.Wait();
            done = Upload();
        }
        catch (AggregateException) { }
        if (done)
        {
            foreach (var p in workPlaced!)
                baked[(long)p.Style << 32 | (uint)p.Glyph] = (new Rectangle(p.X, p.Y, Fine * (p.Box.Width + 2 * p.Grow), Fine * (p.Box.Height + 2 * p.Grow)), p.Grow);
            foreach (var key in inFlight) if ((key & DigitsMark) == DigitsMark) baked[key] = default;
        }
        else full = true;
        Abandon();
    }

    /// <summary>Frees what the last bake used (waiting for it first).</summary>
    void Abandon()
    {
        try { work?.Wait(); } catch (AggregateException) { }
        work = null;
        if (workGlyphs is not null) foreach (var plane in workGlyphs) plane.Dispose();
        workGlyphs = null;
        workPlaced = null;
        inFlight.Clear();
        DropLevels();
    }

    static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    /// <summary>The baked levels of the sheet, read back from the GPU (the only copy between bakes).</summary>
    bool ReadSheet()
    {
        if (sheet.Id == 0 || levels.Length > 0) return true;
        levels = new Plane[BakedLevels];
        for (int k = 0; k < BakedLevels; k++)
        {
            levels[k] = new Plane(SheetWidth >> k, sheetRows >> k);
            if (!GlNative.TryReadRedLevel(sheet.Id, k, levels[k].Span)) return false;
        }
        return true;
    }

    /// <summary>The sheet's levels made <paramref name="rows"/> rows tall (the baked rings kept).</summary>
    void Grow(int rows)
    {
        if (rows <= sheetRows) return;
        var next = new Plane[BakedLevels];
        for (int k = 0; k < BakedLevels; k++)
        {
            next[k] = new Plane(SheetWidth >> k, rows >> k);
            if (levels.Length > k) levels[k].Span.CopyTo(next[k].Span);
        }
        DropLevels();
        levels = next;
        sheetRows = rows;
    }

    void DropLevels()
    {
        foreach (var plane in levels) plane.Dispose();
        levels = [];
    }

    /// <summary>The atlas's coverage at its full size and its smaller levels, halved as the GPU halves them; null when it cannot be read back.</summary>
    static Plane[]? AtlasLevels(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            int w = texture.Width, h = texture.Height;
            int step = image.Format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, _ => 0 };
            if (image.Data == null || step == 0 || image.Width != w || image.Height != h) return null;
            var src = (byte*)image.Data;
            var result = new Plane[BakedLevels];
            result[0] = new Plane(w, h);
            var top = result[0].Data;
            for (int i = 0; i < w * h; i++) top[i] = src[i * step + step - 1];
            for (int k = 1; k < BakedLevels; k++) result[k] = Halve(result[k - 1]);
            return result;
        }
        finally { UnloadImage(image); }
    }

    static Plane Halve(Plane plane)
    {
        int w = plane.Width, h = plane.Height;
        int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2);
        var halved = new Plane(hw, hh);
        byte* from = plane.Data, to = halved.Data;
        for (int y = 0; y < hh; y++)
            for (int x = 0; x < hw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1), y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                to[y * hw + x] = (byte)((from[y0 * w + x0] + from[y0 * w + x1] + from[y1 * w + x0] + from[y1 * w + x1] + 2) / 4);
            }
        return halved;
    }

    /// <summary>Makes the GPU sheet anew from the baked levels, with the chain completed by halving; false when the upload failed.</summary>
    bool Upload()
    {
        int count = 1, w = SheetWidth, h = sheetRows;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); count++; }
        var chain = new List<Plane>(levels);
        while (chain.Count < count) chain.Add(Halve(chain[^1]));
        long total = chain.Sum(l => (long)l.Width * l.Height);
        var data = (byte*)MemAlloc((uint)total);
        long at = 0;
        foreach (var l in chain)
        {
            l.Span.CopyTo(new Span<byte>(data + at, l.Width * l.Height));
            at += l.Width * l.Height;
        }
        for (int k = levels.Length; k < chain.Count; k++) chain[k].Dispose();
        // Draws queued before this frame's text may still name the old sheet.
        Rlgl.DrawRenderBatchActive();
        var image = new Raylib_cs.Image { Data = data, Width = SheetWidth, Height = sheetRows, Mipmaps = count, Format = PixelFormat.UncompressedGrayscale };
        var fresh = LoadTextureFromImage(image);
        MemFree(data);
        if (fresh.Id == 0) return false;
        SetTextureFilter(fresh, TextureFilter.Trilinear);
        SetTextureWrap(fresh, TextureWrap.Clamp);
        // (1, 1, 1, coverage), read one level finer than the GPU would pick: the sheet has twice the atlas's texels.
        if (!GlNative.TrySetTextureParameters(fresh.Id, [(0x8E42, 1), (0x8E43, 1), (0x8E44, 1), (0x8E45, 0x1903), (0x8501, -1)]))
        {
            UnloadTexture(fresh);
            return false;
        }
        if (sheet.Id != 0) UnloadTexture(sheet);
        sheet = fresh;
        return true;
    }

    /// <summary>
    /// Level <paramref name="level"/> of the ring of the glyph in <paramref name="box"/> (atlas texels): at each of
    /// its texels (<see cref="Fine"/> to an atlas texel of that level), what the ring's stamps leave when each reads
    /// the same level of the atlas (<paramref name="coverage"/>, <paramref name="width"/> × <paramref name="height"/>)
    /// between texels as the GPU reads it, moved by a ring direction times the width, and only inside the glyph's
    /// box (the stamp's quad); they pile up as 1 - Π(1 - a·coverage).
    /// </summary>
    static void BakeOne(Plane coverage, int level, Rectangle box, GlyphRingStyle style, int grow, Plane into, int atX, int atY, int w, int h)
    {
        float x0 = box.X, y0 = box.Y, x1 = box.X + box.Width, y1 = box.Y + box.Height;
        float scale = 1 << level, texel = scale / Fine;
        var ring = style.Ring;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                // The texel's centre in atlas texels of the full size.
                float uc = x0 - grow + (i + 0.5f) * texel, vc = y0 - grow + (j + 0.5f) * texel;
                float keep = 1;
                foreach (var d in ring)
                {
                    float u = uc - d.X * style.Width, v = vc - d.Y * style.Width;
                    if (u < x0 || u > x1 || v < y0 || v > y1) continue;
                    keep *= 1 - style.Alpha * Bilinear(coverage, u / scale - 0.5f, v / scale - 0.5f);
                }
                into.Data[(atY + j) * into.Width + atX + i] = (byte)MathF.Round((1 - keep) * 255);
            }
    }

    static float Bilinear(Plane plane, float x, float y)
    {
        byte* c = plane.Data;
        int w = plane.Width, h = plane.Height;
        int xa = (int)MathF.Floor(x), ya = (int)MathF.Floor(y);
        float fx = x - xa, fy = y - ya;
        float a = At(c, w, h, xa, ya), b = At(c, w, h, xa + 1, ya), d = At(c, w, h, xa, ya + 1), e = At(c, w, h, xa + 1, ya + 1);
        float top = a + (b - a) * fx;
        float bottom = d + (e - d) * fx;
        return (top + (bottom - top) * fy) / 255f;
    }

    /// <summary>Lets every baked ring go (a new screen bakes its own): the sheet's memory is the current screen's text only.</summary>
    public void Forget()
    {
        Dispose();
        wanted.Clear();
        wantedKeys.Clear();
        ready.Clear();
        styles.Clear();
        baked.Clear();
        Array.Clear(candidates);
        sheetRows = shelfX = shelfY = shelfHeight = 0;
        full = false;
    }

    static float At(byte* c, int w, int h, int x, int y) => x < 0 || y < 0 || x >= w || y >= h ? 0 : c[y * w + x];

    public void Dispose()
    {
        Abandon();
        if (sheet.Id != 0) UnloadTexture(sheet);
        sheet = default;
    }

    /// <summary>One level of coverage in native memory: a bake's buffers go back to the system at once, where large arrays would wait for a full collection.</summary>
    sealed class Plane : IDisposable
    {
        public Plane(int width, int height)
        {
            Width = width;
            Height = height;
            Data = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(width * height));
        }

        public int Width { get; }
        public int Height { get; }
        public byte* Data { get; private set; }
        public Span<byte> Span => new(Data, Width * Height);

        public void Dispose()
        {
            if (Data != null) System.Runtime.InteropServices.NativeMemory.Free(Data);
            Data = null;
        }
    }
}

/// <summary>A ring, its width in atlas texels and its colour's alpha.</summary>
internal readonly record struct GlyphRingStyle(Vector2[] Ring, float Width, float Alpha);
