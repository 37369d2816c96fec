using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Road strips: what the ball rolls on matches the centre line, banks stop a ball from the side, and a bent strip has no seams.</summary>
public sealed class RoadStripTests : IDisposable
{
    /// <summary>A bend to the right and back, then a rise of 2 units, sampled every unit.</summary>
    static readonly Vector3[] Line = [new(0, 0, 0), new(0, 0, 10), new(3, 0, 22), new(0, 0, 34), new(0, 0, 40), new(0, 2, 52), new(0, 2, 60)];

    readonly Runtime runtime = new(new RuntimeOptions
    {
        DataDir = Path.Combine(Path.GetTempPath(), "rollmorph-strip-" + Guid.NewGuid().ToString("N")),
        LogToFile = false,
        LogToStderr = false,
        RethrowScriptErrors = true,
    });

    RoadStrip Load(float bankDepth = 3f)
    {
        RoadStrip? strip = null;
        runtime.Scenes.Add("Strip", s =>
        {
            var go = s.CreateObject("Road");
            go.AddComponent<MeshCollider>();
            strip = go.AddComponent<RoadStrip>();
            strip._points = Line;
            strip._width = 5f;
            strip._bankDepth = bankDepth;
            go.AddComponent<MeshRenderer>();
        });
        runtime.LoadSceneNow("Strip");
        runtime.Tick(1f / 60f);
        return strip!;
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, 0f, 22f)]
    [InlineData(-2f, 0f, 10.5f)]
    [InlineData(0f, 2f, 57f)]
    [InlineData(0f, 0f, 38f)]
    public void A_ray_from_above_meets_the_top_at_the_height_of_the_line_which_never_overshoots(float x, float y, float z)
    {
        Load();
        Assert.True(runtime.Physics.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, 20, out var hit), $"nothing under ({x}, {z})");
        Assert.Equal(y, hit.Point.Y, 1);
        Assert.True(hit.Normal.Y > 0.95f, $"the top should face up, normal {hit.Normal}");
    }

    [Fact]
    public void The_renderer_draws_the_collider_s_surface_with_fewer_cross_sections_and_the_top_faces_up()
    {
        var strip = Load();
        var renderer = strip.GameObject.GetComponent<MeshRenderer>()!;
        var collider = strip.GameObject.GetComponent<MeshCollider>()!;
        Assert.Same(strip.DrawnMesh, renderer.Mesh);
        Assert.Equal(strip.Mesh!.Indices, collider.Indices);
        // The drawn strip keeps some of the full strip's cross-sections as they are, and leaves out others.
        Assert.InRange(strip.DrawnMesh!.TriangleCount, 8, strip.Mesh.TriangleCount - 1);
        var full = strip.Mesh.Positions.ToHashSet();
        Assert.All(strip.DrawnMesh.Positions, p => Assert.Contains(p, full));
        // Past the edge of the top, the bank slopes down and outward, and a ray from the side meets it.
        Assert.False(runtime.Physics.Raycast(new Vector3(3.2f, 10, 2), -Vector3.UnitY, 10.5f, out _), "the top ends at its edge");
        Assert.True(runtime.Physics.Raycast(new Vector3(10, -1.5f, 2), -Vector3.UnitX, 20, out var side));
        Assert.True(side.Normal.X > 0.5f && side.Normal.Y > 0, $"the right bank faces out and up, normal {side.Normal}");
    }

    [Fact]
    public void A_ball_rolled_through_the_bend_meets_no_seams()
    {
        Load(bankDepth: 0f);
        var ball = runtime.ActiveScene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0, 0.5f, 1);
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        runtime.RunSeconds(0.5f);
        float bump = 0;
        while (body.Position.Z < 39f)
        {
            // Keep it on the line through the bend at about 7 units per second, as a steering player does.
            var p = body.Position;
            float lineX = p.Z is > 10 and < 34 ? 3f * MathF.Sin((p.Z - 10f) / 24f * MathF.PI) : 0f;
            body.Velocity = new Vector3((lineX - p.X) * 4f, body.Velocity.Y, 7f);
            runtime.Tick(1f / 60f);
            bump = MathF.Max(bump, MathF.Abs(body.Velocity.Y));
            Assert.True(runtime.Time.TimeSinceStart < 20, "the ball should get through");
        }
        Assert.True(bump < 0.05f, $"the ball was knocked up or down at {bump:F3} units per second");
    }

    /// <summary>
    /// A drawn strip keeps a cross-section where a straight run from the last one kept would stray
    /// from the full strip (the bend, the rise's two ends) or grow past 12 units: a straight strip
    /// of 40 keeps 5 of its 41, and each one left out lies within half a centimetre of the drawn top.
    /// </summary>
    [Theory]
    [InlineData(false, 8)]
    [InlineData(true, 0)]
    public void A_drawn_strip_leaves_out_only_the_cross_sections_a_straight_run_passes_through(bool bent, int straightTriangles)
    {
        Vector3[] points = bent ? Line : [new(0, 0, 0), new(0, 0, 40)];
        var shape = new RoadStripShape { Points = points, Width = 5f };
        var full = shape.Build("Verge1");
        var drawn = shape.Build("Verge1", drawn: true);
        if (!bent) Assert.Equal(straightTriangles, drawn.TriangleCount);
        Assert.True(drawn.TriangleCount < full.TriangleCount);
        // Every left and right edge point of the full top lies on the drawn top's edge, within the tolerance.
        for (int v = 0; v < full.VertexCount; v++)
        {
            var p = full.Positions[v];
            float nearest = float.MaxValue;
            for (int t = 0; t < drawn.Indices.Length; t += 3)
            {
                var (a, b, c) = (drawn.Positions[drawn.Indices[t]], drawn.Positions[drawn.Indices[t + 1]], drawn.Positions[drawn.Indices[t + 2]]);
                foreach (var (e0, e1) in new[] { (a, b), (b, c), (c, a) })
                {
                    var d = e1 - e0;
                    float along = Math.Clamp(Vector3.Dot(p - e0, d) / d.LengthSquared(), 0, 1);
                    nearest = MathF.Min(nearest, Vector3.Distance(p, e0 + d * along));
                }
            }
            Assert.True(nearest <= RoadStripShape.DrawnTolerance + 1e-4f, $"vertex {v} {p} lies {nearest} from the drawn strip");
        }
    }

    [Theory]
    [InlineData(1, 5f, 0f, true, "at least 2 points")]
    [InlineData(3, 0f, 0f, true, "width")]
    [InlineData(3, 5f, 0f, false, "neither a top nor banks")]
    public void Settings_that_make_no_road_are_refused_with_the_strip_named(int points, float width, float banks, bool top, string reason)
    {
        var shape = new RoadStripShape { Points = Line[..points], Width = width, BankDepth = banks, Top = top };
        var error = Assert.Throws<ArgumentException>(() => shape.Build("Verge7"));
        Assert.Contains("Verge7", error.Message);
        Assert.Contains(reason, error.Message);
    }

    public void Dispose()
    {
        runtime.Dispose();
        try { Directory.Delete(runtime.DataDir, recursive: true); } catch (IOException) { }
    }
}
