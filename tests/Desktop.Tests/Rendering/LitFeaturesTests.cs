/*
 * Checks how LitProgram picks shader features from a material and the shape it is on; it only
 * looks at returned values and opens no window. The two theories ask FeaturesFor for the
 * per-vertex and the planar form, and the last test covers TriangleSpan, the measure held against
 * VertexLitSpan.
 */
using Rollmorph.Engine;
using Material = Rollmorph.Engine.Material;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>Which surfaces are lit per vertex and which keep the light per pixel.</summary>
public class LitFeaturesTests
{
    /// <summary>
    /// The rows bracket each limit. A highlight of 0.1 passes on a flat shape but not on a round
    /// one, where 0.04 still does. Spans of 4 and 20 pass and 200 fails, even when unlit. Being
    /// seen from both sides rules a lit surface out, but not an unlit one.
    /// </summary>
    [Theory]
    [InlineData("faint highlight, small triangles", 0.1f, false, false, 4f, false, true)]
    [InlineData("no highlight", 0f, false, false, 20f, false, true)]
    [InlineData("strong highlight", 0.5f, false, false, 4f, false, false)]
    [InlineData("faint highlight on a round shape", 0.1f, false, false, 4f, true, false)]
    [InlineData("barely any highlight on a round shape", 0.04f, false, false, 4f, true, true)]
    [InlineData("seen from both sides", 0f, false, true, 4f, false, false)]
    [InlineData("triangles too long", 0.04f, false, false, 200f, false, false)]
    [InlineData("unlit, small triangles", 0f, true, true, 4f, false, true)]
    [InlineData("unlit, triangles too long for the fog", 0f, true, false, 200f, false, false)]
    public void Only_surfaces_whose_light_interpolates_well_are_lit_per_vertex(string what, float specular, bool unlit, bool doubleSided, float span, bool rounded, bool perVertex)
    {
        var m = new Material(what) { Specular = specular, Unlit = unlit, DoubleSided = doubleSided };
        var f = LitProgram.FeaturesFor(m, instanced: false, FogMode.Linear, shadowed: true, span, rounded);
        Assert.Equal(perVertex, f.HasFlag(LitFeatures.VertexLit));
    }

    /// <summary>
    /// The planar form needs faceted, opaque, one-sided surfaces that are not already lit per
    /// vertex. That is why span 4 gives false with a highlight of 0.04 but true with 0.6, which is
    /// too strong for vertex lighting.
    /// </summary>
    [Theory]
    [InlineData("flat ground, triangles too long", 0.04f, false, false, 200f, true, true)]
    [InlineData("flat water with a strong highlight", 0.6f, false, false, 4f, true, true)]
    [InlineData("flat, small triangles: lit per vertex instead", 0.04f, false, false, 4f, true, false)]
    [InlineData("flat but seen from both sides", 0.04f, false, true, 200f, true, false)]
    [InlineData("flat but see-through", 0.04f, true, false, 200f, true, false)]
    [InlineData("curved, triangles too long", 0.04f, false, false, 200f, false, false)]
    public void Flat_faces_lit_per_pixel_take_the_planar_form(string what, float specular, bool transparent, bool doubleSided, float span, bool faceted, bool planar)
    {
        var m = new Material(what) { Specular = specular, DoubleSided = doubleSided, Mode = transparent ? SurfaceMode.Transparent : SurfaceMode.Opaque };
        var f = LitProgram.FeaturesFor(m, instanced: true, FogMode.Linear, shadowed: true, span, rounded: false, faceted);
        Assert.Equal(planar, f.HasFlag(LitFeatures.PlanarLit));
        if (planar) Assert.False(f.HasFlag(LitFeatures.VertexLit));
    }

    [Fact]
    public void Long_triangles_count_as_shorter_the_farther_away_they_are()
    {
        var mesh = Meshes.Box(new System.Numerics.Vector3(1, 1, 30));   // edges up to 30 long
        // The distance is stored squared, so At(20) holds 400.
        RenderItem At(float distance) => new() { Mesh = mesh, World = System.Numerics.Matrix4x4.Identity, DistanceSq = distance * distance, Radius = 15 };
        Assert.True(LitProgram.TriangleSpan([At(20)]) > LitProgram.VertexLitSpan);
        Assert.True(LitProgram.TriangleSpan([At(200)]) <= LitProgram.VertexLitSpan);
        // A run counts by its nearest member and its largest scale.
        var scaled = At(200) with { World = System.Numerics.Matrix4x4.CreateScale(3) };
        // The near item comes second, so taking the distance from the first item alone would fail.
        Assert.Equal(LitProgram.TriangleSpan([At(20)]), LitProgram.TriangleSpan([At(200), At(20)]));
        // Compared to three decimals, as the scaled span is a rounded float. Both items are
        // equally far away, which leaves the scale as the only difference.
        Assert.Equal(3 * LitProgram.TriangleSpan([At(200)]), LitProgram.TriangleSpan([At(200), scaled]), 3);
    }
}
