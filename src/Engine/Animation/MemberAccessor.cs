using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Sipario.Engine.Animation;

/// <summary>
/// Reads and writes one float member of a component, named "Field" or "Field.x" (a part of a vector or
/// colour: x, y, z, w or r, g, b, a). Compiled once per type and name, so sampling does not allocate.
/// </summary>
internal sealed class MemberAccessor
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    private MemberAccessor(Func<object, float> get, Action<object, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, float> Get { get; }

    public Action<object, float> Set { get; }

    /// <summary>The accessor, or null when the type has no such writable float member.</summary>
    public static MemberAccessor? Find(Type type, string member) => Cache.GetOrAdd((type, member), static key => Build(key.Item1, key.Item2));

    private static MemberAccessor? Build(Type type, string name)
    {
        var parts = name.Split('.');
        if (parts.Length is < 1 or > 2)
        {
            return null;
        }

        var outer = FindMember(type, parts[0], ignoreCase: false);
        if (outer is null || !IsWritable(outer))
        {
            return null;
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var typed = Expression.Convert(target, type);
        var outerAccess = Expression.MakeMemberAccess(typed, outer);

        if (parts.Length == 1)
        {
            if (TypeOf(outer) != typeof(float))
            {
                return null;
            }

            var get = Expression.Lambda<Func<object, float>>(outerAccess, target).Compile();
            var set = Expression.Lambda<Action<object, float>>(Expression.Assign(outerAccess, value), target, value).Compile();
            return new MemberAccessor(get, set);
        }

        // A part of a struct value: copy it out, change the part, write the copy back.
        var structType = TypeOf(outer);
        if (!structType.IsValueType)
        {
            return null;
        }

        var inner = FindMember(structType, parts[1], ignoreCase: true);
        if (inner is null || TypeOf(inner) != typeof(float))
        {
            return null;
        }

        var copy = Expression.Variable(structType, "copy");
        var innerAccess = Expression.MakeMemberAccess(copy, inner);
        Expression assignPart;
        if (IsWritable(inner))
        {
            assignPart = Expression.Assign(innerAccess, value);
        }
        else if (RebuildWith(structType, inner, copy, value) is { } rebuilt)
        {
            assignPart = Expression.Assign(copy, rebuilt); // read-only parts (colours): build a new value
        }
        else
        {
            return null;
        }

        var getter = Expression.Lambda<Func<object, float>>(Expression.MakeMemberAccess(outerAccess, inner), target).Compile();
        var setter = Expression.Lambda<Action<object, float>>(
            Expression.Block(new[] { copy }, Expression.Assign(copy, outerAccess), assignPart, Expression.Assign(outerAccess, copy)),
            target,
            value).Compile();
        return new MemberAccessor(getter, setter);
    }

    /// <summary>For a struct whose constructor takes every float part in order, a new value with one part replaced.</summary>
    private static Expression? RebuildWith(Type structType, MemberInfo replaced, Expression copy, Expression value)
    {
        var parts = structType.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.PropertyType == typeof(float)).ToArray();
        var constructor = structType.GetConstructors().FirstOrDefault(c =>
            c.GetParameters().Length == parts.Length
            && c.GetParameters().Select(p => p.Name).SequenceEqual(parts.Select(p => p.Name), StringComparer.OrdinalIgnoreCase));
        if (constructor is null)
        {
            return null;
        }

        var arguments = constructor.GetParameters().Select(p =>
        {
            var part = parts.First(q => string.Equals(q.Name, p.Name, StringComparison.OrdinalIgnoreCase));
            return part.Name == replaced.Name ? value : (Expression)Expression.Property(copy, part);
        });
        return Expression.New(constructor, arguments);
    }

    private static MemberInfo? FindMember(Type type, string name, bool ignoreCase)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (ignoreCase ? BindingFlags.IgnoreCase : 0);
        return (MemberInfo?)type.GetProperty(name, flags) ?? type.GetField(name, flags);
    }

    private static bool IsWritable(MemberInfo member) => member switch
    {
        PropertyInfo p => p.CanRead && p.SetMethod is { IsPublic: true } && !IsInitOnly(p),
        FieldInfo f => !f.IsInitOnly,
        _ => false,
    };

    private static bool IsInitOnly(PropertyInfo property) =>
        property.SetMethod!.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit));

    private static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
}
