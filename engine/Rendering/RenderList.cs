using System.Numerics;
using System.Runtime.InteropServices;

namespace Rollmorph.Engine;

/// <summary>One mesh to draw this frame, with everything the backend needs.</summary>
public struct RenderItem
{
    public MeshRenderer Renderer;
    public Mesh Mesh;
    public Material Material;
    /// <summary>Local to world, row-vector convention.</summary>
    public Matrix4x4 World;
    /// <summary>Squared distance from the camera to the centre of the world bounds.</summary>
    public float DistanceSq;
    /// <summary>Half the diagonal of the world bounds: no point of the mesh is farther from their centre.</summary>
    public float Radius;
    public bool ReceiveShadows;
    /// <summary>Drawn after the other opaque items (see <see cref="MeshRenderer.Backdrop"/>).</summary>
    public bool Backdrop;
    /// <summary>
    /// A backdrop that stands on the ground (a hill), drawn before the ground covers with what lies
    /// below <see cref="RenderList.GroundTop"/> left out (see <see cref="RenderList.ClipsAtGround"/>).
    /// </summary>
    public bool ClippedAtGround;
}

/// <summary>A stretch of a render list with the same mesh, material, shadow receiving, backdrop flag and clipping: one batch.</summary>
public readonly record struct RenderRun(int Start, int Count, float NearestDistanceSq, bool Backdrop = false, bool ClippedAtGround = false)
{
    /// <summary>Drawing order of the groups: other surfaces, backdrops standing on the ground (clipped), then the ground covers and the other backdrops.</summary>
    internal int Layer => !Backdrop ? 0 : ClippedAtGround ? 1 : 2;
}

/// <summary>
/// Gathers what a frame shows from the live objects: the main camera, the sun, the scene's look,
/// the visible opaque renderers (grouped by material and mesh for batching, near first within a
/// group, the groups in <see cref="OpaqueRuns"/> nearest first so that hidden pixels are rejected
/// early, backdrops after everything else), the visible transparent ones (far to near) and the shadow casters near the view. Lists
/// are reused from frame to frame; collecting allocates nothing once they have grown. Main thread,
/// after the frame's updates.
/// </summary>
public sealed class RenderList
{
    /// <summary>Drawn for renderers without a material, so the mistake shows.</summary>
    public static readonly Material MissingMaterial = new("Missing material") { Color = new(1, 0, 1) };

