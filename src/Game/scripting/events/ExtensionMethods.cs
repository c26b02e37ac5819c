/*
 * Converts event arguments between stored text and typed values, and looks things up in lists of
 * callable methods. Decoding enters through ToType or TryDecode; TryDecode parses scalars itself,
 * calls itself again for an enumeration's number, and hands vectors and colours to
 * TryDecodeVector, which calls back into it for each non-blank component. GetAsSerializedString
 * goes the other way through Join, whose comma-separated output TryDecodeVector can read.
 * GetMethodInfo, GetMethodInfoIndex and GetAllMethodInfoNames treat the methods of successive
 * entries as one sequence, so positions agree between them for the same list.
 */
using System.Globalization;
using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// The text forms of event arguments (always the invariant culture, whatever the machine's) and
/// small list helpers over registered methods.
/// </summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Allows surrounding white space and a leading sign but no decimal point, so "1.0" does not
    /// parse as an integer.
    /// </summary>
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    /// <summary>
    /// Adds a decimal point and an exponent but no thousands separator: "1e3" gives 1000, while
    /// "1,000" fails.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float;

    /// <summary>Decodes an argument text as <typeparamref name="T"/>; throws <see cref="FormatException"/> for text that does not parse.</summary>
    public static T ToType<T>(this string? input)
    {
        var type = EzType.FromClr(typeof(T));
        if (typeof(T) == typeof(string))
        {
            return (T)(object)(input ?? string.Empty);
        }

        // A type that FromClr finds no code for gives its default value without the text being
        // read.
        if (type is null)
        {
            return default!;
        }

        return TryDecode(input, type, out var value) ? (T)value! : throw new FormatException($"'{input}' is not a {type.Name}");
    }

    /// <summary>
    /// Decodes an argument text for a parameter type: empty text gives the zero value, text stays
    /// text, enumerations are read as Int32 and give the member of that value. False when the text
    /// does not parse or the type cannot be written as text.
    /// </summary>
    public static bool TryDecode(string? input, EzType type, out object? value)
    {
        value = null;
        if (type.IsEnum)
        {
            // Empty text becomes 0 in the Int32 case and so selects the value 0; a member's name
            // written as letters fails to parse.
            if (!TryDecode(input, EzType.Of(EzTypeCode.Int32), out var number))
            {
                return false;
            }

            // Enum.ToObject does not check that a member is defined: "7" yields the value 7 even
            // where no member has it.
            value = Enum.ToObject(type.ClrType, (int)number!);
            return true;
        }

        if (type.Code is not { } code)
        {
            return false;
        }

        if (code == EzTypeCode.String)
        {
            value = input ?? string.Empty;
            return true;
        }

        // Only null or zero-length text counts as empty; a single space goes on to the parser and
        // fails for numbers and booleans.
        var empty = string.IsNullOrEmpty(input);
        var text = input ?? string.Empty;
        switch (code)
        {
            case EzTypeCode.Single:
                // In the scalar cases null marks a failed parse, which the closing test turns into
                // false. A zero is boxed, hence not null, and counts as success.
                value = empty ? 0f : float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out var f) ? f : null;
                break;
            case EzTypeCode.Double:
                value = empty ? 0.0 : double.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out var d) ? d : null;
                break;
            case EzTypeCode.UInt32:
                // Values outside the range fail instead of wrapping: "-1" and "4294967296" both
                // give null.
                value = empty ? 0u : uint.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var u) ? u : null;
                break;
            case EzTypeCode.Int32:
                value = empty ? 0 : int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var i) ? i : null;
                break;
            case EzTypeCode.Int64:
                value = empty ? 0L : long.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var l) ? l : null;
                break;
            case EzTypeCode.Boolean:
                // Only the two words are accepted, in any letter case and with white space around
                // them: " TRUE " gives true, "1" fails.
                value = empty ? false : text.Trim().Equals("true", StringComparison.OrdinalIgnoreCase) ? true : text.Trim().Equals("false", StringComparison.OrdinalIgnoreCase) ? false : null;
                break;
            case EzTypeCode.Vector2:
            case EzTypeCode.Vector3:
            case EzTypeCode.Vector4:
            case EzTypeCode.Color:
                return TryDecodeVector(text, code, out value);
            default:
                // EzEvent, FrameData and Object are never stored as text.
                return false;
        }

        return value is not null;
    }

    public static string GetAsSerializedString(this Vector2 v) => Join(v.X, v.Y);

    public static string GetAsSerializedString(this Vector3 v) => Join(v.X, v.Y, v.Z);

    public static string GetAsSerializedString(this Vector4 v) => Join(v.X, v.Y, v.Z, v.W);

    public static string GetAsSerializedString(this Color c) => Join(c.R, c.G, c.B, c.A);

    /// <summary>The parameter list of a method as keys write it ("Double,Boolean"); "" for none.</summary>
    public static string GetParamatersAsCSV(RegisteredMethod? method) =>
        method is null ? string.Empty : string.Join(",", method.Parameters.Select(GetAsString));

    /// <summary>A parameter type as keys write it: an enumeration's full content name, else the type code or short name.</summary>
    public static string GetAsString(EzType parameter) => parameter.Name;

    /// <summary>
    /// Counts within one entry at a time, so the same name found once in each of two entries is not
    /// an overload. The key is compared with FullName and must therefore come without its parameter
    /// list.
    /// </summary>
    public static bool MethodHasOverloads(IEnumerable<TimelineEzEventsHelper.BehaviourMethodData> list, string handlerKeyNoArgs) =>
        list.Any(entry => (entry.MethodInfos?.Count(m => m.FullName == handlerKeyNoArgs) ?? 0) >= 2);

    public static int GetTotalMethods(IEnumerable<TimelineEzEventsHelper.BehaviourMethodData> list) => list.Sum(e => e.GetMethodsCount());

    public static RegisteredMethod? GetMethodInfo(IEnumerable<TimelineEzEventsHelper.BehaviourMethodData> list, int index) =>
        index < 0 ? null : list.SelectMany(e => e.MethodInfos ?? new List<RegisteredMethod>()).ElementAtOrDefault(index);

    /// <summary>
    /// Overloads share a FullName, so the position returned is that of the first one; -1 means no
    /// match.
    /// </summary>
    public static int GetMethodInfoIndex(IEnumerable<TimelineEzEventsHelper.BehaviourMethodData> list, string name)
    {
        var i = 0;
        foreach (var method in list.SelectMany(e => e.MethodInfos ?? new List<RegisteredMethod>()))
        {
            if (method.FullName == name)
            {
                return i;
            }

            i++;
        }

        return -1;
    }

    public static List<string> GetAllMethodInfoNames(IEnumerable<TimelineEzEventsHelper.BehaviourMethodData> list, bool addFirstNone)
    {
        var names = new List<string>();
        if (addFirstNone)
        {
            // This extra row shifts the names by one: the method at index 0 is then at position 1
            // in the returned list.
            names.Add(" - None - ");
        }

        names.AddRange(list.SelectMany(e => e.MethodInfos ?? new List<RegisteredMethod>()).Select(m => m.HandlerKey));
        return names;
    }

    /// <summary>
    /// Builds a new array and leaves the source as it was; an index outside the array gives a full
    /// copy.
    /// </summary>
    public static T[] RemoveAt<T>(this T[] source, int index) => source.Where((_, i) => i != index).ToArray();

    /// <summary>
    /// Swaps in place and returns the same array, so other holders of it see the change.
    /// </summary>
    public static T[] SwapElement<T>(this T[] array, int oldIndex, int newIndex)
    {
        (array[oldIndex], array[newIndex]) = (array[newIndex], array[oldIndex]);
        return array;
    }

    private static bool TryDecodeVector(string text, EzTypeCode code, out object? value)
    {
        var count = code switch { EzTypeCode.Vector2 => 2, EzTypeCode.Vector3 => 3, _ => 4 };
        var pieces = text.Split(',');
        var parts = new float[4];
        value = null;
        // With too few pieces none is read and the result is still a success with zeros: "1,2" as
        // a Vector3 gives (0, 0, 0). Empty text takes this path too, and pieces beyond the count
        // are ignored.
        if (pieces.Length >= count)
        {
            for (var i = 0; i < count; i++)
            {
                if (string.IsNullOrWhiteSpace(pieces[i]))
                {
                    // A blank piece keeps the array's initial 0, so "1, ,3" as a Vector3 gives (1,
                    // 0, 3).
                    continue;
                }

                if (!TryDecode(pieces[i], EzType.Of(EzTypeCode.Single), out var part))
                {
                    return false;
                }

                parts[i] = (float)part!;
            }
        }

        value = code switch
        {
            EzTypeCode.Vector2 => new Vector2(parts[0], parts[1]),
            EzTypeCode.Vector3 => new Vector3(parts[0], parts[1], parts[2]),
            EzTypeCode.Vector4 => new Vector4(parts[0], parts[1], parts[2], parts[3]),
            _ => new Color(parts[0], parts[1], parts[2], parts[3]),
        };
        return true;
    }

    /// <summary>
    /// The invariant culture writes the decimal point as ".", which leaves the comma free as
    /// separator: (1, 2.5) becomes "1 , 2.5". G7 rounds to seven significant digits, so 16777216 is
    /// written "1.677722E+07".
    /// </summary>
    private static string Join(params float[] parts) => string.Join(" , ", parts.Select(p => p.ToString("G7", CultureInfo.InvariantCulture)));
}
