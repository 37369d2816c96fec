/*
 * Pins down when a material is shared and when it is copied. A renderer's SharedMaterial returns
 * the instance it holds, while the first read of Material swaps in a private copy that later reads
 * return again. The other tests cover instances of a template, the one texture name that takes an
 * offset or scale, and what Clone carries over.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_material_gives_it_a_copy_of_its_own_once()
    {
        using var rig = new DrawingRig();
        var shared = new Material("Water") { Color = Color.Blue };
        var a = rig.Add("A", Meshes.Quad(1, 1), shared, Vector3.Zero);
        var b = rig.Add("B", Meshes.Quad(1, 1), shared, Vector3.Zero);

        // This read makes the copy and also stores it in the renderer, which is why the offset set
        // here is visible through a.SharedMaterial below while the shared material keeps zero and
        // blue.
        var own = a.Material!;
        own.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        own.Color = Color.Red;
        Assert.Same(own, a.Material);
        Assert.NotSame(shared, own);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Equal(new Vector2(0.25f, 0.5f), a.SharedMaterial!.GetTextureOffset("_MainTex"));

        a.Material = shared;      // assigning shares again; the next read copies again
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.Material);
    }

    [Fact]
    public void Copies_of_an_object_with_its_own_material_do_not_share_it()
    {
        using var rig = new DrawingRig();
        var template = new Template("Thing");
        var r = template.Root.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Base");
        // The discarded read is the setup: it gives the template's renderer a material of its own
        // before the instances are made.
        _ = r.Material;
        var one = rig.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var two = rig.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        one.Material!.Color = Color.Red;
        Assert.NotSame(one.SharedMaterial, two.SharedMaterial);
        Assert.NotSame(r.SharedMaterial, one.SharedMaterial);
        // White is the colour of a material created without one, so the red given to the first
        // instance has not reached the second.
        Assert.Equal(Color.White, two.Material!.Color);
    }

    [Fact]
    public void Only_the_main_texture_can_be_offset_or_scaled()
    {
        var m = new Material("M");
        m.SetTextureScale("_MainTex", new Vector2(4, 2));
        Assert.Equal(new Vector2(4, 2), m.MainTextureScale);
        var ex = Assert.Throws<ArgumentException>(() => m.SetTextureOffset("_BumpMap", Vector2.One));
        Assert.Contains("_MainTex", ex.Message);
        // The name has to match exactly, and the getter refuses a wrong one just as the setter
        // does.
        Assert.Throws<ArgumentException>(() => m.GetTextureScale("_MainTexture"));
    }

    [Fact]
    public void A_clone_is_a_new_material_with_the_same_look()
    {
        var m = new Material("Ice") { Color = new Color(1, 1, 1, 0.8f), Mode = SurfaceMode.Transparent, Smoothness = 0.9f, Emission = Color.Blue, DoubleSided = true, Unlit = true };
        var c = m.Clone();
        Assert.NotEqual(m.Id, c.Id);
        Assert.Equal((m.Color, m.Mode, m.Smoothness, m.Emission, m.DoubleSided, m.Unlit, m.Name), (c.Color, c.Mode, c.Smoothness, c.Emission, c.DoubleSided, c.Unlit, c.Name));
    }
}
