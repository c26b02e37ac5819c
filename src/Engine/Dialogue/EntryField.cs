using System.Globalization;

namespace Sipario.Engine.Dialogue;

public enum EntryFieldType
{
    Text,
    Number,
    Boolean,
}

/// <summary>A named value on a dialogue entry, such as a history flag or a picture index.</summary>
public sealed class EntryField
{
    public EntryField(EntryFieldType type, string value)
    {
        Type = type;
        Value = value;
    }

    public EntryFieldType Type { get; }

    /// <summary>The value as written: numbers in the invariant culture, booleans as "true"/"false".</summary>
    public string Value { get; }

    public static EntryField Text(string value) => new(EntryFieldType.Text, value);

    public static EntryField Number(double value) => new(EntryFieldType.Number, value.ToString("R", CultureInfo.InvariantCulture));

    public static EntryField Boolean(bool value) => new(EntryFieldType.Boolean, value ? "true" : "false");

    /// <summary>True for a boolean true, and for texts "true"/"1" written by hand.</summary>
    public bool AsBoolean() => Value.Equals("true", StringComparison.OrdinalIgnoreCase) || Value == "1";

    /// <summary>The value as a number; null when it does not read as one.</summary>
    public double? AsNumber() =>
        double.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) ? number : null;

    public override string ToString() => Value;
}
