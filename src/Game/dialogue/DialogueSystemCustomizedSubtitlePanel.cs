using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A subtitle panel drawn with UI widgets whose text colour and size can be set for one
/// conversation; a conversation started without them shows the panel's own.
/// </summary>
public class DialogueSystemCustomizedSubtitlePanel : SubtitlePanel
{
    private float? authoredFontSize;
    private Color? authoredTextColor;

    /// <summary>Kept for the panel; nothing is drawn with it.</summary>
    public Color BgColor { get; private set; }

    /// <summary>The line's text widget.</summary>
    public TextLabel? SubtitleText { get; set; }

    public TextLabel? SpeakerNameText { get; set; }

    /// <summary>The speaker's portrait.</summary>
    public Image? PortraitImage { get; set; }

    /// <summary>
    /// Portrait path for speakers whose actor names none, with {0} for the actor name in lower
    /// case ("art/dialogue/portrait-{0}.png"); empty for no such portrait.
    /// </summary>
    public string PortraitPathPattern { get; set; } = "";

    /// <summary>
    /// Places the panel over the character named like the speaker: on a screen canvas (anchored at
    /// its bottom-left corner) at the point the game camera shows there, kept inside the picture;
    /// on a world canvas at the character's position. Without such a character the panel stays put.
    /// </summary>
    public bool FollowSpeaker { get; set; }

    /// <summary>Offset from the speaking character's position to the point the panel is placed at, in world units.</summary>
    public System.Numerics.Vector3 SpeakerOffset { get; set; } = new(0f, 3f, 0f);

    public void SetOriginalFontColor(Color color) => SetOriginalColor(color);

    public void SetBgColor(Color color) => BgColor = color;

    /// <summary>Sets this conversation's text colour, background colour and size, or goes back to the panel's own.</summary>
    public void ApplyConversationStyle(Color? fontColor, Color? bgColor, int fontSize)
    {
        if (fontColor is { } color)
        {
            SetOriginalFontColor(color);
        }
        else
        {
            ClearOriginalColor();
        }

        BgColor = bgColor ?? default;
        var label = SubtitleText;
        if (label is null)
        {
            FontSize = fontSize > 0 ? fontSize : 0;
            return;
        }

        authoredFontSize ??= label.FontSize;
        label.FontSize = fontSize > 0 ? fontSize : authoredFontSize.Value;
        FontSize = 0;
        Refresh();
    }

    public override void ShowSubtitle(Engine.Dialogue.Subtitle subtitle)
    {
        base.ShowSubtitle(subtitle);
        if (FollowSpeaker && SpeakerAnchor(subtitle) is { } anchor)
        {
            PlaceOver(anchor.Position + SpeakerOffset);
        }
    }

    protected override void Refresh()
    {
        base.Refresh();
        if (SubtitleText is not null)
        {
            // Without a colour for this conversation the label keeps the colour it was given.
            authoredTextColor ??= SubtitleText.Color;
            SubtitleText.Text = ShownText;
            SubtitleText.Color = HasOriginalColor ? OriginalColor : authoredTextColor.Value;
        }

        if (SpeakerNameText is not null)
        {
            SpeakerNameText.Text = ShownName;
        }

        if (PortraitImage is not null)
        {
            var path = PortraitPath();
            PortraitImage.Sprite = path.Length > 0 ? PortraitCache.Get(Runtime, path) : null;
            PortraitImage.Owner.SetActive(PortraitImage.Sprite is not null);
        }
    }

    private void PlaceOver(System.Numerics.Vector3 world)
    {
        if (Owner.GetComponentInParent<Canvas>() is not { IsScreenSpace: true })
        {
            Transform.Position = world;
            return;
        }

        var camera = (Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.CameraObj;
        var viewport = Letterbox.Fit(Runtime.Input.WindowSize);
        var scale = viewport.Height / Letterbox.ReferenceSize.Y;
        if (camera is null || !camera.IsLive() || scale <= 0f || !camera.GetProjection(viewport).TryProject(world, out var screen))
        {
            return;
        }

        var rect = RectTransform.Of(Owner);
        var point = new System.Numerics.Vector2((screen.X - viewport.X) / scale, (screen.Y - viewport.Y) / scale);
        var half = rect.SizeDelta / 2f;
        var picture = Letterbox.ReferenceSize;
        point.X = Math.Clamp(point.X, half.X, Math.Max(half.X, picture.X - half.X));
        point.Y = Math.Clamp(point.Y, half.Y, Math.Max(half.Y, picture.Y - half.Y));
        rect.AnchoredPosition = point;
    }

    private string PortraitPath()
    {
        if (ShownPortrait.Length > 0 || PortraitPathPattern.Length == 0 || CurrentSubtitle?.Speaker is not { } speaker)
        {
            return ShownPortrait;
        }

        return PortraitPathPattern.Replace("{0}", speaker.Name.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>The transform of the character whose name is the speaker's actor name.</summary>
    private static Transform? SpeakerAnchor(Engine.Dialogue.Subtitle subtitle)
    {
        if (subtitle.Speaker is not { } actor || !Enum.TryParse<EntityManagement_Characters.CharactersNameEnum>(actor.Name, out var name))
        {
            return null;
        }

        var character = Main.Instance?.GameManager.EntityManager?.Characters?.GetCharacter((int)name);
        return character is not null && character.Owner.IsLive() ? character.Transform : null;
    }
}
