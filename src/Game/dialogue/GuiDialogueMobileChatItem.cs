using Sipario.Engine.Animation;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// One chat bubble: its text, the look of its template (whose line it is) and an optional
/// picture. A bubble that shows itself as a new message tells its listeners, once, when its
/// show time (<see cref="AnimDuration"/> seconds of game time) is over.
/// </summary>
public class GuiDialogueMobileChatItem : Component
{
    private readonly List<EventHandler> animFinished = new();
    private int curTemplateIndex;
    private double showStartTime = -1;

    /// <summary>The look of one template: its bubble shape and text colour.</summary>
    public sealed class TemplateConfiguration
    {
        /// <summary>The bubble shape; the text is placed over the shape shown.</summary>
        public Image? Img_Background { get; set; }

        public Color Color_Text { get; set; } = Color.Black;
    }

    public TextLabel? Text { get; set; }

    public List<TemplateConfiguration> Templates { get; set; } = new();

    /// <summary>Seconds of game time a new message takes to show.</summary>
    public float AnimDuration { get; set; } = 2f;

    /// <summary>Seconds of the fade-in of a new message, when the bubble has a canvas group.</summary>
    public float FadeDuration { get; set; } = 0.3f;

    /// <summary>Picture attached to the message; shown only when one is given.</summary>
    public Image? Img { get; set; }

    /// <summary>Room above and below the text inside the bubble.</summary>
    public float VerticalPadding { get; set; } = 44f;

    /// <summary>How much narrower and lower than its bubble shape the text is.</summary>
    public System.Numerics.Vector2 TextPadding { get; set; } = new(48f, 36f);

    public bool IsShowing => showStartTime >= 0;

    /// <summary>Which template the bubble uses; out-of-range values use the nearest one.</summary>
    public int CurTemplateIndex
    {
        get => curTemplateIndex;
        set
        {
            curTemplateIndex = value;
            if (Templates.Count == 0)
            {
                return;
            }

            var chosen = Math.Clamp(value, 0, Templates.Count - 1);
            for (var i = 0; i < Templates.Count; i++)
            {
                if (OwnShape(Templates[i]) is { } background)
                {
                    background.Owner.SetActive(i == chosen);
                }
            }

            var template = Templates[chosen];
            if (Text is { } text && text.IsLive())
            {
                text.Color = template.Color_Text;
                if (OwnShape(template) is { } shape)
                {
                    // The text takes the shape's place, inset by the padding.
                    var from = shape.RectTransform;
                    var to = text.RectTransform;
                    to.AnchorMin = from.AnchorMin;
                    to.AnchorMax = from.AnchorMax;
                    to.Pivot = from.Pivot;
                    to.SizeDelta = from.SizeDelta - TextPadding;
                    to.AnchoredPosition = from.AnchoredPosition;
                }
            }
        }
    }

    public void SetText(int templateIndex, string text, Sprite? sprite = null)
    {
        if (Img is { } img && img.IsLive())
        {
            img.Sprite = sprite;
            img.Owner.SetActive(sprite is not null);
        }

        CurTemplateIndex = templateIndex;
        if (Text is { } label && label.IsLive())
        {
            label.Text = (text ?? string.Empty).RemoveIllegalCharacters();
            UiLayout.RebuildNow(RectTransform.Of(Owner));
            FitHeight(label);
        }

        UiLayout.RebuildNow(RectTransform.Of(Owner));
    }

    /// <summary>Shows the bubble at once, or as a new message whose show time then runs.</summary>
    public void PlayShowAnim(bool skipTransition)
    {
        var animator = Owner.GetComponent<AnimationStateMachine>();
        var group = Owner.GetComponent<CanvasGroup>();
        if (skipTransition)
        {
            animator?.SetTrigger("Visible");
            if (group is not null)
            {
                group.Alpha = 1f;
            }

            return;
        }

        animator?.SetTrigger("Show");
        if (group is not null && FadeDuration > 0f)
        {
            group.Alpha = 0f;
        }

        showStartTime = Runtime.Time.Now;
    }

    /// <summary>One-shot listener called when the show time of a new message is over.</summary>
    public void AddListener_AnimFinished(EventHandler callBack) => animFinished.Add(callBack);

    protected override void OnFrame()
    {
        if (showStartTime < 0)
        {
            return;
        }

        var elapsed = Runtime.Time.Now - showStartTime;
        if (Owner.GetComponent<CanvasGroup>() is { } group && FadeDuration > 0f)
        {
            group.Alpha = (float)Math.Clamp(elapsed / FadeDuration, 0, 1);
        }

        if (elapsed < AnimDuration)
        {
            return;
        }

        showStartTime = -1;
        var calls = animFinished.ToArray();
        animFinished.Clear();
        foreach (var call in calls)
        {
            call(this, EventArgs.Empty);
        }
    }

    // A copied bubble's templates may still name the shapes of the bubble it was copied from:
    // the shape at the same place under this bubble is the one meant.
    private Image? OwnShape(TemplateConfiguration template)
    {
        if (template.Img_Background is not { } shape || !shape.IsLive())
        {
            return null;
        }

        if (shape.Transform == Transform || shape.Transform.IsChildOf(Transform))
        {
            return shape;
        }

        var path = new List<string>();
        for (var t = shape.Transform; t is not null && t.Owner.GetComponent<GuiDialogueMobileChatItem>() is null; t = t.Parent)
        {
            path.Insert(0, t.Owner.Name);
        }

        return Owner.Find(string.Join("/", path))?.GetComponent<Image>();
    }

    // The bubble is as tall as its text (and picture), so the list can stack bubbles of any length.
    private void FitHeight(TextLabel label)
    {
        if (Owner.GetComponent<LayoutElement>() is not { } element)
        {
            return;
        }

        var height = label.GetPreferredSize(1) + VerticalPadding;
        if (Img is { } img && img.IsLive() && img.Owner.ActiveSelf)
        {
            height += img.RectTransform.Height;
        }

        element.PreferredHeight = height;
    }
}
