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

    /// <summary>
    /// The service of type <typeparamref name="T"/>, made from <paramref name="argument"/> on first
    /// use. With a static lambda no closure is allocated, so per-step lookups cost nothing.
    /// </summary>
    public T GetOrAdd<T, TArgument>(TArgument argument, Func<TArgument, T> create)
        where T : class
    {
        if (services.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var made = create(argument);
        services[typeof(T)] = made;
        return made;
    }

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
