/*
 * Builds two scenes wholly from code: a varied showcase and a regular field whose object count the
 * caller chooses. Both register the game's art before asking the material library for anything,
 * then add a camera and a sun and place every mesh through Add. Tiled works on clones, so the
 * library's shared materials keep their own texture scale. Positions come from fixed formulas or a
 * seeded generator, which makes pictures and timings comparable between runs.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>Code-built scenes for the drawing benchmark and for looking at the renderer's output.</summary>
internal static class RenderScenes
{
    /// <summary>
    /// Each name serves both as the material to look up and as the object's name. The order decides
    /// where a ball stands in the showcase.
    /// </summary>
    public static readonly string[] BallLooks =
        ["BallRubber", "BallPaper", "BallWood", "BallStone", "BallIron", "BallFire", "BallWater", "BallIce", "BallLava", "BallSoap", "BallTumbleweed"];

    /// <summary>A stretch of level: grass, a road with the eleven balls, walls, a ramp, crates, water, lava, glass and trees.</summary>
    public static void Showcase(Scene scene, bool closeUp = false)
    {
        Game.GameArt.Register();   // the game's materials name its texture generators
        var lib = MaterialLibrary.For(scene.Runtime.Content);
        if (closeUp) AddCamera(scene, new Vector3(0, 2.6f, -3.2f), new Vector3(0, 0.6f, 2.4f));
        else AddCamera(scene, new Vector3(0, 7.5f, -11), new Vector3(0, 0.5f, 9));
        AddSun(scene);

        Add(scene, "Ground", Meshes.Plane(80, 240), Tiled(lib.Get("Grass"), 20, 60), new Vector3(0, 0, 80), receive: true, cast: false);
        Add(scene, "Road", Meshes.Box(new Vector3(7, 0.2f, 240)), Tiled(lib.Get("RoadAsphalt"), 2, 60), new Vector3(0, 0.1f, 80), cast: false);
        // At height 0.21 and 0.02 thick, the stripes sit just on the road's top at 0.2, which
        // keeps the two surfaces from flickering through each other.
        var stripe = Meshes.Box(new Vector3(0.18f, 0.02f, 1.6f));
        for (int i = 0; i < 40; i++)
            Add(scene, "Stripe", stripe, lib.Get("White"), new Vector3(0, 0.21f, -6 + i * 4), cast: false);

        var ball = Meshes.Sphere(0.5f, 24, 36);
        for (int i = 0; i < BallLooks.Length; i++)
        {
            // Six balls go in the first row and the other five in the second, each row centred on
            // the road: x runs from -2.75 to 2.75 for indices 0 to 5 and from -2.2 to 2.2 for 6 to
            // 10. A height of 0.7 is the road's top plus the radius.
            int row = i / 6, col = i % 6;
            float x = row == 0 ? -2.75f + col * 1.1f : -2.2f + col * 1.1f;
            var go = Add(scene, BallLooks[i], ball, lib.Get(BallLooks[i]), new Vector3(x, 0.7f, 1.5f + row * 1.6f));
            // The yaw grows by 17 degrees per ball, from -30 to 140, so each look is seen from
            // another side.
            go.Transform.LocalRotation = MathUtil.Euler(15, -30 + 17 * i, 0);
        }

        Add(scene, "Ramp", Meshes.Ramp(new Vector3(4, 1.2f, 5)), Tiled(lib.Get("BridgePlanks"), 1, 2.5f), new Vector3(0, 0.8f, 12));
        Add(scene, "WallLeft", Meshes.Box(new Vector3(1, 2.4f, 14)), Tiled(lib.Get("BrickWall"), 7, 1.2f), new Vector3(-6, 1.2f, 10));
        Add(scene, "WallRight", Meshes.Box(new Vector3(1, 1.6f, 10)), Tiled(lib.Get("StoneWall"), 3, 0.6f), new Vector3(7.5f, 0.8f, 14));
        var crate = Meshes.Box(Vector3.One);
        // Two stacks of two: indices 0 and 1 lie at height 0.5, 2 and 3 at 1.5, with small shifts
        // in z so the faces don't line up.
        for (int i = 0; i < 4; i++)
            Add(scene, "Crate", crate, lib.Get("BridgePlanks"), new Vector3(4.5f + (i % 2) * 1.1f, 0.5f + (i / 2) * 1.0f, 4 + (i % 3) * 0.3f));

        Add(scene, "Pool", Meshes.Plane(8, 10), Tiled(lib.Get("WaterSurface"), 2, 2.5f), new Vector3(10, 0.03f, 6), cast: false);
        Add(scene, "LavaPit", Meshes.Plane(7, 9), Tiled(lib.Get("LavaSurface"), 1.5f, 2), new Vector3(-11, 0.03f, 6), cast: false);
        Add(scene, "Pane", Meshes.Quad(3, 2), lib.Get("Glass"), new Vector3(-3.2f, 1.2f, 6.5f));

        var tree = Tree();
        // The fixed seed repeats the same trees. Each tree draws x, z and scale in that order, so
        // an added or removed draw moves all the trees after it.
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            // Trees alternate left and right of the road, 13 to 25 units from its middle.
            float side = i % 2 == 0 ? -1 : 1;
            var pos = new Vector3(side * (13 + rng.NextSingle() * 12), 0, 4 + i * 5 + rng.NextSingle() * 3);
            var go = Add(scene, "Tree", tree, lib.Get("White"), pos);
            float s = 0.8f + rng.NextSingle() * 0.6f;
            go.Transform.LocalScale = new Vector3(s);
        }
    }

    /// <summary>
    /// <paramref name="count"/> lit, shadow-casting objects in a field (boxes, spheres and cylinders,
    /// a handful of materials), seen from above and behind: the benchmark's scene.
    /// </summary>
    public static void Field(Scene scene, int count)
    {
        Game.GameArt.Register();   // the game's materials name its texture generators
        var lib = MaterialLibrary.For(scene.Runtime.Content);
        AddCamera(scene, new Vector3(0, 14, -18), new Vector3(0, 0, 14));
        AddSun(scene);
        Add(scene, "Ground", Meshes.Plane(120, 160), Tiled(lib.Get("Grass"), 30, 40), new Vector3(0, 0, 40), cast: false);
        // Level-object sizes of mesh: 12, 396 and 128 triangles.
        Mesh[] meshes = [Meshes.Box(Vector3.One), Meshes.Sphere(0.5f, 12, 18), Meshes.Cylinder(0.4f, 1.2f, 16)];
        Material[] mats = [lib.Get("BallRubber"), lib.Get("BallWood"), lib.Get("BallStone"), lib.Get("Checker"), lib.Get("BallIron")];
        // The smallest square grid that holds them all: 300 objects give 18 per side and a spacing
        // of about 2.44, 2000 give 45 and about 0.98. The field stays 44 units wide, so more
        // objects means denser, not larger.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        float spacing = 44f / side;
        for (int i = 0; i < count; i++)
        {
            int x = i % side, z = i / side;
            // The mesh changes with each object and the material after every third, so all 15
            // pairings appear before the pattern repeats. Instances are shared, which leaves the
            // renderer something to batch.
            var go = Add(scene, "Thing", meshes[i % meshes.Length], mats[(i / 3) % mats.Length],
                         new Vector3(-22 + x * spacing, 0.6f, z * spacing));
            go.Transform.LocalRotation = MathUtil.Euler(0, i * 37 % 360, 0);
            // Shrinks objects only when the grid is tight: at 300 the scale stays 1, at 2000 it is
            // about 0.59, which keeps neighbours apart.
            go.Transform.LocalScale = new Vector3(MathF.Min(1, spacing * 0.6f));
        }
    }

    /// <summary>A tree as one vertex-coloured mesh: a trunk and three crowns.</summary>
    static Mesh Tree()
    {
        // The colours are baked into the vertices, so a tree needs just one object with the White
        // material. One crown sphere is appended three times with different offsets, scales and
        // greens.
        var b = new MeshBuilder();
        b.Append(Meshes.Cylinder(0.22f, 2f, 10), new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One, new Color(0.5f, 0.33f, 0.2f));
        var crown = Meshes.Sphere(1f, 10, 14);
        b.Append(crown, new Vector3(0, 2.6f, 0), Quaternion.Identity, new Vector3(1.4f, 1.2f, 1.4f), new Color(0.3f, 0.62f, 0.22f));
        b.Append(crown, new Vector3(0.5f, 3.3f, 0.2f), Quaternion.Identity, new Vector3(0.9f), new Color(0.38f, 0.7f, 0.26f));
        b.Append(crown, new Vector3(-0.4f, 3.5f, -0.3f), Quaternion.Identity, new Vector3(0.8f), new Color(0.34f, 0.66f, 0.24f));
        return b.ToMesh("Tree");
    }

    static void AddCamera(Scene scene, Vector3 position, Vector3 target)
    {
        var go = scene.CreateObject("Main Camera");
        // The tag, not the object's name, marks this as the main camera.
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.LookAt(target);
        go.AddComponent<Camera>().FieldOfView = 55;
    }

    static void AddSun(Scene scene)
    {
        var go = scene.CreateObject("Sun");
        go.Transform.Rotation = MathUtil.LookRotation(Light.DefaultDirection, Vector3.UnitY);
        go.AddComponent<Light>();
    }

    static Material Tiled(Material m, float u, float v)
    {
        // Cloning matters because the library's material may be in use elsewhere; setting the
        // scale on it directly would retile those surfaces too. Each call makes a separate
        // material.
        var copy = m.Clone(m.Name + " tiled");
        copy.MainTextureScale = new Vector2(u, v);
        return copy;
    }

    static GameObject Add(Scene scene, string name, Mesh mesh, Material material, Vector3 position, bool cast = true, bool receive = true)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Assigned without a copy, so objects given the same material hold one instance, and a
        // later change to it shows on all of them.
        r.SharedMaterial = material;
        r.CastShadows = cast;
        r.ReceiveShadows = receive;
        return go;
    }
}
