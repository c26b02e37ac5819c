/*
 * Delivers numbered events to the listeners registered for them, with zero to three arguments.
 * Each slot holds one multicast delegate: adding combines into it, removing takes out of it, and a
 * broadcast invokes it synchronously in the order of registration. The first listener fixes the
 * slot's exact delegate type; until the slot is empty again, adding, removing or broadcasting with
 * another type throws. An event number must lie in 0..63, since it indexes the slot array
 * directly. A one-shot listener is stored together with a second delegate that unregisters the
 * pair.
 */
namespace Sipario.Game;

/// <summary>A listener was added to or removed from a slot whose listeners have another signature.</summary>
public sealed class ListenerException : Exception
{
    public ListenerException(string message)
        : base(message)
    {
    }
}

/// <summary>A broadcast was made with a signature different from the slot's listeners.</summary>
public sealed class BroadcastException : Exception
{
    public BroadcastException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// A small bus owned by one object: 64 numbered slots, each holding the listeners of one event,
/// all of one signature (the signature of the first listener put into the empty slot).
/// </summary>
public sealed class EventManager
{
    private const int numOfEventsOfThisType = 64;

    /// <summary>
    /// A null entry means no listeners and so no signature yet. The array is not readonly because
    /// clearing the bus swaps in a new one.
    /// </summary>
    private Delegate?[] eventHandlers = new Delegate?[numOfEventsOfThisType];

    public void AddListener(int eventName, Action handler, bool oneShot = false)
    {
        var stored = handler;
        if (oneShot)
        {
            Action? combined = null;
            // The lambda captures the variable, not its present null, so by the time a broadcast
            // runs it, it sees the pair assigned on the next line.
            Action remover = () => RemoveListener(eventName, combined!);
            // Invocation follows list order: the handler runs first, still registered, and the
            // remover then takes both entries out. An exception from the handler skips the
            // remover, so the listener stays.
            combined = handler + remover;
            stored = combined;
        }

        Add(eventName, stored);
    }

    public void AddListener<T>(int eventName, Action<T> handler, bool oneShot = false)
    {
        var stored = handler;
        if (oneShot)
        {
            Action<T>? combined = null;
            // The remover must have the handler's own delegate type, because only delegates of the
            // same type can be combined; it ignores the argument.
            Action<T> remover = _ => RemoveListener(eventName, combined!);
            combined = handler + remover;
            stored = combined;
        }

        Add(eventName, stored);
    }

    public void AddListener<T, U>(int eventName, Action<T, U> handler, bool oneShot = false)
    {
        var stored = handler;
        if (oneShot)
        {
            Action<T, U>? combined = null;
            Action<T, U> remover = (_, _) => RemoveListener(eventName, combined!);
            combined = handler + remover;
            stored = combined;
        }

        Add(eventName, stored);
    }

    public void AddListener<T, U, V>(int eventName, Action<T, U, V> handler, bool oneShot = false)
    {
        var stored = handler;
        if (oneShot)
        {
            Action<T, U, V>? combined = null;
            Action<T, U, V> remover = (_, _, _) => RemoveListener(eventName, combined!);
            combined = handler + remover;
            stored = combined;
        }

        Add(eventName, stored);
    }

    public void RemoveListener(int eventName, Action handler) => Remove(eventName, handler);

    public void RemoveListener<T>(int eventName, Action<T> handler) => Remove(eventName, handler);

    public void RemoveListener<T, U>(int eventName, Action<T, U> handler) => Remove(eventName, handler);

    public void RemoveListener<T, U, V>(int eventName, Action<T, U, V> handler) => Remove(eventName, handler);

    /// <summary>
    /// Also forgets every slot's signature. A broadcast already running still finishes its own
    /// list, and a one-shot remover in it then finds an empty slot and does nothing.
    /// </summary>
    public void RemoveAllListeners() => eventHandlers = new Delegate?[numOfEventsOfThisType];

    /// <summary>
    /// An empty slot is silently ignored. An exception from one listener reaches the caller and
    /// keeps the later ones from running.
    /// </summary>
    public void Broadcast(int eventName)
    {
        if (SlotFor<Action>(eventName) is { } listeners)
        {
            listeners();
        }
    }

    /// <summary>
    /// The type argument, usually inferred from the argument's compile-time type, must match the
    /// listeners exactly: Broadcast(3, 5) looks for Action&lt;int&gt; and throws if slot 3 holds
    /// Action&lt;float&gt;.
    /// </summary>
    public void Broadcast<T>(int eventName, T arg1)
    {
        if (SlotFor<Action<T>>(eventName) is { } listeners)
        {
            listeners(arg1);
        }
    }

    public void Broadcast<T, U>(int eventName, T arg1, U arg2)
    {
        if (SlotFor<Action<T, U>>(eventName) is { } listeners)
        {
            listeners(arg1, arg2);
        }
    }

    public void Broadcast<T, U, V>(int eventName, T arg1, U arg2, V arg3)
    {
        if (SlotFor<Action<T, U, V>>(eventName) is { } listeners)
        {
            listeners(arg1, arg2, arg3);
        }
    }

    /// <summary>A readable name of a listener signature, such as "Action&lt;Int32, Single&gt;".</summary>
    public static string SignatureName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        // The runtime name of a generic type ends in a backtick and its arity: "Action`2" is cut
        // to "Action", and the arguments are named by recursion, so nested generics read well too.
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(SignatureName))}>";
    }

    private void Add(int eventName, Delegate listener)
    {
        var current = eventHandlers[eventName];
        if (current is not null && current.GetType() != listener.GetType())
        {
            throw new ListenerException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventName,
                SignatureName(current.GetType()),
                SignatureName(listener.GetType())));
        }

        // Combining with a null slot yields the listener itself. Adding the same handler twice
        // stores it twice, so it is called twice and needs two removals.
        eventHandlers[eventName] = Delegate.Combine(current, listener);
    }

    /// <summary>
    /// Removing from an empty slot, or removing a handler that is not in it, changes nothing; only
    /// a signature mismatch throws.
    /// </summary>
    private void Remove(int eventName, Delegate listener)
    {
        var current = eventHandlers[eventName];
        if (current is not null && current.GetType() != listener.GetType())
        {
            throw new ListenerException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventName,
                SignatureName(current.GetType()),
                SignatureName(listener.GetType())));
        }

        // Delegate.Remove drops the last occurrence; an emptied slot becomes null again.
        eventHandlers[eventName] = Delegate.Remove(current, listener);
    }

    /// <summary>The slot's listeners as the broadcast's signature, or null for an empty slot.</summary>
    private T? SlotFor<T>(int eventName)
        where T : Delegate
    {
        var current = eventHandlers[eventName];
        if (current is null)
        {
            return null;
        }

        // The pattern alone would accept a contravariant match, such as Action<object> for a
        // broadcast of string; comparing the exact types rejects it, the same rule as for adding
        // and removing.
        if (current is not T typed || current.GetType() != typeof(T))
        {
            throw new BroadcastException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Broadcasting message for event \"{0}\" but listeners have a different signature than the broadcaster.",
                eventName));
        }

        // Delegates are immutable: listeners added or removed during the call do not change this list.
        return typed;
    }
}
