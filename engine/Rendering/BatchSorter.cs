using System.Runtime.InteropServices;

namespace Rollmorph.Engine;

/// <summary>
/// Puts render items in batch order: backdrops apart, then same material, then same mesh together
/// (one batch each), near first within a batch. It sorts small keys and moves each item once, where
/// sorting the items themselves copied two of them (over a hundred bytes each) into every
/// comparison and read their material and mesh from elsewhere in memory. Reuses its arrays; main thread.
/// </summary>
internal sealed class BatchSorter
{
    readonly record struct Key(ulong Group, float DistanceSq, int Index) : IComparable<Key>
    {
        public int CompareTo(Key other)
        {
            int c = Group.CompareTo(other.Group);
            return c != 0 ? c : DistanceSq.CompareTo(other.DistanceSq);
        }
    }

    Key[] keys = new Key[256];
    RenderItem[] moved = new RenderItem[256];

    public void Sort(List<RenderItem> list) => Sort(list, 0, list.Count);

    /// <summary>Sorts <paramref name="count"/> items of <paramref name="list"/> from <paramref name="start"/>, the rest left as they are.</summary>
    public void Sort(List<RenderItem> list, int start, int count)
    {
        var items = CollectionsMarshal.AsSpan(list).Slice(start, count);
        int n = items.Length;
        if (keys.Length < n)
        {
            keys = new Key[Math.Max(n, keys.Length * 2)];
            moved = new RenderItem[keys.Length];
        }
        for (int i = 0; i < n; i++) keys[i] = new Key(GroupOf(items[i]), items[i].DistanceSq, i);
        keys.AsSpan(0, n).Sort();
        items.CopyTo(moved);
        for (int i = 0; i < n; i++) items[i] = moved[keys[i].Index];
        // The copies would keep the renderers, meshes and materials of a scene that is gone alive.
        Array.Clear(moved, 0, n);
    }

    /// <summary>Backdrop flag, clipping, material and mesh in one number that orders as they do one after the other (both ids are positive ints: 31 bits each).</summary>
    static ulong GroupOf(in RenderItem item)
        => (item.Backdrop ? 1UL << 63 : 0) | (item.ClippedAtGround ? 1UL << 62 : 0) | (ulong)(uint)item.Material.Id << 31 | (uint)item.Mesh.Id;
}
