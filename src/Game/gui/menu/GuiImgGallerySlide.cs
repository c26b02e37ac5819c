/*
 * Fills one gallery picture and its subtitle from the configuration passed to Configure; any other
 * argument leaves the slide as it was.
 */
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>One full-width picture of the gallery viewer, with its subtitle.</summary>
public sealed class GuiImgGallerySlide : GuiComponent
{
    public Image? Img { get; set; }

    public TextLabel? Label_SubTitle { get; set; }

    /// <summary>args[0] is a <see cref="GuiPanel_GalleryImageSwipe.ImgSlideConfiguration"/>.</summary>
    public override void Configure(params object?[] args)
    {
        if (args.Length == 0 || args[0] is not GuiPanel_GalleryImageSwipe.ImgSlideConfiguration config)
        {
            return;
        }

        if (Label_SubTitle.IsLive())
        {
            Label_SubTitle.Text = config.Subtitle ?? string.Empty;
        }

        if (Img.IsLive())
        {
            // The image is switched on here too, so a slide whose image starts out disabled still
            // shows its picture.
            Img.Sprite = config.ImgSprite;
            Img.Enabled = true;
        }
    }
}
