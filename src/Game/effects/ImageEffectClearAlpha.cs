using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// On a camera's object: the camera's image is drawn off the screen and copied to the screen
/// through <see cref="mat"/>, a full-screen pass, while this is enabled. The material says which
/// channels the copy clears (alpha unless set otherwise); the rest of the image is copied unchanged.
/// Without a material the camera draws straight to the screen.
/// </summary>
public sealed class ImageEffectClearAlpha : Component, ICameraImagePass
{
    public ImageMaterial? mat { get; set; }

    ImageMaterial? ICameraImagePass.Material => mat;
}
