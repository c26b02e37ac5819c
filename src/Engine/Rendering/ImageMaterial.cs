namespace Sipario.Engine.Rendering;

/// <summary>Colour channels of a picture.</summary>
[Flags]
public enum ColorChannels
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
    Alpha = 8,
}

/// <summary>
/// How a camera's image is copied to the screen: the channels it clears are left out of the copy (a
/// cleared colour channel is 0, a cleared alpha fully opaque), every other channel is copied unchanged.
/// </summary>
public sealed class ImageMaterial
{
    public ColorChannels Clear { get; set; } = ColorChannels.Alpha;
}

/// <summary>
/// A component on a camera's object that has the camera's image drawn off the screen first and then
/// copied to the screen through <see cref="Material"/>, while the component is enabled.
/// </summary>
public interface ICameraImagePass
{
    /// <summary>The material of the copy; none leaves the camera drawing straight to the screen.</summary>
    ImageMaterial? Material { get; }
}