    // Span sorting with a cached delegate: List.Sort(IComparer) would make a delegate per call.
    static readonly Comparison<RenderItem> farToNear = static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);
    static readonly Comparison<RenderRun> nearestRunFirst = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.NearestDistanceSq.CompareTo(b.NearestDistanceSq);

    /// <summary>
    /// A mesh is drawn with its coarser stand-in (<see cref="Mesh.Coarser"/>) while its radius on
    /// screen is below this share of the view's height, and with the next one below the next share
    /// (at 720 lines: about 36, 14 and 5 pixels), where the fewer facets do not show. The first
    /// keeps all a mesh's parts and only the segments its size needs: a finely rounded ball or ring
    /// has one, a low-poly tree none.
    /// </summary>
    public static readonly float[] CoarserBelow = [0.05f, 0.02f, 0.007f];

    readonly BatchSorter batchOrder = new();

    public List<RenderItem> Opaque { get; } = new();

    /// <summary>The world boxes of the opaque ground covers in view (<see cref="MeshRenderer.GroundCover"/>), whose tops hide the sky.</summary>
    public List<Bounds> GroundCovers { get; } = new();
    public List<RenderItem> Transparent { get; } = new();
    public List<RenderItem> Casters { get; } = new();
    // The world bounds of each caster gathered, by index, until the sun's box is known.
    readonly List<Bounds> casterBounds = new();
    float receiversLow = float.NegativeInfinity, receiversHigh = float.PositiveInfinity;
    /// <summary>The world heights the sun's box is cut to this frame: those of the surfaces that receive shadows (see <see cref="HeightSteps"/>).</summary>
    public (float Low, float High) ShadowedHeights => (receiversLow, receiversHigh);
    /// <summary>Batches of <see cref="Opaque"/>, in drawing order (the group with the nearest member first, backdrops last).</summary>
    public List<RenderRun> OpaqueRuns { get; } = new();
    /// <summary>Batches of <see cref="Casters"/>, those of each region of <see cref="ShadowRegions"/> apart.</summary>
    public List<RenderRun> CasterRuns { get; } = new();
    /// <summary>The parts of the shadow map to draw this frame, in order (without a <see cref="ShadowCache"/>, the whole map).</summary>
    public List<ShadowRegion> ShadowRegions { get; } = new();
    /// <summary>
    /// Keeps the shadow map from frame to frame, so only what changed is drawn again (set by a drawing
    /// backend whose map wraps round; see <see cref="Engine.ShadowCache"/>). Null: the map is drawn whole
    /// every frame, with only the casters whose shadow can fall in the view.
    /// </summary>
    public ShadowCache? ShadowCache { get; set; }
    /// <summary>Texels along each side of the shadow map's texture, when more than the box is fitted for (0: as many).</summary>
    public int ShadowMapTexels { get; set; }
    /// <summary>How the lit shader reads the shadow map this frame (see <see cref="ShadowCache.Lookup"/>).</summary>
    public Vector4 ShadowLookup { get; private set; } = new(1, 0, 0, ShadowCache.DepthBias);
    // Every shadow caster of the scene, gathered for the cache, and the scene the cache's map was drawn for.
    readonly List<RenderItem> allCasters = new();
    Scene? shadowScene;

    public Camera? Camera { get; private set; }
    public Light? Sun { get; private set; }
    public SceneLook Look { get; private set; } = new();
    /// <summary>Where the camera is drawn from this frame (its pose smoothed between physics steps).</summary>
    public Vector3 CameraPosition { get; private set; }
    public Quaternion CameraRotation { get; private set; } = Quaternion.Identity;
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Matrix4x4 ViewProjection { get; private set; }
    /// <summary>Unit direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; private set; }
    /// <summary>Sun colour times intensity.</summary>
    public Color SunColor { get; private set; }
    public bool ShadowsOn { get; private set; }
    public float ShadowStrength { get; private set; }
    public ShadowView Shadow { get; private set; }
    /// <summary>How far from the camera shadows reach this frame (world units); they fade out before it.</summary>
    public float ShadowDistance { get; private set; }
    /// <summary>Whether no pixel of <paramref name="item"/> can be nearer than <see cref="ShadowDistance"/>, where shadows have faded out.</summary>
    public bool BeyondShadows(in RenderItem item)
    {
        float reach = ShadowDistance + item.Radius;
        return item.DistanceSq >= reach * reach;
    }

    /// <summary>
    /// Whether backdrops that stand on the ground may be drawn before it, cut off at its top (the
    /// drawing backend sets it when it can cut them; off, every backdrop comes after the others).
    /// </summary>
    public bool ClipsAtGround { get; set; }

    /// <summary>The height below which the backdrops marked <see cref="RenderItem.ClippedAtGround"/> are left out this frame.</summary>
    public float GroundTop { get; private set; } = float.NegativeInfinity;

    /// <summary>Renderers left out this frame because they were outside the view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>
    /// Fills the lists for a screen of <paramref name="aspect"/> (width / height) and a shadow map
    /// of <paramref name="shadowMapSize"/> texels. False when there is no main camera (nothing to draw).
    /// </summary>
    public bool Collect(Runtime runtime, float aspect, int shadowMapSize = 1536)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Opaque.Clear(); Transparent.Clear(); Casters.Clear(); GroundCovers.Clear();
        OpaqueRuns.Clear(); CasterRuns.Clear(); ShadowRegions.Clear(); allCasters.Clear();
        CulledCount = 0;
        var camera = Camera = Camera.FindMain(runtime);
        if (camera is null) return false;

        Look = SceneLook.For(camera.GameObject.Scene ?? runtime.ActiveScene);
        var sun = Sun = Light.FindSun(runtime);
        SunDirection = sun is null ? Light.DefaultDirection : MathUtil.SafeNormalize(sun.Direction);
        SunColor = sun is null ? new Color(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        ShadowsOn = sun is null || sun.Shadows;
        ShadowStrength = sun?.ShadowStrength ?? 0.75f;

        var smoothing = runtime.Smoothing;
        (CameraPosition, CameraRotation) = smoothing.DrawPose(camera.Transform);
        View = Camera.ViewFrom(CameraPosition, CameraRotation);
        Projection = camera.ProjectionMatrix(aspect);
        ViewProjection = View * Projection;
        var viewFrustum = new Frustum(ViewProjection);
        ShadowDistance = MathF.Min(Look.ShadowDistance, camera.Far);
        float tanHalfFov = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        casterBounds.Clear();

        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not MeshRenderer r || !r.Enabled || r.IsDestroyed || r.Mesh is not { } mesh) continue;
                var world = smoothing.DrawMatrix(go.Transform);
                var bounds = mesh.Bounds.Transformed(world);
                float distanceSq = Vector3.DistanceSquared(bounds.Center, CameraPosition);
                float radius = bounds.Extents.Length();
                var item = new RenderItem
                {
                    Renderer = r,
                    Mesh = mesh.Coarser is null ? mesh : DetailFor(mesh, radius, distanceSq, tanHalfFov),
                    Material = r.SharedMaterial ?? MissingMaterial,
                    World = world,
                    DistanceSq = distanceSq,
                    Radius = radius,
                    ReceiveShadows = r.ReceiveShadows,
                    Backdrop = r.Backdrop,
                };
                if (ShadowsOn && r.CastShadows && ShadowCache is not null)
                {
                    // The cache keeps every caster's shadow, wherever the view is: its mesh must not follow the view's detail.
                    allCasters.Add(item with { Mesh = r.ShadowMesh ?? mesh });
                    casterBounds.Add(bounds);
                }
                else if (ShadowsOn && r.CastShadows && CanShadeNearCamera(bounds))
                {
                    Casters.Add(r.ShadowMesh is { } stand ? item with { Mesh = stand } : item);
                    casterBounds.Add(bounds);
                }
                if (!viewFrustum.Intersects(bounds)) { CulledCount++; continue; }
                (item.Material.IsTransparent ? Transparent : Opaque).Add(item);
                if (r.GroundCover && !item.Material.IsTransparent) GroundCovers.Add(bounds);
                if (item.ReceiveShadows && !BeyondShadows(item))
                {
                    // A backdrop is seen from above: the ground's sides and a hill's buried half never show.
                    lowest = MathF.Min(lowest, item.Backdrop ? bounds.Max.Y : bounds.Min.Y);
                    highest = MathF.Max(highest, bounds.Max.Y);
                }
            }
        }
        if (ClipsAtGround) MarkBackdropsOnTheGround();
        (receiversLow, receiversHigh) = HeightSteps(lowest, highest, receiversLow, receiversHigh);
        Shadow = ShadowView.Fit(CameraPosition, CameraRotation, camera.FieldOfView, aspect, camera.Near,
                                ShadowDistance, SunDirection, shadowMapSize, receiversLow, receiversHigh);
        float texel = 2 * MathF.Min(Shadow.HalfSize.X, Shadow.HalfSize.Y) / shadowMapSize;
        if (ShadowCache is { } cache)
        {
            // A new scene shares nothing with the map of the last one: drawn whole rather than caster by caster.
            if (!ReferenceEquals(runtime.ActiveScene, shadowScene)) cache.Invalidate();
            shadowScene = runtime.ActiveScene;
            // Nothing is drawn into the map while shadows are off: it must be drawn whole when they are back.
            if (ShadowsOn) PlanCachedShadows(cache, texel);
            else cache.Invalidate();
        }
        else
        {
            KeepCastersInside(new Frustum(Shadow.ViewProjection), viewFrustum, texel);
            batchOrder.Sort(Casters);
            FindRuns(Casters, 0, Casters.Count, CasterRuns);
            ShadowRegions.Add(new ShadowRegion(0, 0, shadowMapSize, shadowMapSize, Shadow, 0, CasterRuns.Count, Whole: true) { CasterCount = Casters.Count });
            // The box fills the map's first shadowMapSize texels on each side.
            ShadowLookup = new Vector4(ShadowMapTexels > 0 ? (float)shadowMapSize / ShadowMapTexels : 1, 0, 0, ShadowCache.DepthBias);
        }
        batchOrder.Sort(Opaque);
        AsSpan(Transparent).Sort(farToNear);
        FindRuns(Opaque, 0, Opaque.Count, OpaqueRuns);
        AsSpan(OpaqueRuns).Sort(nearestRunFirst);
        return true;
    }

    /// <summary>
    /// Marks the backdrops (hills, dunes) to draw before the ground covers, so the ground skips the
    /// pixels they hide, with their parts below the lowest cover's top (<see cref="GroundTop"/>) left
    /// out: drawn first, a hill's buried half would be shaded and then covered. Leaving it out cannot
    /// show: the ground covers in view that join the one under the camera form one box in x and z
    /// (every cover is an opaque box seen from above), and with the camera above their tops, a point
    /// below the lowest top inside that box is hidden by a cover's top or side, since the line to it
    /// from the camera stays inside the box. A backdrop wholly above that top loses nothing; one
    /// reaching outside the box, or any backdrop when the camera is not over the ground, keeps its place after it.
    /// </summary>
    void MarkBackdropsOnTheGround()
    {
        GroundTop = float.NegativeInfinity;
        var covers = CollectionsMarshal.AsSpan(GroundCovers);
        if (covers.IsEmpty) return;
        float lowestTop = float.PositiveInfinity;
        foreach (ref readonly var c in covers) lowestTop = MathF.Min(lowestTop, c.Max.Y);
        var (min, max, highestTop) = GroundUnderCamera(covers);
        bool overGround = CameraPosition.Y > highestTop;
        bool any = false;
        foreach (ref var item in AsSpan(Opaque))
        {
            if (!item.Backdrop || item.Renderer.GroundCover) continue;
            var b = item.Mesh.Bounds.Transformed(item.World);
            bool above = b.Min.Y >= lowestTop;
            bool inside = overGround && b.Min.X >= min.X && b.Max.X <= max.X && b.Min.Z >= min.Y && b.Max.Z <= max.Y;
            item.ClippedAtGround = above || inside;
            any |= item.ClippedAtGround;
        }
        if (any) GroundTop = lowestTop;
    }

    /// <summary>
    /// The x-z box made by the ground cover under the camera and the covers that join it along z with the
    /// same x extent (fields and river beds one after another), and the highest top among them; an empty box when none is under the camera.
    /// </summary>
    (Vector2 Min, Vector2 Max, float HighestTop) GroundUnderCamera(ReadOnlySpan<Bounds> covers)
    {
        const float joint = 0.01f;
        var none = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity), float.PositiveInfinity);
        var at = new Vector2(CameraPosition.X, CameraPosition.Z);
        int under = -1;
        for (int i = 0; i < covers.Length && under < 0; i++)
            if (at.X >= covers[i].Min.X && at.X <= covers[i].Max.X && at.Y >= covers[i].Min.Z && at.Y <= covers[i].Max.Z) under = i;
        if (under < 0) return none;
        var c0 = covers[under];
        var min = new Vector2(c0.Min.X, c0.Min.Z);
        var max = new Vector2(c0.Max.X, c0.Max.Z);
        float top = c0.Max.Y;
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (ref readonly var c in covers)
            {
                bool sameWidth = MathF.Abs(c.Min.X - min.X) <= joint && MathF.Abs(c.Max.X - max.X) <= joint;
                bool joins = c.Min.Z <= max.Y + joint && c.Max.Z >= min.Y - joint;
                if (!sameWidth || !joins || (c.Min.Z >= min.Y && c.Max.Z <= max.Y)) continue;
                min.Y = MathF.Min(min.Y, c.Min.Z);
                max.Y = MathF.Max(max.Y, c.Max.Z);
                top = MathF.Max(top, c.Max.Y);
                grew = true;
            }
        }
        // The covers wholly inside the box count for its highest top too.
        foreach (ref readonly var c in covers)
            if (c.Min.X >= min.X - joint && c.Max.X <= max.X + joint && c.Min.Z >= min.Y - joint && c.Max.Z <= max.Y + joint) top = MathF.Max(top, c.Max.Y);
        return (min, max, top);
    }

    /// <summary>The mesh or the coarser stand-in that its size on screen calls for (see <see cref="CoarserBelow"/>).</summary>
    static Mesh DetailFor(Mesh mesh, float radius, float distanceSq, float tanHalfFov)
    {
        if (distanceSq <= radius * radius) return mesh;
        // Radius over the view's height at that distance (2 * distance * tan(fov / 2)).
        float share = radius / (2 * MathF.Sqrt(distanceSq) * tanHalfFov);
        int step = 0;
        while (mesh.Coarser is { } coarser)
        {
            int next = mesh.CoarserStep > 0 ? mesh.CoarserStep : step + 1;
            if (next > CoarserBelow.Length || share >= CoarserBelow[next - 1]) break;
            mesh = coarser;
            step = next;
        }
        return mesh;
    }

    /// <summary>
    /// The height range the shadow map is fitted to: that of the surfaces receiving shadows, widened
    /// to whole steps of <see cref="ReceiverHeightStep"/>. The last range is kept while it holds the
    /// new one and is at most a step wider on either side, so a receiver coming into reach near a
    /// step does not resize the map (and move every shadow edge by a fraction of a texel) each frame.
    /// </summary>
    internal static (float Low, float High) HeightSteps(float lowest, float highest, float lastLow, float lastHigh)
    {
        if (!(lowest <= highest)) return (float.NegativeInfinity, float.PositiveInfinity);
        const float step = ReceiverHeightStep;
        float low = MathF.Floor(lowest / step) * step, high = MathF.Ceiling(highest / step) * step;
        bool keep = lastLow <= lowest && lastHigh >= highest && lastLow >= low - step && lastHigh <= high + step;
        return keep ? (lastLow, lastHigh) : (low, high);
    }

    /// <summary>World units that the height range of the shadowed surfaces is widened to whole multiples of.</summary>
    public const float ReceiverHeightStep = 2f;

    /// <summary>
    /// Has the cache say which parts of the shadow map to draw this frame with which casters (each
    /// drawn with the coarsest stand-in its shadow allows), and batches each part's casters.
    /// </summary>
    void PlanCachedShadows(ShadowCache cache, float texel)
    {
        foreach (ref var item in AsSpan(allCasters))
            if (item.Mesh.Coarser is not null) item.Mesh = ShadowDetail(item.Mesh, item.World, texel);
        Shadow = cache.Plan(Shadow, AsSpan(allCasters), CollectionsMarshal.AsSpan(casterBounds), Casters, ShadowRegions);
        ShadowLookup = cache.Lookup;
        var regions = CollectionsMarshal.AsSpan(ShadowRegions);
        foreach (ref var region in regions)
        {
            batchOrder.Sort(Casters, region.CasterStart, region.CasterCount);
            int runs = CasterRuns.Count;
            FindRuns(Casters, region.CasterStart, region.CasterCount, CasterRuns);
            region = region with { RunStart = runs, RunCount = CasterRuns.Count - runs };
        }
        // The drawn items keep the scene alive only until the next frame; the gathered ones not at all.
        allCasters.Clear();
    }

    /// <summary>
    /// Leaves out the casters gathered this frame whose bounds miss the sun's box or whose shadow
    /// cannot fall inside the view (see <see cref="ShadowReach"/>), and draws each of the others
    /// with the coarsest stand-in its shadow allows (see <see cref="ShadowDetail"/>) on a map of
    /// <paramref name="texel"/> world units per texel.
    /// </summary>
    void KeepCastersInside(in Frustum shadowFrustum, in Frustum viewFrustum, float texel)
    {
        var items = AsSpan(Casters);
        var bounds = CollectionsMarshal.AsSpan(casterBounds);
        int kept = 0;
        for (int i = 0; i < items.Length; i++)
        {
            if (!shadowFrustum.Intersects(bounds[i]) || !viewFrustum.Intersects(ShadowReach(bounds[i]))) continue;
            ref var item = ref items[kept++];
            item = items[i];
            if (item.Mesh.Coarser is not null) item.Mesh = ShadowDetail(item.Mesh, item.World, texel);
        }
        Casters.RemoveRange(kept, items.Length - kept);
    }

    /// <summary>
    /// A box around everything a caster's shadow can darken: its bounds swept along the sunlight
    /// down to the lowest shadowed height (a tree beside or behind the camera whose shadow falls
    /// outside the view is left out). With no such height, or a sun near the horizon, the whole
    /// world.
    /// </summary>
    Bounds ShadowReach(in Bounds bounds)
    {
        var d = SunDirection;
        if (d.Y > -0.1f || float.IsInfinity(receiversLow)) return new Bounds(new Vector3(float.MinValue), new Vector3(float.MaxValue));
        // The top's shadow lands farthest along the light; every shadow lands at or above the lowest height.
        var shift = d * (MathF.Max(0, bounds.Max.Y - receiversLow) / -d.Y);
        shift.Y = 0;
        var min = Vector3.Min(bounds.Min, bounds.Min + shift);
        var max = Vector3.Max(bounds.Max, bounds.Max + shift);
        return new Bounds(min with { Y = MathF.Min(bounds.Min.Y, receiversLow) }, max);
    }

    /// <summary>
    /// Triangles a caster's stand-in must keep per shadow-map texel of the caster's radius. The
    /// outline of a ball of radius r texels made of n triangles strays about 6.6 r / n of a texel
    /// from the true circle (the sag of its edges), and the radius of the box around a ball is 1.7
    /// times the ball's: at 15 per texel of that radius, an outline strays at most a quarter of a
    /// texel, which the shadow's blending over four texels hides.
    /// </summary>
    public const float ShadowTrianglesPerTexel = 15f;

    /// <summary>
    /// The coarsest of <paramref name="mesh"/> and its stand-ins with at least
    /// <see cref="ShadowTrianglesPerTexel"/> triangles per texel of the caster's radius: a shadow is
    /// a flat outline a few texels across, which a ball's or a ring's many facets do not change,
    /// and software GL pays for every triangle. The radius is the mesh's at the object's largest
    /// scale, so a turning object keeps its choice.
    /// </summary>
    static Mesh ShadowDetail(Mesh mesh, in Matrix4x4 world, float texel)
    {
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                                 MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float needed = ShadowTrianglesPerTexel * mesh.Bounds.Extents.Length() * scale / texel;
        while (mesh.Coarser is { } coarser && coarser.TriangleCount >= needed) mesh = coarser;
        return mesh;
    }

    /// <summary>
    /// Whether the shadow of <paramref name="bounds"/> can land within <see cref="ShadowDistance"/> of
    /// the camera, where shadows are shown: its sphere swept along the sunlight passes that near.
    /// Casters farther off would only darken pixels where shadows have faded to nothing.
    /// </summary>
    bool CanShadeNearCamera(in Bounds bounds)
    {
        var fromCentre = CameraPosition - bounds.Center;
        float along = MathF.Max(0, Vector3.Dot(fromCentre, SunDirection));
        float reach = ShadowDistance + bounds.Extents.Length();
        return (fromCentre - along * SunDirection).LengthSquared() <= reach * reach;
    }

    /// <summary>Splits a sorted stretch of a list into batches of equal mesh, material and shadow receiving.</summary>
    static void FindRuns(List<RenderItem> list, int start, int count, List<RenderRun> runs)
    {
        var items = AsSpan(list)[..(start + count)];
        int i = start;
        while (i < items.Length)
        {
            ref var first = ref items[i];
            float nearest = first.DistanceSq;
            int end = i + 1;
            while (end < items.Length && items[end].Mesh == first.Mesh && items[end].Material == first.Material
                   && items[end].ReceiveShadows == first.ReceiveShadows && items[end].Backdrop == first.Backdrop
                   && items[end].ClippedAtGround == first.ClippedAtGround)
            {
                nearest = MathF.Min(nearest, items[end].DistanceSq);
                end++;
            }
            runs.Add(new RenderRun(i, end - i, nearest, first.Backdrop, first.ClippedAtGround));
            i = end;
        }
    }

    /// <summary>The items as a span, for reading by reference.</summary>
    public static Span<RenderItem> AsSpan(List<RenderItem> list) => CollectionsMarshal.AsSpan(list);

    public static Span<RenderRun> AsSpan(List<RenderRun> list) => CollectionsMarshal.AsSpan(list);
}
