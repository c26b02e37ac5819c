using System.Reflection;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// The game methods events may call. Each class whose public methods events may reach is
/// registered under an explicit content name (the class part of handler keys), so keys never
/// carry C# namespaces. Enumerations used as parameters are registered the same way
/// ("GuiComponent+StatusEnum"). The game uses it from the main thread only; it locks anyway so
/// hosts that run several runtimes at once (tests, the content checker) can share it.
/// </summary>
public sealed class MethodRegistry
{
    private readonly object gate = new();
    private readonly Dictionary<Type, RegisteredClass> classes = new();
    private readonly Dictionary<string, EzType> typesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, EzType> enums = new();

    /// <summary>The registry the game's events bind through.</summary>
    public static MethodRegistry Shared { get; } = new();

    /// <summary>Registers a class's own public methods (instance and static), in source order.</summary>
    public RegisteredClass RegisterClass(Type type, string contentName)
    {
        lock (gate)
        {
            if (classes.TryGetValue(type, out var existing) && existing.FullName == contentName)
            {
                return existing;
            }

            var registered = new RegisteredClass(this, type, contentName);
            classes[type] = registered;
            typesByName[contentName] = EzType.ForClass(type, contentName);
            return registered;
        }
    }

    public RegisteredClass RegisterClass<T>(string contentName) => RegisterClass(typeof(T), contentName);

    /// <summary>Registers an enumeration under the name keys use for it.</summary>
    public void RegisterEnum(Type enumType, string contentName)
    {
        if (!enumType.IsEnum)
        {
            throw new ArgumentException($"{enumType.Name} is not an enumeration", nameof(enumType));
        }

        lock (gate)
        {
            if (enums.TryGetValue(enumType, out var existing) && existing.Name == contentName)
            {
                return;
            }

            var type = EzType.ForEnum(enumType, contentName);
            enums[enumType] = type;
            typesByName[contentName] = type;
            foreach (var registered in classes.Values)
            {
                registered.Forget();
            }
        }
    }

    /// <summary>A registered class or enumeration by its content name, or null.</summary>
    public EzType? FindType(string name)
    {
        lock (gate)
        {
            return typesByName.GetValueOrDefault(name);
        }
    }

    /// <summary>The class registered for exactly this runtime type, or null.</summary>
    public RegisteredClass? FindClass(Type type)
    {
        lock (gate)
        {
            return classes.GetValueOrDefault(type);
        }
    }

    public RegisteredClass? FindClass(string contentName)
    {
        lock (gate)
        {
            return classes.Values.FirstOrDefault(c => c.FullName == contentName);
        }
    }

    /// <summary>
    /// The methods seen on an object of this runtime type: its own class's first, then, with
    /// <paramref name="withBase"/>, those of each registered base class up the chain.
    /// </summary>
    public IEnumerable<RegisteredMethod> MethodsOf(Type type, bool withBase)
    {
        if (FindClass(type) is { } own)
        {
            foreach (var method in own.Methods)
            {
                yield return method;
            }
        }

        if (!withBase)
        {
            yield break;
        }

        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (FindClass(t) is { } registered)
            {
                foreach (var method in registered.Methods)
                {
                    yield return method;
                }
            }
        }
    }

    /// <summary>The key type of a parameter's runtime type.</summary>
    internal EzType TypeOf(Type type)
    {
        if (EzType.FromClr(type) is { } code)
        {
            return code;
        }

        lock (gate)
        {
            if (enums.TryGetValue(type, out var registeredEnum))
            {
                return registeredEnum;
            }

            if (type.IsEnum)
            {
                return EzType.ForEnum(type, type.Name);
            }

            return classes.TryGetValue(type, out var registered) ? typesByName[registered.FullName] : EzType.ForClass(type, type.Name);
        }
    }
}

/// <summary>One registered class: its content name and its own public methods.</summary>
public sealed class RegisteredClass
{
    private readonly MethodRegistry registry;
    private List<RegisteredMethod>? methods;

    internal RegisteredClass(MethodRegistry registry, Type type, string fullName)
    {
        this.registry = registry;
        ClrType = type;
        FullName = fullName;
    }

    public Type ClrType { get; }

    /// <summary>The class part of handler keys.</summary>
    public string FullName { get; }

    /// <summary>Methods declared by the class itself, in source order; read on first use so enumerations may be registered after it.</summary>
    public IReadOnlyList<RegisteredMethod> Methods => methods ??= ReadMethods();

    /// <summary>Forgets the read methods so parameter types are looked up again (after an enumeration is registered).</summary>
    internal void Forget() => methods = null;

    private List<RegisteredMethod> ReadMethods() =>
        ClrType.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsGenericMethodDefinition)
            .OrderBy(m => m.MetadataToken)
            .Select(m => new RegisteredMethod(this, m, m.GetParameters().Select(p => registry.TypeOf(p.ParameterType)).ToList()))
            .ToList();
}

/// <summary>One callable method: its key parts and an invoker.</summary>
public sealed class RegisteredMethod
{
    internal RegisteredMethod(RegisteredClass declaringClass, MethodInfo info, IReadOnlyList<EzType> parameters)
    {
        DeclaringClass = declaringClass;
        Info = info;
        Parameters = parameters;
    }

    public RegisteredClass DeclaringClass { get; }

    public MethodInfo Info { get; }

    public string Name => Info.Name;

    public IReadOnlyList<EzType> Parameters { get; }

    public Type ReturnType => Info.ReturnType;

    public bool IsStatic => Info.IsStatic;

    /// <summary>A property getter or setter.</summary>
    public bool IsProperty => Info.IsSpecialName && (Info.Name.StartsWith("get_", StringComparison.Ordinal) || Info.Name.StartsWith("set_", StringComparison.Ordinal));

    /// <summary>Class full name, ".", method name.</summary>
    public string FullName => DeclaringClass.FullName + "." + Name;

    public string HandlerKey => FullName + "(" + ExtensionMethods.GetParamatersAsCSV(this) + ")";

    /// <summary>Calls the method; exceptions thrown by it reach the caller unwrapped.</summary>
    public object? Invoke(object? target, object?[] args) =>
        Info.Invoke(IsStatic ? null : target, BindingFlags.DoNotWrapExceptions, binder: null, args, culture: null);

    public override string ToString() => HandlerKey;
}
