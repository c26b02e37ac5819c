using FontStashSharp;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using TextStyle = Sipario.Engine.Rendering.TextStyle;

namespace Sipario.Desktop.Graphics;

/// <summary>
/// The UI font in its four faces, loaded once and shared by text drawing and text measuring so
/// that laid-out text lands where it is drawn. A face whose file is missing falls back to the
/// regular one (bold text then looks regular, it does not vanish).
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
        regular = Load(resolve(RegularPath), RegularPath, log);
        if (regular is null)
        {
            return;
        }

        faces[TextStyle.Normal] = regular;
        foreach (var (style, path) in Faces)
        {
            faces[style] = Load(resolve(path), path, log) ?? regular;
        }
    }

    /// <summary>False when not even the regular face could be read: no text is drawn.</summary>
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

    private static FontSystem? Load(string? file, string path, Log log)
    {
        if (file is null || !File.Exists(file))
        {
            log.Error($"Font file '{path}' is missing: {(path == RegularPath ? "text is not drawn" : "its text is drawn in the regular face")}.");
            return null;
        }

        var system = new FontSystem();
        system.AddFont(File.ReadAllBytes(file));
        return system;
    }
}
