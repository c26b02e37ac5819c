/*
 * Reflects over a component class for its run order and overridden callbacks and caches the result
 * by type, so Lifecycle can sort components and list them only for callbacks they take.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sipario.Engine.Scene;

/// <summary>What the engine needs to know about a component class, read once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        RunOrder = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasLateFrame = Overrides(type, nameof(Component.OnLateFrame));
        HasStep = Overrides(type, nameof(Component.OnStep));
    }

    public int RunOrder { get; }

    public bool HasFrame { get; }

    public bool HasLateFrame { get; }

    public bool HasStep { get; }

    /// <summary>
    /// Racing threads may each build an instance, but one is stored and returned to all.
    /// </summary>
    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // Lookup returns the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
