namespace Rollmorph.Engine;

/// <summary>
/// Components that take one kind of callback, in registration order. Removal leaves a hole that is
/// compacted before the next pass, so a pass never sees the list change under it; components added
/// during a pass wait for the next one.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Component?> items = new();
    int holes;
    int reserved;

    public int Count => items.Count;

    public void Add(Component c) => items.Add(c);

    /// <summary>
    /// Room for one more component that may come on: called as a component wakes, so switching on any woken
    /// component (a pooled object readied at load) never has to grow the list in play.
    /// </summary>
    public void Reserve()
    {
        reserved++;
        if (items.Capacity < reserved) items.EnsureCapacity(reserved);
    }

    /// <summary>A destroyed component gives its room back.</summary>
    public void Release()
    {
        if (reserved > 0) reserved--;
    }

    public void Remove(Component c)
    {
        int i = items.IndexOf(c);
        if (i < 0) return;
        items[i] = null;
        holes++;
    }

    /// <summary>Drops holes; call only between passes.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        items.RemoveAll(static c => c is null);
        holes = 0;
    }

    /// <summary>The entry at <paramref name="i"/> or null for a hole; valid for i below the count taken at the start of the pass.</summary>
    public Component? this[int i] => items[i];
}
