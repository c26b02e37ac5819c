using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>
/// Shows one line: its rich text, the speaker's name and portrait, and whether it has the
/// focus. A saved base colour, when present, colours the text instead of the default colour.
/// What is shown is kept in plain properties; <see cref="Refresh"/> passes it to the labels set
/// here, and presentations override it to drive their own widgets.
/// </summary>
public class SubtitlePanel : Component
{
    /// <summary>Label of the line (rich-text markup kept as written); optional.</summary>
    public ScreenLabel? TextLabel { get; set; }

    public ScreenLabel? NameLabel { get; set; }

    /// <summary>Renderer of the portrait; optional.</summary>
    public SpriteRenderer? PortraitRenderer { get; set; }

    /// <summary>Text colour used when no base colour is saved.</summary>
    public Color DefaultTextColor { get; set; } = Color.White;

    public bool HasOriginalColor { get; private set; }

    public Color OriginalColor { get; private set; } = Color.White;

    /// <summary>Font size of the line; 0 keeps the label's own size.</summary>
    public float FontSize { get; set; }

    /// <summary>When set, showing and hiding switch this panel's object on and off.</summary>
    public bool ToggleObject { get; set; } = true;

    public Subtitle? CurrentSubtitle { get; private set; }

    public bool IsVisible { get; private set; }

    public bool HasFocus { get; private set; }

    public string ShownText { get; private set; } = "";

    public string ShownName { get; private set; } = "";

    /// <summary>Content path of the portrait shown; empty when none.</summary>
    public string ShownPortrait { get; private set; } = "";

    public Color TextColor => HasOriginalColor ? OriginalColor : DefaultTextColor;

    /// <summary>Saves a base colour for the line's text, used until it is cleared.</summary>
    public void SetOriginalColor(Color color)
    {
        HasOriginalColor = true;
        OriginalColor = color;
        Refresh();
    }

    public void ClearOriginalColor()
    {
        HasOriginalColor = false;
        Refresh();
    }

    public virtual void ShowSubtitle(Subtitle subtitle)
    {
        CurrentSubtitle = subtitle;
        ShownText = subtitle.Text;
        ShownName = subtitle.SpeakerName;
        ShownPortrait = subtitle.Portrait;
        SetVisible(true);
    }

    public virtual void HideSubtitle()
    {
        CurrentSubtitle = null;
        SetVisible(false);
    }

    public virtual void Focus()
    {
        HasFocus = true;
        Refresh();
    }

    public virtual void Unfocus()
    {
        HasFocus = false;
        Refresh();
    }

    /// <summary>Passes what is shown to the labels; presentations override it for their widgets.</summary>
    protected virtual void Refresh()
    {
        if (TextLabel is not null)
        {
            TextLabel.Text = ShownText;
            TextLabel.Color = TextColor;
            if (FontSize > 0)
            {
                TextLabel.FontSize = FontSize;
            }
        }

        if (NameLabel is not null)
        {
            NameLabel.Text = ShownName;
        }
    }

    protected void SetVisible(bool value)
    {
        IsVisible = value;
        if (ToggleObject && Owner is not null && Owner.ActiveSelf != value)
        {
            Owner.SetActive(value);
        }

        Refresh();
    }
}
