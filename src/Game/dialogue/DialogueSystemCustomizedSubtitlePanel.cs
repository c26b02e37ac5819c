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
    private float? authoredNameSize;
    private float? authoredHeight;
    private Color? authoredTextColor;
    private float? conversationFontSize;
    private double revealStart;
    private bool revealing;
    private PlayerSettings? subscribedSettings;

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

    /// <summary>Offset from the speaking character's position to the point the panel's lower edge is centred on, in world units.</summary>
    public System.Numerics.Vector3 SpeakerOffset { get; set; } = new(0f, 3f, 0f);

    /// <summary>Reference pixels a panel that follows the speaker keeps from the picture's edges.</summary>
    public float ScreenMargin { get; set; } = 32f;

    /// <summary>Reveals each line letter by letter at the player's text speed, on game time.</summary>
    public bool RevealLetters { get; set; }

    /// <summary>Whether the player's text size scales this panel's text; off for title cards already drawn large.</summary>
    public bool FollowsTextSize { get; set; } = true;

    /// <summary>The panel grows taller than authored when the line needs it, so a wrapped line never overflows.</summary>
    public bool GrowWithText { get; set; } = true;

    /// <summary>Whether the line shown is still being revealed.</summary>
    public bool IsRevealing => revealing;

    /// <summary>Letters of the line shown so far (all of them once the reveal is over).</summary>
    public int RevealedLetters => SubtitleText is { } label ? (revealing ? Math.Max(0, label.MaxVisibleCharacters) : label.CharacterCount) : 0;

    /// <summary>Shows the rest of the line being revealed at once.</summary>
    public void RevealAll()
    {
        revealing = false;
        if (SubtitleText is not null)
        {
            SubtitleText.MaxVisibleCharacters = -1;
        }
    }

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
        conversationFontSize = fontSize > 0 ? fontSize : null;
        FontSize = 0;
        Refresh();
    }

    public override void ShowSubtitle(Engine.Dialogue.Subtitle subtitle)
    {
        revealing = RevealLetters && float.IsFinite(PlayerSettings.Of(Runtime).RevealSpeedFactor);
        revealStart = Runtime.Time.Now;
        if (SubtitleText is not null)
        {
            SubtitleText.MaxVisibleCharacters = revealing ? 0 : -1;
        }

        base.ShowSubtitle(subtitle);
        if (FollowSpeaker)
        {
            PlaceOver(SpeakerAnchor(subtitle.Speaker) is { } anchor ? anchor.Position + SpeakerOffset : null, subtitle);
        }
    }

    public override void HideSubtitle()
    {
        RevealAll();
        base.HideSubtitle();
    }

    /// <summary>Letters appear at the player's text speed; game time stops them while the game is paused.</summary>
    protected override void OnFrame()
    {
        if (!revealing || SubtitleText is not { } label)
        {
            return;
        }

        var speed = PlayerSettings.NormalLettersPerSecond * PlayerSettings.Of(Runtime).RevealSpeedFactor;
        var shown = float.IsFinite(speed) ? (int)Math.Floor((Runtime.Time.Now - revealStart) * speed) : int.MaxValue;
        if (shown >= label.CharacterCount)
        {
            RevealAll();
        }
        else if (shown > label.MaxVisibleCharacters)
        {
            label.MaxVisibleCharacters = shown;
        }
    }

    protected override void OnEnabled() => Follow(PlayerSettings.Of(Runtime));

    protected override void OnDisabled() => Follow(null);

    /// <summary>The camera and the people may move while a line shows: the panel keeps its place over them.</summary>
    protected override void OnLateFrame()
    {
        if (FollowSpeaker && IsVisible && CurrentSubtitle is { } subtitle)
        {
            PlaceOver(SpeakerAnchor(subtitle.Speaker) is { } anchor ? anchor.Position + SpeakerOffset : null, subtitle);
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

        ApplyTextSize();

        if (PortraitImage is not null)
        {
            var path = PortraitPath();
            PortraitImage.Sprite = path.Length > 0 ? PortraitCache.Get(Runtime, path) : null;
            PortraitImage.Owner.SetActive(PortraitImage.Sprite is not null);
        }
    }

    /// <summary>
    /// The player's text size scales the line (and the speaker's name); the panel then takes the
    /// height the wrapped line needs, never less than authored, so no size makes the text overflow.
    /// Only a text box that stretches with the panel can be grown this way; another keeps its size.
    /// </summary>
    private void ApplyTextSize()
    {
        var scale = FollowsTextSize ? PlayerSettings.Of(Runtime).TextScale : 1f;
        if (SubtitleText is { } label)
        {
            authoredFontSize ??= label.FontSize;
            label.FontSize = (conversationFontSize ?? authoredFontSize.Value) * scale;
        }

        if (SpeakerNameText is { } name)
        {
            authoredNameSize ??= name.FontSize;
            name.FontSize = authoredNameSize.Value * scale;
        }

        if (!GrowWithText || SubtitleText is not { } text || Owner is null)
        {
            return;
        }

        var textRect = RectTransform.Of(text.Owner);
        if (textRect.AnchorMin.Y == textRect.AnchorMax.Y || !ReferenceEquals(textRect.ParentRectTransform, RectTransform.Of(Owner)))
        {
            return;
        }

        var rect = RectTransform.Of(Owner);
        authoredHeight ??= rect.SizeDelta.Y;
        if (rect.SizeDelta.Y != authoredHeight.Value)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = authoredHeight.Value };
        }

        // At the authored height the box is what it was written to be; a longer line adds what it lacks.
        var lacking = MathF.Ceiling(text.GetPreferredSize(1) - textRect.Size.Y);
        if (lacking > 0f)
        {
            rect.SizeDelta = rect.SizeDelta with { Y = authoredHeight.Value + lacking };
        }
    }

    private void Follow(PlayerSettings? settings)
    {
        if (subscribedSettings is not null)
        {
            subscribedSettings.Changed -= OnSettingsChanged;
        }

        subscribedSettings = settings;
        if (settings is not null)
        {
            settings.Changed += OnSettingsChanged;
        }
    }

    private void OnSettingsChanged() => Refresh();

    /// <summary>
    /// Puts the panel with its lower edge over the speaker's head, inside the picture by
    /// <see cref="ScreenMargin"/>. When that would cover the speaker's or the listener's face (a
    /// close camera, a head near the top), the panel goes to the bottom of the picture, then to
    /// its top, and takes the first place that leaves both faces free. A line with no one to
    /// follow (the narrator) goes to the bottom or the top, clear of the faces of everyone shown.
    /// </summary>
    private void PlaceOver(System.Numerics.Vector3? speakerPoint, Engine.Dialogue.Subtitle subtitle)
    {
        if (Owner.GetComponentInParent<Canvas>() is not { IsScreenSpace: true })
        {
            if (speakerPoint is { } world)
            {
                Transform.Position = world;
            }

            return;
        }

        var camera = (Main.Instance?.CameraManager as CameraManagement)?.GameCamera?.CameraObj;
        var viewport = Letterbox.Fit(Runtime.Input.WindowSize);
        var scale = viewport.Height / Letterbox.ReferenceSize.Y;
        if (camera is null || !camera.IsLive() || scale <= 0f)
        {
            return;
        }

        var projection = camera.GetProjection(viewport);
        var screen = new System.Numerics.Vector2(viewport.X + (viewport.Width / 2f), viewport.Y);
        if (speakerPoint is { } point && !projection.TryProject(point, out screen))
        {
            return;
        }

        System.Numerics.Vector2 ToReference(System.Numerics.Vector2 window) => new((window.X - viewport.X) / scale, (window.Y - viewport.Y) / scale);
        var faces = new List<RectF>(2);
        AddFace(faces, SpeakerCharacter(subtitle.Speaker), projection, ToReference);
        AddFace(faces, SpeakerCharacter(subtitle.Listener), projection, ToReference);
        if (speakerPoint is null && EntityManagement.CurrentRegistry is { } registry)
        {
            // The narrator speaks over the scene: everyone in it keeps a free face.
            foreach (var character in registry.Characters)
            {
                if (character.IsLive() && character.Owner.ActiveInHierarchy)
                {
                    AddFace(faces, character, projection, ToReference);
                }
            }
        }

        var rect = RectTransform.Of(Owner);
        var half = rect.SizeDelta / 2f;
        var over = ToReference(screen);
        var candidates = speakerPoint is null
            ? new[] { new System.Numerics.Vector2(over.X, 0f), new System.Numerics.Vector2(over.X, float.MaxValue) }
            : new[]
            {
                new System.Numerics.Vector2(over.X, over.Y + half.Y),
                new System.Numerics.Vector2(over.X, 0f),
                new System.Numerics.Vector2(over.X, float.MaxValue),
            };

        var best = Inside(candidates[0], half);
        var bestCover = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var centre = Inside(candidate, half);
            var box = new RectF(centre.X - half.X, centre.Y - half.Y, 2f * half.X, 2f * half.Y);
            var cover = faces.Sum(f => OverlapArea(f, box));
            if (cover < bestCover)
            {
                best = centre;
                bestCover = cover;
            }

            if (cover <= 0f)
            {
                break;
            }
        }

        rect.AnchoredPosition = best;
    }

    /// <summary>The centre clamped so the panel stays inside the picture by the margin.</summary>
    private System.Numerics.Vector2 Inside(System.Numerics.Vector2 centre, System.Numerics.Vector2 half)
    {
        var picture = Letterbox.ReferenceSize;
        var margin = Math.Max(0f, ScreenMargin);
        var low = half + new System.Numerics.Vector2(margin);
        var high = System.Numerics.Vector2.Max(low, picture - half - new System.Numerics.Vector2(margin));
        return System.Numerics.Vector2.Clamp(centre, low, high);
    }

    /// <summary>The top of a character's body box, a little widened: where the face is, in reference pixels.</summary>
    private static void AddFace(List<RectF> faces, Character? character, CameraProjection projection, Func<System.Numerics.Vector2, System.Numerics.Vector2> toReference)
    {
        if (character?.MainCollider is not { } collider || !collider.IsLive())
        {
            return;
        }

        var body = collider.Bounds;
        var z = character.Transform.Position.Z;
        var low = new System.Numerics.Vector3(body.X - 0.4f, body.YMax - (0.3f * body.Height), z);
        var high = new System.Numerics.Vector3(body.XMax + 0.4f, body.YMax + 0.15f, z);
        if (projection.TryProject(low, out var a) && projection.TryProject(high, out var b))
        {
            var p = toReference(a);
            var q = toReference(b);
            faces.Add(new RectF(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Abs(q.X - p.X), MathF.Abs(q.Y - p.Y)));
        }
    }

    private static float OverlapArea(RectF a, RectF b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private string PortraitPath()
    {
        if (ShownPortrait.Length > 0 || PortraitPathPattern.Length == 0 || CurrentSubtitle?.Speaker is not { } speaker)
        {
            return ShownPortrait;
        }

        return PortraitPathPattern.Replace("{0}", speaker.Name.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>The transform of the character whose name is the actor's name.</summary>
    private static Transform? SpeakerAnchor(Engine.Dialogue.Actor? actor) => SpeakerCharacter(actor)?.Transform;

    private static Character? SpeakerCharacter(Engine.Dialogue.Actor? actor)
    {
        if (actor is null || !Enum.TryParse<EntityManagement_Characters.CharactersNameEnum>(actor.Name, out var name))
        {
            return null;
        }

        var character = Main.Instance?.GameManager.EntityManager?.Characters?.GetCharacter((int)name);
        return character is Character found && found.Owner.IsLive() ? found : null;
    }
}
