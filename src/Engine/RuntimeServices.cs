namespace Sipario.Engine;

/// <summary>
/// Engine systems made on first use (physics, UI events, audio, cameras, timelines), one of each
/// per runtime. A system hooks itself into <see cref="RuntimePhases"/> when it is made.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> services = new();

    public T? Find<T>()
        where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var made = create();
        services[typeof(T)] = made;
        return made;
    }

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;
}
