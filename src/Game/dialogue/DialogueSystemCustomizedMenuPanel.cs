using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Scene;
using Sipario.Engine.Text;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A response menu with two layouts: a single response sits beside the player's portrait with its
/// text to the left; several responses stretch across the panel under a central portrait.
/// </summary>
public class DialogueSystemCustomizedMenuPanel : MenuPanel
{
    /// <summary>Preferred width that makes the first of several buttons take all the room the layout allows.</summary>
    public const float StretchedWidth = 99999f;

    public int TotalResponses { get; private set; }

    /// <summary>The player's portrait beside a single response; optional.</summary>
    public Image? PlayerPortraitImage { get; set; }

    /// <summary>The portrait shown above several responses; its object is switched with the layout.</summary>
    public Image? Img_CentralPortrait { get; set; }

    public SceneObject? HorizontalSpacer_Left { get; set; }

    public SceneObject? HorizontalSpacer_Right { get; set; }

    public override void SetResponseButtons(IReadOnlyList<Response> responses, DialogueUI target)
    {
        TotalResponses = responses.Count;
        base.SetResponseButtons(responses, target);
    }

    public override void SetResponseButton(ResponseButton button, Response response, DialogueUI target, int buttonNumber)
    {
        base.SetResponseButton(button, response, target, buttonNumber);
        var label = button.Owner.GetComponentInChildren<TextLabel>();
        if (label is not null)
        {
            label.Text = response.Text;
        }

        if (button.Owner.GetComponent<Button>() is { } uiButton)
        {
            uiButton.Clicked.Add(button.Click);
        }

        if (buttonNumber != 0)
        {
            return;
        }

        var single = TotalResponses == 1;
        if (PlayerPortraitImage is not null)
        {
            if (label is not null)
            {
                label.Alignment = single ? HorizontalTextAlignment.Left : HorizontalTextAlignment.Center;
                label.VerticalAlignment = VerticalTextAlignment.Middle;
            }

            if (PlayerPortrait.Length > 0)
            {
                PlayerPortraitImage.Sprite = PortraitCache.Get(Runtime, PlayerPortrait);
            }

            PlayerPortraitImage.Owner.SetActive(single);
            var portraitLayout = PlayerPortraitImage.Owner.GetComponent<LayoutElement>() ?? PlayerPortraitImage.Owner.AddComponent<LayoutElement>();
            portraitLayout.IgnoreLayout = !single;
            if (Img_CentralPortrait is not null)
            {
                Img_CentralPortrait.Sprite = PlayerPortraitImage.Sprite;
                Img_CentralPortrait.Owner.SetActive(!single);
            }
        }

        if (button.Owner.GetComponent<LayoutElement>() is { } layout)
        {
            layout.PreferredWidth = TotalResponses >= 2 ? StretchedWidth : 0f;
        }
    }
}
