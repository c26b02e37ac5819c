using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The colour cover over the game picture: fades paint it, commands and blenders colour it. The
/// cover is shown only while its alpha is above <see cref="ShownAlpha"/>.
/// </summary>
public sealed class CameraEffectsManagement : Component
{
    public const float ShownAlpha = 0.01f;

    private Color curColor = Color.Black;

    public FadeCover? Img_Fade { get; set; }

    /// <summary>The last colour set.</summary>
    public Color CurColor => curColor;

    /// <summary>Colours the cover; unless <paramref name="modifyAlpha"/>, it is made opaque.</summary>
    public void SetBgColor(Color color, bool modifyAlpha = false)
    {
        curColor = color;
        if (Img_Fade.IsLive())
        {
            Img_Fade.Color = modifyAlpha ? color : color.WithAlpha(1f);
        }
    }

    public void SetAlpha(float a)
    {
        if (Img_Fade.IsLive())
        {
            Img_Fade.Color = Img_Fade.Color.WithAlpha(a);
        }
    }

    public float GetAlpha() => Img_Fade.IsLive() ? Img_Fade.Color.A : 0f;

    /// <summary>Kept for callers that lift the cover's colour; the cover has no lift.</summary>
    public void SetLift(float val) => _ = val;
}
