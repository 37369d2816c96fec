using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>A rectangle of shadow-map texels in the sun's axes, from X0, Y0 up to but not including X1, Y1.</summary>
public readonly record struct TexelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
    public bool Overlaps(in TexelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    public TexelRect Intersect(in TexelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public TexelRect Union(in TexelRect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public TexelRect Grown(int n) => new(X0 - n, Y0 - n, X1 + n, Y1 + n);
}

/// <summary>
/// A part of the shadow map drawn this frame: texels <see cref="X"/>, <see cref="Y"/> (from the map's
/// lower left) of <see cref="Width"/> × <see cref="Height"/> cleared, then the casters of runs
/// <see cref="RunStart"/> to RunStart + RunCount of <see cref="RenderList.CasterRuns"/> drawn into
/// them from <see cref="View"/>, which spans the whole map.
/// </summary>
public readonly record struct ShadowRegion(int X, int Y, int Width, int Height, ShadowView View, int RunStart, int RunCount, bool Whole)
{
    public int CasterStart { get; init; }
    public int CasterCount { get; init; }
    /// <summary>Drawn into the kept map of still casters (cleared first), else into the map the lit shader reads, over what is there.</summary>
    public bool Still { get; init; } = true;
}

/// <summary>
/// Keeps the sun's shadow map from frame to frame and says which parts of it to draw again, so
/// the still scenery (most of what casts shadows) is drawn once instead of every frame.
/// <para>
/// The map holds a square of texels a little larger than the box the view needs (see
/// <see cref="ShadowView"/>), on the same texel grid, and each texel of the sun's axes always lies at
/// the same place in the map, its index modulo the map's size (the map is read with wrapping). When
/// the view's box moves out of the square, the square moves to hold it with the spare texels ahead,
/// and only the strips it gains are drawn. Casters that moved within the last
/// <see cref="StillFrames"/> frames (the ball, a turning pickup, a moving trap) are drawn every
/// frame over the rectangles they cover, with the still casters beneath them, and the rectangles
/// they covered the frame before are drawn again without them. A still caster that moves, changes
/// or edits its mesh, turns double-sided or goes has its rectangle drawn again. The depths along the sunlight are those of the
/// view's box with a margin either side, so the box can move without every texel's depth changing.
/// The whole map is drawn again when the box changes size, the sun turns, the depths leave the
/// margin, or the box jumps farther than the map.
/// </para>
/// <para>
/// What the lit shader reads is then the same as a map drawn whole: every texel in the square was
/// last drawn with every caster over it, at its pose of this frame. Main thread; allocates only
/// when a caster is first seen or the lists grow.
/// </para>
/// </summary>
public sealed class ShadowCache
{
    /// <summary>Frames a caster must stay unchanged before it counts as still scenery (drawn once).</summary>
    public const int StillFrames = 30;
    /// <summary>World units added along the sunlight either side of the view's depths when the whole map is drawn.</summary>
    public const float DepthMargin = 64f;
    /// <summary>The shadow bias, in the map's depth range, that the view's own depths would use.</summary>
    public const float DepthBias = 0.0004f;

    sealed class CasterState
    {
        public Matrix4x4 World;
        public Mesh? Mesh;
        public int MeshVersion;
        public bool DoubleSided;
        public long ChangedFrame = long.MinValue / 2;
        public long SeenFrame;
        /// <summary>Drawn into the map as still scenery, over <see cref="Footprint"/>.</summary>
        public bool Cached;
        public TexelRect Footprint;
        public float DepthMin, DepthMax;
        public int Generation = -1;
    }

    readonly Dictionary<MeshRenderer, CasterState> states = new(ReferenceEqualityComparer.Instance);
    readonly List<TexelRect> dirty = new(), moving = new(), lastMoving = new(), strips = new(), copies = new();
    TexelRect[] footprints = new TexelRect[256];
    byte[] kinds = new byte[256];   // 0 not drawn, 1 still, 2 moving
    long frame;
    int generation;
    bool valid;
    Matrix4x4 toLight;
    Vector2 texel;
    int boxSize;
    float depthNear, depthFar;
    // The square of texels the map holds (its lower corner), and the texel that sits at the map's (0, 0) modulo its size.
    int squareX, squareY, anchorX, anchorY;

    public ShadowCache(int mapSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mapSize, 64);
        if (mapSize % 2 != 0) throw new ArgumentException("The map's size must be even.", nameof(mapSize));
        MapSize = mapSize;
    }

    /// <summary>Texels along each side of the map.</summary>
    public int MapSize { get; }

    /// <summary>Draw the whole map every frame (what the cache must match; for tests and comparisons).</summary>
    public bool DrawWholeEveryFrame { get; set; }

    /// <summary>Times the whole map was drawn.</summary>
    public int WholeDraws { get; private set; }

    /// <summary>Rectangles of the map (in its texels) to copy from the still casters' map into the lit one this frame, after the still regions are drawn and before the moving ones.</summary>
    public IReadOnlyList<TexelRect> Copies => copies;

    /// <summary>Forgets the map: the next frame draws it whole (after the map's contents were lost).</summary>
    public void Invalidate() => valid = false;

    /// <summary>
    /// How the lit shader reads the map this frame: a point at (u, v) of the view's box (0 to 1) lies
    /// at (u, v) × X + (Y, Z) of the map (wrapped), and Z its depth bias.
    /// </summary>
    public Vector4 Lookup { get; private set; } = new(1, 0, 0, DepthBias);

    /// <summary>
    /// Plans this frame's drawing of the map for the view's box <paramref name="need"/> (fitted for
    /// <see cref="ShadowView.MapSize"/> texels, at most <see cref="MapSize"/>). <paramref name="casters"/>
    /// are all the shadow casters of the scene, with their world <paramref name="bounds"/>; the ones to
    /// draw go to <paramref name="drawn"/>, grouped by region, and the regions to <paramref name="regions"/>
    /// (their runs are left for the caller to fill). Returns the box with the depths the map holds.
    /// </summary>
    public ShadowView Plan(in ShadowView need, ReadOnlySpan<RenderItem> casters, ReadOnlySpan<Bounds> bounds,
                           List<RenderItem> drawn, List<ShadowRegion> regions)
    {
        frame++;
        int n = need.MapSize, m = MapSize;
        if (n > m || n % 2 != 0) throw new ArgumentException("The view's box must be fitted for an even size no larger than the map.", nameof(need));
        int ox = need.CentreTexel.X - n / 2, oy = need.CentreTexel.Y - n / 2;
        var (needNear, needFar) = need.Depth;

        bool same = valid && need.ToLight == toLight && need.Texel == texel && n == boxSize && needNear >= depthNear && needFar <= depthFar;
        bool whole = DrawWholeEveryFrame || !same;
        int sx = squareX, sy = squareY;
        if (!whole)
        {
            sx = Follow(squareX, ox, n, m);
            sy = Follow(squareY, oy, n, m);
            whole = Math.Abs(sx - squareX) >= m || Math.Abs(sy - squareY) >= m;
        }
        strips.Clear();
        if (whole)
        {
            valid = true;
            generation++;
            WholeDraws++;
            toLight = need.ToLight;
            texel = need.Texel;
            boxSize = n;
            // Depths kept while they hold the view's (drawn whole every frame too, so both draw the same depths).
            if (!same) (depthNear, depthFar) = (needNear - DepthMargin, needFar + DepthMargin);
            sx = ox - (m - n) / 2;
            sy = oy - (m - n) / 2;
            (anchorX, anchorY) = (sx, sy);
            lastMoving.Clear();
        }
        else
        {
            // The strips the square gains: columns across its new height, rows across its new width.
            if (sx > squareX) strips.Add(new TexelRect(squareX + m, sy, sx + m, sy + m));
            else if (sx < squareX) strips.Add(new TexelRect(sx, sy, squareX, sy + m));
            if (sy > squareY) strips.Add(new TexelRect(sx, squareY + m, sx + m, sy + m));
            else if (sy < squareY) strips.Add(new TexelRect(sx, sy, sx + m, squareY));
        }
        squareX = sx;
        squareY = sy;
        var square = new TexelRect(sx, sy, sx + m, sy + m);

        Classify(casters, bounds, square, whole);

        drawn.Clear();
        regions.Clear();
        copies.Clear();
        var box = need.WithDepth(depthNear, depthFar);
        Lookup = new Vector4((float)n / m, Wrap(ox - anchorX, m) / (float)m, Wrap(oy - anchorY, m) / (float)m,
                             DepthBias * (needFar - needNear) / (depthFar - depthNear));
        if (whole)
        {
            dirty.Clear();
            AddRegion(need, square, 0, 0, casters, still: true, whole: true, drawn, regions);
            copies.Add(new TexelRect(0, 0, m, m));
        }
        else
        {
            // The still map gains the strips and loses what changed; the lit map takes those, and what moved last frame, back from it.
            Merge(dirty);
            foreach (var st in strips) AddPieces(need, st, casters, drawn, regions, copies);
            foreach (var d in dirty) AddPieces(need, d.Intersect(square), casters, drawn, regions, copies);
            // A copy costs the drawing thread about as much as 50 rows of a hundred texels: nearby ones go as one.
            Merge(lastMoving, near: 48);
            foreach (var d in lastMoving) AddCopies(d.Intersect(square), copies);
            dirty.Clear();
        }
        lastMoving.Clear();
        lastMoving.AddRange(moving);
        AddMoving(need, square, casters, drawn, regions);
        return box;
    }

    /// <summary>Where the square starts so it holds the box [o, o + n), moved as little as it can with the spare texels ahead.</summary>
    internal static int Follow(int square, int o, int n, int m)
    {
        if (o >= square && o + n <= square + m) return square;
        return o < square ? o + n - m : o;
    }

    static int Wrap(int v, int m) => ((v % m) + m) % m;

    /// <summary>
    /// Notes each caster's rectangle and whether it is still or moving; a still caster that changed
    /// or went leaves its old rectangle to be drawn again.
    /// </summary>
    void Classify(ReadOnlySpan<RenderItem> casters, ReadOnlySpan<Bounds> bounds, in TexelRect square, bool whole)
    {
        if (footprints.Length < casters.Length)
        {
            footprints = new TexelRect[Math.Max(casters.Length, footprints.Length * 2)];
            kinds = new byte[footprints.Length];
        }
        moving.Clear();
        for (int i = 0; i < casters.Length; i++)
        {
            ref readonly var item = ref casters[i];
            if (!states.TryGetValue(item.Renderer, out var st))
            {
                st = new CasterState { World = item.World, Mesh = item.Mesh, MeshVersion = item.Mesh.Version, DoubleSided = item.Material.DoubleSided };
                // One that turns up after the map was drawn is not in it yet: drawn as moving until it stays still.
                if (!whole) st.ChangedFrame = frame;
                states.Add(item.Renderer, st);
            }
            else if (st.World != item.World || st.Mesh != item.Mesh || st.MeshVersion != item.Mesh.Version || st.DoubleSided != item.Material.DoubleSided)
            {
                if (st.Cached && st.Generation == generation) dirty.Add(st.Footprint);
                st.Cached = false;
                st.ChangedFrame = frame;
                st.World = item.World;
                st.Mesh = item.Mesh;
                st.MeshVersion = item.Mesh.Version;
                st.DoubleSided = item.Material.DoubleSided;
                st.Generation = -1;
            }
            st.SeenFrame = frame;
            if (st.Generation != generation)
            {
                st.Generation = generation;
                st.Cached = false;
                (st.Footprint, st.DepthMin, st.DepthMax) = FootprintOf(bounds[i]);
            }
            bool still = frame - st.ChangedFrame >= StillFrames;
            if (still && !st.Cached)
            {
                // Settled: from now on in the still map, which has not got it yet (unless drawn whole this frame).
                st.Cached = true;
                if (!whole) dirty.Add(st.Footprint);
            }
            footprints[i] = st.Footprint;
            bool inside = st.Footprint.Overlaps(square) && st.DepthMax >= depthNear && st.DepthMin <= depthFar;
            kinds[i] = !inside ? (byte)0 : still ? (byte)1 : (byte)2;
            if (kinds[i] == 2) moving.Add(st.Footprint);
        }
        foreach (var (renderer, st) in states)
        {
            if (st.SeenFrame == frame) continue;
            if (st.Cached && st.Generation == generation) dirty.Add(st.Footprint);
            states.Remove(renderer);
        }
    }

    /// <summary>The texels and the depths along the sunlight that a world box covers, a texel wider on every side.</summary>
    internal (TexelRect Rect, float DepthMin, float DepthMax) FootprintOf(in Bounds b)
    {
        var c = Vector3.Transform(b.Center, toLight);
        var e = b.Extents;
        var ext = new Vector3(
            MathF.Abs(toLight.M11) * e.X + MathF.Abs(toLight.M21) * e.Y + MathF.Abs(toLight.M31) * e.Z,
            MathF.Abs(toLight.M12) * e.X + MathF.Abs(toLight.M22) * e.Y + MathF.Abs(toLight.M32) * e.Z,
            MathF.Abs(toLight.M13) * e.X + MathF.Abs(toLight.M23) * e.Y + MathF.Abs(toLight.M33) * e.Z);
        var rect = new TexelRect(
            (int)MathF.Floor((c.X - ext.X) / texel.X) - 1, (int)MathF.Floor((c.Y - ext.Y) / texel.Y) - 1,
            (int)MathF.Ceiling((c.X + ext.X) / texel.X) + 1, (int)MathF.Ceiling((c.Y + ext.Y) / texel.Y) + 1);
        return (rect, c.Z - ext.Z, c.Z + ext.Z);
    }

    /// <summary>Joins rectangles that overlap or lie within <paramref name="near"/> texels into their bounds, so one spot is drawn once.</summary>
    static void Merge(List<TexelRect> rects, int near = 8)
    {
        bool joined = true;
        while (joined)
        {
            joined = false;
            for (int i = 0; i < rects.Count && !joined; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    if (!rects[i].Grown(near).Overlaps(rects[j])) continue;
                    rects[i] = rects[i].Union(rects[j]);
                    rects.RemoveAt(j);
                    joined = true;
                    break;
                }
        }
    }

    /// <summary>A rectangle drawn again in the still map (each piece a region) and copied into the lit map.</summary>
    void AddPieces(in ShadowView need, in TexelRect rect, ReadOnlySpan<RenderItem> casters, List<RenderItem> drawn, List<ShadowRegion> regions, List<TexelRect> copies)
    {
        foreach (var p in PiecesOf(rect))
        {
            AddRegion(need, p.Piece, p.Tx, p.Ty, casters, still: true, whole: false, drawn, regions);
            copies.Add(p.InTile);
        }
    }

    /// <summary>A rectangle copied from the still map into the lit map, in the map's texels.</summary>
    void AddCopies(in TexelRect rect, List<TexelRect> copies)
    {
        foreach (var p in PiecesOf(rect)) copies.Add(p.InTile);
    }

    /// <summary>The moving casters, drawn into the lit map once from each tile of the wrapping that the square overlaps.</summary>
    void AddMoving(in ShadowView need, in TexelRect square, ReadOnlySpan<RenderItem> casters, List<RenderItem> drawn, List<ShadowRegion> regions)
    {
        if (moving.Count == 0) return;
        foreach (var p in PiecesOf(square)) AddRegion(need, p.Piece, p.Tx, p.Ty, casters, still: false, whole: false, drawn, regions);
    }

    /// <summary>The parts of a rectangle in each tile of the wrapping it crosses (the map repeats every MapSize texels).</summary>
    TilePieces PiecesOf(in TexelRect rect) => new(this, rect);

    /// <summary>One part of a rectangle within one tile: in the sun's texels, and in the map's own (<see cref="InTile"/>).</summary>
    readonly record struct TilePiece(TexelRect Piece, int Tx, int Ty, TexelRect InTile);

    /// <summary>Walks the tiles a rectangle crosses without allocating (it runs every frame).</summary>
    struct TilePieces
    {
        readonly ShadowCache cache;
        readonly TexelRect rect;
        readonly int tx0, tx1, ty0, ty1;
        int tx, ty;

        public TilePieces(ShadowCache cache, TexelRect rect)
        {
            this.cache = cache;
            this.rect = rect;
            int m = cache.MapSize;
            tx0 = FloorDiv(rect.X0 - cache.anchorX, m); tx1 = FloorDiv(rect.X1 - 1 - cache.anchorX, m);
            ty0 = FloorDiv(rect.Y0 - cache.anchorY, m); ty1 = FloorDiv(rect.Y1 - 1 - cache.anchorY, m);
            // An empty rectangle crosses no tile.
            if (rect.IsEmpty) tx1 = tx0 - 1;
            (tx, ty) = (tx0, ty0 - 1);
            Current = default;
        }

        public TilePiece Current { get; private set; }

        public readonly TilePieces GetEnumerator() => this;

        public bool MoveNext()
        {
            while (tx <= tx1)
            {
                if (++ty > ty1) { tx++; ty = ty0 - 1; continue; }
                var tile = cache.TileRect(tx, ty);
                var piece = rect.Intersect(tile);
                if (piece.IsEmpty) continue;
                Current = new TilePiece(piece, tx, ty, new TexelRect(piece.X0 - tile.X0, piece.Y0 - tile.Y0, piece.X1 - tile.X0, piece.Y1 - tile.Y0));
                return true;
            }
            return false;
        }
    }

    TexelRect TileRect(int tx, int ty) => new(anchorX + tx * MapSize, anchorY + ty * MapSize, anchorX + (tx + 1) * MapSize, anchorY + (ty + 1) * MapSize);

    static int FloorDiv(int a, int b) => (int)Math.Floor((double)a / b);

    void AddRegion(in ShadowView need, in TexelRect piece, int tx, int ty, ReadOnlySpan<RenderItem> casters, bool still, bool whole,
                   List<RenderItem> drawn, List<ShadowRegion> regions)
    {
        int m = MapSize;
        int tileX = anchorX + tx * m, tileY = anchorY + ty * m;
        int start = drawn.Count;
        byte kind = still ? (byte)1 : (byte)2;
        for (int i = 0; i < casters.Length; i++)
            if (kinds[i] == kind && footprints[i].Overlaps(piece)) drawn.Add(casters[i]);
        if (!still && drawn.Count == start) return;
        var view = need.Tile(tileX, tileY, m, depthNear, depthFar);
        regions.Add(new ShadowRegion(piece.X0 - tileX, piece.Y0 - tileY, piece.X1 - piece.X0, piece.Y1 - piece.Y0, view, 0, 0, whole)
        {
            CasterStart = start,
            CasterCount = drawn.Count - start,
            Still = still,
        });
    }
}
