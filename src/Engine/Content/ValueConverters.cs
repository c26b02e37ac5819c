/*
 * Converts JSON values to .NET types and sets them on objects by member name.
 * ValueConverters.Convert chooses a reading by the target type, and PropertyBinder.BindAll calls
 * it for the keys of a JSON object; for plain data classes Convert calls BindAll in turn, so the
 * two recurse through nested values. A value that cannot be read throws ContentException, which
 * BindAll passes to its error callback as a message. The BindContext handed along resolves object
 * paths, reaches the content store and carries the callback for unknown keys inside nested values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Content;

/// <summary>
/// Turns JSON values of content files into typed values: numbers, texts, booleans, enumerations
/// (by name or number), vectors (arrays), colours ("#RRGGBB[AA]" or arrays), references to objects
/// and components (paths), images and sprites (content paths), lists and arrays, and plain data
/// classes (objects, bound member by member). Packages register converters for their own types.
/// </summary>
public sealed class ValueConverters
{
    /// <summary>
    /// Keyed by exact type: a converter for a base class is not used for a member of a derived
    /// type.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonElement, BindContext, object?>> custom = new();

    /// <summary>
    /// Registering a type again replaces its earlier converter. The wrapper lets converters of
    /// different result types share one table.
    /// </summary>
    public void Register<T>(Func<JsonElement, BindContext, T?> converter) => custom[typeof(T)] = (e, c) => converter(e, c);

    /// <summary>
    /// The order of the checks is the rule of precedence: nullable types are unwrapped first,
    /// registered converters come next, then null, then the built-in types, and plain data classes
    /// last.
    /// </summary>
    public object? Convert(JsonElement value, Type type, BindContext context)
    {
        // An "int?" member given 5 is read as an int, so a converter registered for the underlying
        // type serves the nullable one too. Null ends here and does not reach that converter.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Convert(value, underlying, context);
        }

        // Looked up before the null check and the built-in types, so a registered converter
        // receives nulls itself and can replace a built-in reading.
        if (custom.TryGetValue(type, out var converter))
        {
            return converter(value, context);
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null gives a value type its default, such as 0 for an int, because reflection could
            // not hand a null to the caller's cast.
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        if (type == typeof(string))
        {
            // Other kinds keep their JSON spelling: 12 becomes "12" and true becomes "true".
            return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ContentException($"expected true or false, found {value.GetRawText()}"),
            };
        }

        if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 1.5 and for 3000000000, which is past the int range, so both are
            // refused and not rounded or cut.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) ? i : throw Expected("an integer", value);
        }

        if (type == typeof(long))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var l) ? l : throw Expected("an integer", value);
        }

        if (type == typeof(float))
        {
            // A float overflows sooner than a double: 1e39 is refused here but accepted for a
            // double member.
            return value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle()) ? value.GetSingle() : throw ExpectedNumber(value);
        }

        if (type == typeof(double))
        {
            return value.ValueKind == JsonValueKind.Number && double.IsFinite(value.GetDouble()) ? value.GetDouble() : throw ExpectedNumber(value);
        }

        if (type.IsEnum)
        {
            return ConvertEnum(value, type);
        }

        if (type == typeof(Vector2))
        {
            var n = Numbers(value, 2, 2);
            return new Vector2(n[0], n[1]);
        }

        if (type == typeof(Vector3))
        {
            // Two numbers are enough for flat content: [3, 4] reads as (3, 4, 0).
            var n = Numbers(value, 2, 3);
            return new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0f);
        }

        if (type == typeof(Vector4))
        {
            var n = Numbers(value, 4, 4);
            return new Vector4(n[0], n[1], n[2], n[3]);
        }

        if (type == typeof(Color))
        {
            return ConvertColor(value);
        }

        if (type == typeof(RectF))
        {
            var n = Numbers(value, 4, 4);
            return new RectF(n[0], n[1], n[2], n[3]);
        }

        if (type == typeof(SceneObject))
        {
            return ResolveObject(value, context);
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            var obj = ResolveObject(value, context);
            if (obj is null)
            {
                return null;
            }

            // The first component that fits wins, in the object's own order. A member typed as a
            // base class accepts a derived component.
            foreach (var component in obj.Components)
            {
                if (type.IsInstanceOfType(component))
                {
                    return component;
                }
            }

            throw new ContentException($"object '{value.GetString()}' has no {type.Name}");
        }

        if (type == typeof(ImageAsset))
        {
            return LoadImage(value, context);
        }

        if (type == typeof(Sprite))
        {
            return ConvertSprite(value, context);
        }

        if (type.IsArray)
        {
            // Items are converted first, since the array needs its final length when it is
            // created.
            var list = ConvertList(value, type.GetElementType()!, context);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                array.SetValue(list[i], i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // The element type is known only at run time, so the list is filled through the
            // non-generic interface. Only List itself matches here, not the interfaces it
            // implements.
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ConvertList(value, type.GetGenericArguments()[0], context))
            {
                list.Add(item);
            }

            return list;
        }

        // Value types can be created without a declared constructor, so only classes are asked for
        // a public parameterless one.
        if (value.ValueKind == JsonValueKind.Object && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            var instance = Activator.CreateInstance(type)!;
            // Taken before binding starts, because BindAll swaps this callback while it converts
            // each member.
            var reportInner = context.ReportInnerProblem;
            // A bad member throws, so the first one refuses the whole value and the outer BindAll
            // reports it with its own prefix. An unknown key only goes to the callback and the
            // rest still binds, unless the callback is null: then it throws as well.
            PropertyBinder.BindAll(instance, value, context, this, onError: message => throw new ContentException(message), onUnknownKey: reportInner);
            return instance;
        }

        throw new ContentException($"cannot read {value.ValueKind.ToString().ToLowerInvariant()} {value.GetRawText()} as {type.Name}");
    }

    private static ContentException Expected(string what, JsonElement value) => new($"expected {what}, found {value.GetRawText()}");

    /// <summary>1e400 reads as infinity: a position or a speed of it breaks everything it touches.</summary>
    private static ContentException ExpectedNumber(JsonElement value) => Expected(value.ValueKind == JsonValueKind.Number ? "a number in range" : "a number", value);

    private static object ConvertEnum(JsonElement value, Type type)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
        {
            // A number outside the enumeration would reach the code as a value no switch expects.
            var member = Enum.ToObject(type, number);
            // Combined flags such as 3, from members 1 and 2, are usually not defined as a member
            // of their own, so flag enumerations skip that test. A refused number falls through to
            // the error below.
            if (Enum.IsDefined(type, member) || type.IsDefined(typeof(FlagsAttribute), false))
            {
                return member;
            }
        }

        // Case must match: "left" is not accepted for a member named Left.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed) && parsed is not null)
        {
            return parsed;
        }

        throw new ContentException($"'{value.GetRawText()}' is not a {type.Name}; valid: {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Both limits are inclusive. The result is as long as the JSON array, so callers with an
    /// optional last number test its length.
    /// </summary>
    private static float[] Numbers(JsonElement value, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            throw new ContentException($"expected an array of {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} numbers, found {value.GetRawText()}");
        }

        var result = new float[value.GetArrayLength()];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The kind test must come first, as GetSingle throws a different exception on texts
            // and other kinds. The message shows the whole array, not just the bad item.
            if (item.ValueKind != JsonValueKind.Number || !float.IsFinite(item.GetSingle()))
            {
                throw new ContentException($"expected numbers, found {value.GetRawText()}");
            }

            result[i++] = item.GetSingle();
        }

        return result;
    }

    private static Color ConvertColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String && Color.TryParseHex(value.GetString(), out var color))
        {
            return color;
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            var n = Numbers(value, 3, 4);
            // Three numbers mean an opaque colour: [1, 0, 0] gets alpha 1.
            return new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
        }

        throw new ContentException($"expected a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]), found {value.GetRawText()}");
    }

    /// <summary>
    /// Does not return null in spite of its type: a path that finds nothing throws, and so does a
    /// value that is not a text.
    /// </summary>
    private static SceneObject? ResolveObject(JsonElement value, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected("an object path", value);
        }

        var path = value.GetString()!;
        return context.ResolveObject(path) ?? throw new ContentException($"reference '{path}' names no object");
    }

    private static ImageAsset LoadImage(JsonElement value, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected("an image path", value);
        }

        var path = value.GetString()!;
        // The content store's own explanation is preferred; the general message is used when it
        // gives none.
        return context.Runtime.Content.LoadImage(path, out var problem) ?? throw new ContentException(problem ?? $"missing image '{path}'");
    }

    /// <summary>
    /// A plain path leaves the sprite's other settings as its constructor made them. The object
    /// form needs "Image" and changes just the settings it names.
    /// </summary>
    private static Sprite ConvertSprite(JsonElement value, BindContext context)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return new Sprite(LoadImage(value, context));
        }

        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("Image", out var imageValue))
        {
            throw Expected("a sprite (an image path, or an object with \"Image\")", value);
        }

        var sprite = new Sprite(LoadImage(imageValue, context));
        if (value.TryGetProperty("Rect", out var rect))
        {
            // A malformed "Rect" or "Pivot" throws and so refuses the whole sprite.
            var n = Numbers(rect, 4, 4);
            sprite.PixelRect = new RectF(n[0], n[1], n[2], n[3]);
        }

        if (value.TryGetProperty("Pivot", out var pivot))
        {
            var n = Numbers(pivot, 2, 2);
            sprite.Pivot = new Vector2(n[0], n[1]);
        }

        // Zero, negative or non-numeric values are passed over and the sprite keeps the value it
        // was made with.
        if (value.TryGetProperty("PixelsPerUnit", out var ppu) && ppu.ValueKind == JsonValueKind.Number && ppu.GetSingle() > 0f)
        {
            sprite.PixelsPerUnit = ppu.GetSingle();
        }

        return sprite;
    }

    /// <summary>
    /// One bad item throws and refuses the whole list. An empty array gives an empty list, and null
    /// items follow the null rule of Convert.
    /// </summary>
    private List<object?> ConvertList(JsonElement value, Type elementType, BindContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected("an array", value);
        }

        var result = new List<object?>();
        foreach (var item in value.EnumerateArray())
        {
            result.Add(Convert(item, elementType, context));
        }

        return result;
    }
}

/// <summary>Sets public fields and settable properties of an object from a JSON object, by exact name.</summary>
public static class PropertyBinder
{
    /// <summary>
    /// Shared by all callers and also used as its own lock object. Reflection runs once per type; a
    /// stored table is not changed afterwards, so it can be read outside the lock.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> Members = new();

    public static IReadOnlyDictionary<string, MemberInfo> BindableMembers(Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var found))
            {
                return found;
            }

            var map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            foreach (var property in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // Indexers are left out because they need an argument that a key cannot give.
                // Properties declared by Component itself are not settings; the scene loader
                // handles "enabled" on its own.
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && property.DeclaringType != typeof(Component))
                {
                    map[property.Name] = property;
                }
            }

            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                // Readonly fields are meant to be set only by a constructor, so they count as
                // unknown keys.
                if (!field.IsInitOnly)
                {
                    map[field.Name] = field;
                }
            }

            Members[type] = map;
            return map;
        }
    }

    /// <summary>Binds every property of <paramref name="json"/> except the names in <paramref name="skip"/>.</summary>
    public static void BindAll(object target, JsonElement json, BindContext context, ValueConverters converters, Action<string> onError, params string[] skip) =>
        BindAll(target, json, context, converters, onError, onError, skip);

    /// <summary>
    /// As above; unknown keys go to <paramref name="onUnknownKey"/> (to <paramref name="onError"/>
    /// when null), and an unknown key met inside a setting's value is reported there too, with
    /// the path of settings that leads to it, while the rest of that value still reads.
    /// </summary>
    public static void BindAll(object target, JsonElement json, BindContext context, ValueConverters converters, Action<string> onError, Action<string>? onUnknownKey, params string[] skip)
    {
        // The run-time type is used, so members of a derived class are found even when the caller
        // holds a base reference.
        var members = BindableMembers(target.GetType());
        var unknown = onUnknownKey ?? onError;
        // Keys are applied in file order, so a key written twice is set twice and the last
        // readable value stays.
        foreach (var property in json.EnumerateObject())
        {
            if (Array.IndexOf(skip, property.Name) >= 0)
            {
                continue;
            }

            if (!members.TryGetValue(property.Name, out var member))
            {
                unknown($"{target.GetType().Name} has no setting '{property.Name}'");
                continue;
            }

            // Nested values report unknown keys through this callback, and each level adds its
            // prefix. If member Lock of a Door holds a LockData with a stray key "Colour", the
            // message becomes "Door.Lock: LockData has no setting 'Colour'".
            var outer = context.ReportInnerProblem;
            var prefix = $"{target.GetType().Name}.{property.Name}: ";
            context.ReportInnerProblem = message => unknown(prefix + message);
            try
            {
                var type = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
                var converted = converters.Convert(property.Value, type, context);
                if (member is PropertyInfo pi)
                {
                    pi.SetValue(target, converted);
                }
                else
                {
                    ((FieldInfo)member).SetValue(target, converted);
                }
            }
            catch (ContentException ex)
            {
                // The member keeps the value it had and the loop goes on, unless the callback
                // itself throws, as it does for nested data classes.
                onError($"{target.GetType().Name}.{property.Name}: {ex.Message}");
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException or TargetInvocationException)
            {
                // A property setter that throws is wrapped by reflection, so the inner message is
                // the one worth showing.
                onError($"{target.GetType().Name}.{property.Name}: {(ex.InnerException ?? ex).Message}");
            }
            finally
            {
                // Restored on failure too; otherwise later members would report under this one's
                // prefix.
                context.ReportInnerProblem = outer;
            }
        }
    }
}
