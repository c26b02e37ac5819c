using Sipario.Engine.Rendering;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>An icon in a bubble over a character (a question mark, an exclamation...), picked by index.</summary>
public class PopUpIcon : PopUpBase
{
    /// <summary>The bubble behind the icon.</summary>
    public Image? Bubble { get; set; }

    /// <summary>The icons <see cref="SetIcon"/> chooses from, by index.</summary>
    public Sprite[] SourceSpriteIcons { get; set; } = Array.Empty<Sprite>();

    /// <summary>The image that shows the chosen icon.</summary>
    public Image? CurSpriteRenderer { get; set; }

    /// <summary>Shows the icon at <paramref name="iconIndex"/>, then arms the pop-up as <see cref="PopUpBase.set"/> does.</summary>
    public virtual void SetIcon(int iconIndex, float lifeDuration = -1f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true)
    {
        // The image changes even when the rest of the call is ignored for a pop-up already showing.
        if (CurSpriteRenderer is not null)
        {
            if (iconIndex >= 0 && iconIndex < SourceSpriteIcons.Length)
            {
                CurSpriteRenderer.Sprite = SourceSpriteIcons[iconIndex];
            }
            else
            {
                Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene", Owner.Path, $"pop-up icon {iconIndex} asked for, but there are {SourceSpriteIcons.Length}: the icon stays as it was");
            }
        }

        set(lifeDuration, restartIfPlaying, hideOnClick, clickCallback, showAlso);
    }
}
