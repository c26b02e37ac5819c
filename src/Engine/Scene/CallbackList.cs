namespace Sipario.Engine.Scene;

/// <summary>
/// The live components that take one kind of per-frame callback, kept sorted by run order and
/// creation order. Iteration runs over a snapshot, so callbacks may enable or disable others freely.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component> items = new();
    private readonly Func<Component, int> orderOf;
    private Component[] snapshot = new Component[64];
    private int snapshotCount;
    private bool changed = true;

    public CallbackList(Func<Component, int> orderOf) => this.orderOf = orderOf;

    public int Count => items.Count;

    public void Add(Component component)
    {
        var index = FindInsertIndex(component);
        items.Insert(index, component);
        changed = true;
    }

    public void Remove(Component component)
    {
        var index = FindInsertIndex(component) - 1;
        if (index >= 0 && index < items.Count && ReferenceEquals(items[index], component))
        {
            items.RemoveAt(index);
        }
        else
        {
            items.Remove(component);
        }

        changed = true;
    }

    /// <summary>The components to call this pass; valid until the next call.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (changed)
        {
            if (snapshot.Length < items.Count)
            {
                snapshot = new Component[Math.Max(items.Count, snapshot.Length * 2)];
            }

            items.CopyTo(snapshot);
            Array.Clear(snapshot, items.Count, snapshotCount > items.Count ? snapshotCount - items.Count : 0);
            snapshotCount = items.Count;
            changed = false;
        }

        return snapshot.AsSpan(0, snapshotCount);
    }

    private int FindInsertIndex(Component component)
    {
        var order = orderOf(component);
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            var other = items[mid];
            var otherOrder = orderOf(other);
            if (otherOrder < order || (otherOrder == order && other.Sequence <= component.Sequence))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
