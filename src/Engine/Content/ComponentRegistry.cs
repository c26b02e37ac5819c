using System.Reflection;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Content;

/// <summary>Maps the type names written in scene files to component classes.</summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => types.Keys.Where(n => !n.Contains('.')).OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Registers every concrete public component class of the assembly by short and full name.</summary>
    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                Register(type);
            }
        }
    }

    public void Register(Type type)
    {
        types[type.Name] = type;
        if (type.FullName is { } full)
        {
            types[full] = type;
        }
    }

    public Type? Find(string name) => types.GetValueOrDefault(name);
}
