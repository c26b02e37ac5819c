using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game;

/// <summary>Flag bits, enumeration listing, number parsing, language codes and view geometry.</summary>
public static class Helpers
{
    /// <summary>Two-letter codes by the platform's system-language number; any other number gives "EN".</summary>
    private static readonly string[] LanguageCodes =
    {
        "AF", "AR", "EU", "BY", "BG", "CA", "ZH", "CS", "DA", "NL",
        "EN", "ET", "FO", "FI", "FR", "DE", "EL", "IW", "HU", "IS",
        "IN", "IT", "JA", "KO", "LV", "LT", "NO", "PL", "PT", "RO",
        "RU", "SH", "SK", "SL", "ES", "SV", "TH", "TR", "UK", "VI",
    };

    public static void BitSet<T>(ref T flags, T flag)
        where T : struct, Enum => flags = FromBits<T>(ToBits(flags) | ToBits(flag));

    public static void BitUnset<T>(ref T flags, T flag)
        where T : struct, Enum => flags = FromBits<T>(ToBits(flags) & ~ToBits(flag));

    /// <summary>True when the two share at least one set bit.</summary>
    public static bool BitIsSet<T>(T flags, T flag)
        where T : struct, Enum => (ToBits(flags) & ToBits(flag)) != 0;

    public static void BitSet(ref int flags, int flag) => flags |= flag;

    public static void BitUnset(ref int flags, int flag) => flags &= ~flag;

    public static bool BitIsSet(int flags, int flag) => (flags & flag) != 0;

    /// <summary>Every declared value of the enumeration, by ascending unsigned value (so -1 comes last).</summary>
    public static List<T> EnumGetIterator<T>()
        where T : struct, Enum => Enum.GetValues<T>().OrderBy(ToBits).ToList();

    /// <summary>The number in the invariant culture, whatever the device language; 0 when the text is no number.</summary>
    /// <summary>
    /// World position of a character position given relative to the centre of a text laid out
    /// with <paramref name="textExtents"/> (width, height), placed in the text's rectangle (in its plane).
    /// A text without extents gives the rectangle's centre.
    /// </summary>
    public static Vector3 UiTextCharGetWorldPosition(Engine.UI.RectTransform textRectTransform, Vector2 textExtents, Vector2 charInputPos)
    {
        var rect = textRectTransform.Rect;
        var fx = textExtents.X > 0f ? (textExtents.X / 2f + charInputPos.X) / textExtents.X : 0.5f;
        var fy = textExtents.Y > 0f ? (textExtents.Y / 2f + charInputPos.Y) / textExtents.Y : 0.5f;
        var local = new Vector3(rect.X + fx * rect.Width, rect.Y + fy * rect.Height, 0f);
        return Vector3.Transform(local, textRectTransform.Transform.WorldMatrix);
    }

    public static float FloatParse(string? text) =>
        float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public static string Get2LetterISOCodeFromSystemLanguage(int systemLanguage) =>
        systemLanguage >= 0 && systemLanguage < LanguageCodes.Length ? LanguageCodes[systemLanguage] : "EN";

    /// <summary>The visible height at the transform's distance from the camera.</summary>
    public static float GetCameraConstantScaleSize(Camera camera, Transform transform)
    {
        return camera.ViewHeightAt(Vector3.Distance(transform.Position, camera.Transform.Position));
    }

    /// <summary>
    /// The clip, over every track of the director's timeline, whose start is the first after
    /// <paramref name="fromTime"/> (with <paramref name="closestTime"/> off: the last start);
    /// ties go to the first found in track and clip order. None when no clip starts later.
    /// </summary>
    public static Clip? GetNextClipInTimeline(Director? director, double fromTime, bool closestTime = true)
    {
        var timeline = director.IsLive() ? director.Instance?.Timeline ?? director.Timeline : null;
        Clip? found = null;
        foreach (var clip in timeline?.Tracks.SelectMany(t => t.Clips) ?? Enumerable.Empty<Clip>())
        {
            if (clip.Start > fromTime && (found is null || (closestTime ? clip.Start < found.Start : clip.Start > found.Start)))
            {
                found = clip;
            }
        }

        return found;
    }

    // Reinterpreted in place: the flag helpers run every step, and converting through object boxes.
    private static ulong ToBits<T>(T value)
        where T : struct, Enum => Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, ushort>(ref value),
            4 => Unsafe.As<T, uint>(ref value),
            _ => Unsafe.As<T, ulong>(ref value),
        };

    private static T FromBits<T>(ulong bits)
        where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1:
                var b = (byte)bits;
                return Unsafe.As<byte, T>(ref b);
            case 2:
                var s = (ushort)bits;
                return Unsafe.As<ushort, T>(ref s);
            case 4:
                var i = (uint)bits;
                return Unsafe.As<uint, T>(ref i);
            default:
                return Unsafe.As<ulong, T>(ref bits);
        }
    }
}
