using System.Globalization;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Conversation variables by name: booleans, numbers or texts, shared by code, Lua conditions
/// and scripts, and the text markup.
/// </summary>
public sealed class VariableStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => values.Keys;

    public bool Contains(string name) => values.ContainsKey(name);

    /// <summary>The value (bool, double or string); null when unset.</summary>
    public object? Get(string name) => values.TryGetValue(name, out var value) ? value : null;

    public void Set(string name, bool value) => values[name] = value;

    public void Set(string name, double value) => values[name] = double.IsFinite(value) ? value : 0d;

    public void Set(string name, string value) => values[name] = value;

    public void Remove(string name) => values.Remove(name);

    public void Clear() => values.Clear();

    public bool GetBoolean(string name) => Get(name) switch
    {
        bool flag => flag,
        double number => number != 0,
        string text => text.Equals("true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    public double GetNumber(string name) => Get(name) switch
    {
        double number => number,
        bool flag => flag ? 1 : 0,
        string text when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => 0,
    };

    /// <summary>The value as shown in text: numbers in the invariant culture, booleans "true"/"false".</summary>
    public string GetText(string name) => Format(Get(name));

    internal static string Format(object? value) => value switch
    {
        null => "",
        bool flag => flag ? "true" : "false",
        double number => number.ToString("G", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
