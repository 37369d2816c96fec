/*
 * Sorts a random list of render items and checks the result by its properties instead of against a
 * fixed list: the same items are still there, and no neighbouring pair is out of order. The fixed
 * seed makes a failure repeatable.
 */
namespace Rollmorph.Engine.Tests.Rendering;

public class BatchSorterTests
{
    [Fact]
    public void Items_end_in_batch_order_backdrops_last_then_by_material_mesh_and_distance_none_lost()
    {
        var random = new Random(3);
        var materials = Enumerable.Range(0, 4).Select(i => new Material("M" + i)).ToArray();
        var meshes = Enumerable.Range(0, 3).Select(i => Meshes.Box(new System.Numerics.Vector3(1 + i))).ToArray();
        var items = new List<RenderItem>();
        // More than the sorter's first arrays hold, with ties in distance, so it grows and keeps equal keys together.
        for (int i = 0; i < 700; i++)
            items.Add(new RenderItem
            {
                Material = materials[random.Next(materials.Length)],
                Mesh = meshes[random.Next(meshes.Length)],
                DistanceSq = random.Next(20),
                Backdrop = random.Next(5) == 0,
                Radius = i,   // names the item
            });
        // The radii are the distinct numbers 0 to 699, so equal ordered lists before and after
        // prove that no item was lost or doubled.
        var before = items.Select(i => i.Radius).Order().ToList();
        var sorter = new BatchSorter();
        sorter.Sort(items);
        sorter.Sort(items);   // sorting sorted items keeps them so

        Assert.Equal(before, items.Select(i => i.Radius).Order().ToList());
        for (int i = 1; i < items.Count; i++)
        {
            var (a, b) = (items[i - 1], items[i]);
            // Tuples compare from left to right and false comes before true, so backdrops go last
            // whatever their material, and distance only decides between items of equal material
            // and mesh.
            var keyA = (a.Backdrop, a.Material.Id, a.Mesh.Id, a.DistanceSq);
            var keyB = (b.Backdrop, b.Material.Id, b.Mesh.Id, b.DistanceSq);
            Assert.True(keyA.CompareTo(keyB) <= 0, $"item {i - 1} {keyA} before item {i} {keyB}");
        }
    }
}
