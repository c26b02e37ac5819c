using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>A slide of an act's gallery on the act page: its picture once won, a lock before; a tap opens the viewer on it.</summary>
public sealed class RythmGameSlideThumb : Component
{
    private bool locked;

    public Button? Btn { get; set; }

    public Image? Img { get; set; }

    public Image? Img_Lock { get; set; }

    public int ActIndex { get; private set; } = -1;

    public int SlideIndex { get; private set; }

    public bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            if (Img_Lock.IsLive())
            {
                Img_Lock.Owner.SetActive(value);
            }

            if (Img.IsLive())
            {
                Img.Owner.SetActive(!value);
            }
        }
    }

    public void Init(GuiPanel_MainMenu_PageAtti page, int actIndex, int slideIndex, ImageAsset? image, bool isLocked)
    {
        ActIndex = actIndex;
        SlideIndex = slideIndex;
        if (Img.IsLive())
        {
            Img.Sprite = image is null ? null : new Sprite(image);
        }

        Locked = isLocked;
        MenuGameState.Register(Btn, () => page.OnSlideThumbClick(slideIndex));
    }
}
