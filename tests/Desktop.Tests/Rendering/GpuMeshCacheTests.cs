/*
 * Follows one GpuMeshCache through a fixed sequence: two meshes in one page, an edit, a mesh too
 * large for that page, then idling until all is given back. Each step builds on the state the one
 * before it left. RangeAllocator is tested by itself with plain numbers and needs no window.
 */
using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>Meshes share the vertex arrays of a few pages, each in ranges of its own that go back when the copy goes.</summary>
[Collection(WindowCollection.Name)]
public class GpuMeshCacheTests(WindowFixture window)
{
    [WindowFact]
    public void Meshes_share_a_page_in_ranges_of_their_own_and_give_them_back_when_idle()
    {
        window.EnsureOpen();
        var box = Meshes.Box(new System.Numerics.Vector3(1, 2, 3));
        var ball = Meshes.Sphere(1, 8, 12);
        using var cache = new GpuMeshCache();
        var a = cache.Get(box);
        var b = cache.Get(ball);
        Assert.Equal(a.VertexArray, b.VertexArray);
        Assert.True(a.Indexed && b.Indexed);
        Assert.Equal((box.Indices.Length, ball.Indices.Length), (a.Count, b.Count));
        // Two ranges are apart when either one ends at or before the start of the other, so the
        // test does not depend on which mesh was placed first. Ranges that merely touch are fine.
        Assert.True(a.BaseVertex + box.VertexCount <= b.BaseVertex || b.BaseVertex + ball.VertexCount <= a.BaseVertex, "the vertex ranges overlap");
        Assert.True(a.FirstIndex + a.Count <= b.FirstIndex || b.FirstIndex + b.Count <= a.FirstIndex, "the index ranges overlap");

        // An edited mesh is written again; the ranges in use stay as many as the meshes hold.
        box.MarkChanged();
        cache.Get(box);
        // Were the old range kept after the edit, the box's vertices would count twice here.
        Assert.Equal(box.VertexCount + ball.VertexCount, cache.PageUse.Vertices);

        // More than the first page holds: another page, twice as large.
        var big = Meshes.Plane(10, 10, 150, 150);
        // Guards the test itself: if the first page grew past this mesh, the checks below would no
        // longer be about a second page.
        Assert.True(big.VertexCount > MeshPage.FirstVertices);
        var c = cache.Get(big);
        Assert.NotEqual(a.VertexArray, c.VertexArray);
        Assert.Equal(2, cache.Pages);

        // Nothing calls Get in this loop, so all three meshes go idle together.
        for (int i = 0; i < GpuMeshCache.IdleFramesBeforeUnload + 240; i++) cache.EndFrame();
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.PageUse.Vertices);
        Assert.Equal(0, cache.PageUse.Indices);
    }

    /// <summary>
    /// Each script runs on 16 free units: "take n" asks for n, "give s+n" returns n units from
    /// start s. After take 4 and take 6, giving 0+4 leaves holes 0..3 and 10..15, so take 3 gets 0
    /// but take 5 gets 10. Take 16 works only if the returned pieces were joined, in either order;
    /// -1 means nothing fits. The text after the arrow is for the reader, and only the last take is
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("take 4, take 6, give 0+4, take 3 -> 0", 0)]
    [InlineData("take 4, take 6, give 0+4, take 5 -> 10", 10)]
    [InlineData("take 4, take 6, give 4+6, give 0+4, take 16 -> 0", 0)]
    [InlineData("take 4, take 6, give 0+4, give 4+6, take 16 -> 0", 0)]
    [InlineData("take 16, take 1 -> none", -1)]
    public void Ranges_are_taken_first_fit_and_given_back_joined(string steps, int last)
    {
        var ranges = new RangeAllocator(16);
        int got = 0;
        foreach (var step in steps.Split(" -> ")[0].Split(", "))
        {
            var words = step.Split(' ');
            if (words[0] == "take") got = ranges.Take(int.Parse(words[1]));
            else
            {
                var at = words[1].Split('+');
                ranges.Give(int.Parse(at[0]), int.Parse(at[1]));
            }
        }
        Assert.Equal(last, got);
    }

    [Fact]
    public void A_range_given_back_twice_is_refused()
    {
        var ranges = new RangeAllocator(16);
        int start = ranges.Take(8);
        ranges.Give(start, 8);
        Assert.Throws<InvalidOperationException>(() => ranges.Give(start, 8));
        // The refused call must also leave the count alone, at 0 and not at -8.
        Assert.Equal(0, ranges.Used);
    }
}
