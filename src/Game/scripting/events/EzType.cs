using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>The fourteen parameter kinds an event key can name directly.</summary>
public enum EzTypeCode
{
    EzEvent,
    FrameData,
    Object,
    String,
    Single,
    Double,
    UInt32,
    Int32,
    Int64,
    Boolean,
    Vector2,
    Vector3,
    Vector4,
    Color,
}

/// <summary>
/// A parameter type as event keys write it: one of the type codes, a registered enumeration
/// (by its content name) or another class (by its content or short name; not callable from events).
/// </summary>
public sealed class EzType
{
    private static readonly Dictionary<EzTypeCode, EzType> Codes = Enum.GetValues<EzTypeCode>().ToDictionary(c => c, c => new EzType(c.ToString(), c, ClrOf(c), isEnum: false));

    private static readonly Dictionary<string, EzType> ByName = Codes.Values.ToDictionary(t => t.Name, StringComparer.Ordinal);

    private EzType(string name, EzTypeCode? code, Type clrType, bool isEnum)
    {
        Name = name;
        Code = code;
        ClrType = clrType;
        IsEnum = isEnum;
    }

    /// <summary>The name written in keys.</summary>
    public string Name { get; }

    public EzTypeCode? Code { get; }

    public Type ClrType { get; }

    public bool IsEnum { get; }

    /// <summary>The fifteen kinds events support: the type codes and any enumeration.</summary>
    public bool IsSupported => Code is not null || IsEnum;

    public static EzType Of(EzTypeCode code) => Codes[code];

    /// <summary>The type named by a type code (exact, case matters), or null.</summary>
    public static EzType? FromCodeName(string name) => ByName.GetValueOrDefault(name);

    internal static EzType ForEnum(Type type, string name) => new(name, null, type, isEnum: true);

    internal static EzType ForClass(Type type, string name) => new(name, null, type, isEnum: false);

    /// <summary>The code of a parameter's runtime type, if it has one.</summary>
    internal static EzType? FromClr(Type type)
    {
        foreach (var (code, ez) in Codes)
        {
            if (ez.ClrType == type || (code == EzTypeCode.Object && type == typeof(object)))
            {
                return ez;
            }
        }

        return null;
    }

    public bool SameAs(EzType? other) => other is not null && (Code is not null ? Code == other.Code : other.Code is null && ClrType == other.ClrType);

    public override string ToString() => Name;

    private static Type ClrOf(EzTypeCode code) => code switch
    {
        EzTypeCode.EzEvent => typeof(EzEvent),
        EzTypeCode.FrameData => typeof(EvaluationFrame),
        EzTypeCode.Object => typeof(EngineObject),
        EzTypeCode.String => typeof(string),
        EzTypeCode.Single => typeof(float),
        EzTypeCode.Double => typeof(double),
        EzTypeCode.UInt32 => typeof(uint),
        EzTypeCode.Int32 => typeof(int),
        EzTypeCode.Int64 => typeof(long),
        EzTypeCode.Boolean => typeof(bool),
        EzTypeCode.Vector2 => typeof(Vector2),
        EzTypeCode.Vector3 => typeof(Vector3),
        EzTypeCode.Vector4 => typeof(Vector4),
        _ => typeof(Color),
    };
}
