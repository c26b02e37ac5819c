namespace Sipario.Engine.Rendering;

/// <summary>
/// A PNG image known by its content-relative path and pixel size. The engine never decodes
/// pixels; a host loads the file into a texture the first time it draws it.
/// </summary>
public sealed class ImageAsset
{
    public ImageAsset(string path, string fullPath, int width, int height)
    {
        Path = path;
        FullPath = fullPath;
        Width = width;
        Height = height;
    }

    /// <summary>Path relative to the content root, with forward slashes.</summary>
    public string Path { get; }

    /// <summary>Path on disk.</summary>
    public string FullPath { get; }

    public int Width { get; }

    public int Height { get; }

    public override string ToString() => Path;
}
