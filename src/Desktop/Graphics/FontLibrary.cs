using FontStashSharp;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Text;
using TextStyle = Sipario.Engine.Rendering.TextStyle;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// The UI font in its four faces, loaded once and shared by text drawing and text measuring so
/// that laid-out text lands where it is drawn. Every file is checked before the rasteriser
/// reads it (a damaged font could crash it). A face that is missing or damaged falls back to
/// the regular one, and a missing or damaged regular face to the first good other face: text
/// then looks bolder or slanted, it does not vanish. Each bad file costs one log line.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string RegularPath = "fonts/DejaVuSans.ttf";

    private static readonly (TextStyle Style, string Path)[] Faces =
    {
        (TextStyle.Bold, "fonts/DejaVuSans-Bold.ttf"),
        (TextStyle.Italic, "fonts/DejaVuSans-Oblique.ttf"),
        (TextStyle.Bold | TextStyle.Italic, "fonts/DejaVuSans-BoldOblique.ttf"),
    };

    private readonly Dictionary<TextStyle, FontSystem> faces = new();
    private readonly FontSystem? regular;

    /// <param name="resolve">Turns a content path into a file path.</param>
    public FontLibrary(Func<string, string?> resolve, Log log)
    {
        var regularBytes = Read(resolve(RegularPath), out var regularProblem);
        var others = Faces.Select(face => new FaceFile(face.Style, face.Path, Read(resolve(face.Path), out var problem), problem)).ToList();
        var fallback = regularBytes is not null ? null : others.FirstOrDefault(o => o.Bytes is not null);
        if (regularProblem is not null)
        {
            log.Error(fallback is null
                ? $"Font file '{RegularPath}' {regularProblem}: text is not drawn."
                : $"Font file '{RegularPath}' {regularProblem}: text is drawn in '{fallback.Path}' instead.");
        }

        var regularFace = regularBytes ?? fallback?.Bytes;
        if (regularFace is null)
        {
            return;
        }

        regular = Make(regularFace);
        faces[TextStyle.Normal] = regular;
        foreach (var other in others)
        {
            if (other.Problem is not null && regularBytes is not null)
            {
                log.Error($"Font file '{other.Path}' {other.Problem}: its text is drawn in the regular face.");
            }

            faces[other.Style] = other.Bytes is null || ReferenceEquals(other.Bytes, regularFace) ? regular : Make(other.Bytes);
        }
    }

    /// <summary>False when not even one face could be read: no text is drawn.</summary>
    public bool HasFonts => regular is not null;

    public FontSystem? For(TextStyle style) =>
        faces.TryGetValue(style & (TextStyle.Bold | TextStyle.Italic), out var face) ? face : regular;

    public void Dispose()
    {
        foreach (var face in faces.Values.Distinct())
        {
            face.Dispose();
        }
    }

    private static FontSystem Make(byte[] bytes)
    {
        var system = new FontSystem();
        system.AddFont(bytes);
        return system;
    }

    /// <summary>The font's bytes once they are known to be safe to rasterise; otherwise null and why.</summary>
    private static byte[]? Read(string? file, out string? problem)
    {
        problem = null;
        if (file is null || !File.Exists(file))
        {
            problem = "is missing";
            return null;
        }

        var bytes = File.ReadAllBytes(file);
        if (FontFile.Check(bytes) is { } wrong)
        {
            problem = "cannot be used (" + wrong + ")";
            return null;
        }

        return bytes;
    }

    private sealed record FaceFile(TextStyle Style, string Path, byte[]? Bytes, string? Problem);
}
