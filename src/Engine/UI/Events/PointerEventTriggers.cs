using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>One entry of an event-trigger list: a kind and what runs for it.</summary>
public sealed class PointerTrigger
{
    public PointerEventKind Kind { get; set; }

    /// <summary>Calls written in content.</summary>
    public List<UiAction> Actions { get; set; } = new();

    /// <summary>Callbacks added by code.</summary>
    public List<Action<PointerEvent>> Callbacks { get; } = new();
}

/// <summary>
/// A list of pointer-event entries on any UI object: each entry runs its content calls and code
/// callbacks when an event of its kind reaches the object. Entries run in list order.
/// </summary>
public sealed class PointerEventTriggers : Component
{
    public List<PointerTrigger> Entries { get; set; } = new();

    /// <summary>Appends an entry for one kind with one callback.</summary>
    public PointerTrigger Add(PointerEventKind kind, Action<PointerEvent> callback)
    {
        var entry = new PointerTrigger { Kind = kind };
        entry.Callbacks.Add(callback);
        Entries.Add(entry);
        return entry;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear() => Entries.Clear();

    public bool Handles(PointerEventKind kind)
    {
        foreach (var entry in Entries)
        {
            if (entry.Kind == kind)
            {
                return true;
            }
        }

        return false;
    }

    internal void Invoke(PointerEventKind kind, PointerEvent e)
    {
        // A callback may add or clear entries; only those present when the event came run.
        var count = Entries.Count;
        for (var i = 0; i < count && i < Entries.Count; i++)
        {
            var entry = Entries[i];
            if (entry.Kind != kind)
            {
                continue;
            }

            foreach (var action in entry.Actions)
            {
                action.Invoke(this, e);
            }

            foreach (var callback in entry.Callbacks.ToArray())
            {
                try
                {
                    callback(e);
                }
                catch (Exception ex)
                {
                    Runtime.Log.Error($"{kind} handler on '{Owner.Path}' failed: {ex.Message}");
                }
            }
        }
    }
}
