using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// Listeners of one control notification with a value (a toggle's state, a slider's value), plus
/// the calls written in content. Listeners run in the order added; one that throws is logged and
/// the next runs.
/// </summary>
/// <typeparam name="T">The value reported.</typeparam>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void Add(Action<T> listener) => listeners.Add(listener);

    public bool Remove(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAll() => listeners.Clear();

    /// <summary>Runs the content calls, then the listeners (those present when it was raised).</summary>
    public void Invoke(Component source, T value, List<UiAction>? actions = null)
    {
        if (actions is not null)
        {
            foreach (var action in actions)
            {
                action.Invoke(source, value);
            }
        }

        foreach (var listener in listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception ex)
            {
                source.Runtime.Log.Error($"Listener of '{source.Owner.Path}' ({source.GetType().Name}) failed: {ex.Message}");
            }
        }
    }
}

/// <summary>Listeners of one control notification without a value (a button's click).</summary>
public sealed class UiEvent
{
    private readonly UiEvent<bool> inner = new();
    private readonly Dictionary<Action, Action<bool>> wrappers = new();

    public int Count => inner.Count;

    public void Add(Action listener)
    {
        if (!wrappers.TryGetValue(listener, out var wrapper))
        {
            wrapper = _ => listener();
            wrappers[listener] = wrapper;
        }

        inner.Add(wrapper);
    }

    public bool Remove(Action listener) => wrappers.TryGetValue(listener, out var wrapper) && inner.Remove(wrapper);

    public void RemoveAll()
    {
        inner.RemoveAll();
        wrappers.Clear();
    }

    public void Invoke(Component source, List<UiAction>? actions = null) => inner.Invoke(source, true, actions);
}
