using System.Numerics;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A speech balloon over a character with one line of a conversation. The balloon fits the
/// line (up to <see cref="MaxTextWidth"/>, then wraps) and slides sideways to stay inside the
/// picture when its character stands near the edge.
/// </summary>
public class PopUpBark : PopUpBase
{
    private readonly Vector3[] corners = new Vector3[4];
    private float slide;

    /// <summary>The text of the line.</summary>
    public TextLabel? Label { get; set; }

    /// <summary>The balloon behind the text, sized to it; the text fills it less <see cref="BalloonPadding"/>. Optional.</summary>
    public RectTransform? Balloon { get; set; }

    /// <summary>Space between the text and the balloon's edge on each side, in canvas units.</summary>
    public Vector2 BalloonPadding { get; set; } = new(36f, 26f);

    /// <summary>Widest line before the text wraps, in canvas units.</summary>
    public float MaxTextWidth { get; set; } = 620f;

    public bool KeepInsidePicture { get; set; } = true;

    /// <summary>Least distance between the balloon and the picture's edge, in window pixels.</summary>
    public float PictureMargin { get; set; } = 8f;

    /// <summary>
    /// Shows entry <paramref name="dialogueEntryId"/> of <paramref name="conversationName"/> in the
    /// current language, then arms the pop-up as <see cref="PopUpBase.set"/> does.
    /// </summary>
    public virtual void SetBark(string conversationName, int dialogueEntryId, float lifeDuration = -1f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true)
    {
        var text = GuiManagement.Current?.Dialogue_GetConversationText(conversationName, dialogueEntryId) ?? string.Empty;
        SetText(text);
        set(lifeDuration, restartIfPlaying, hideOnClick, clickCallback, showAlso);
    }

    /// <summary>Puts the text in the label and fits the balloon around it.</summary>
    public void SetText(string text)
    {
        if (Label is null)
        {
            return;
        }

        Label.Text = text;
        if (Balloon is null)
        {
            return;
        }

        Label.WordWrap = false;
        var width = MathF.Min(Label.GetPreferredSize(0), MaxTextWidth);
        Label.WordWrap = true;
        Balloon.SetSize(0, width + (2f * BalloonPadding.X));
        Balloon.SyncSubtree();
        var height = Label.GetPreferredSize(1);
        Balloon.SetSize(1, height + (2f * BalloonPadding.Y));
        Balloon.SyncSubtree();
        Label.RefreshLayout();
    }

    protected override void OnLateFrame()
    {
        base.OnLateFrame();
        if (KeepInsidePicture && IsShowing && Balloon is not null)
        {
            KeepBalloonInside(Balloon);
        }
    }

    /// <summary>Slides the balloon along its own x so that its left and right edges are inside the letterboxed picture.</summary>
    private void KeepBalloonInside(RectTransform balloon)
    {
        var canvas = balloon.Owner.GetComponentInParent<Canvas>();
        if (canvas is null || canvas.IsScreenSpace)
        {
            return;
        }

        // Measured from the rest position each frame, so the balloon comes back as its character walks in.
        Unslide(balloon);
        var view = canvas.CurrentView;
        balloon.GetWorldCorners(corners);
        if (!view.TryToWindow(corners[0], out var left) || !view.TryToWindow(corners[1], out var right))
        {
            return;
        }

        var pixels = right.X - left.X;
        if (pixels <= 1f)
        {
            return;
        }

        var unitsPerPixel = balloon.Width / pixels;
        var min = view.Viewport.X + PictureMargin;
        var max = view.Viewport.X + view.Viewport.Width - PictureMargin;
        var shift = 0f;
        if (right.X - left.X > max - min)
        {
            shift = ((min + max) / 2f) - ((left.X + right.X) / 2f);
        }
        else if (left.X < min)
        {
            shift = min - left.X;
        }
        else if (right.X > max)
        {
            shift = max - right.X;
        }

        if (MathF.Abs(shift) < 0.5f)
        {
            return;
        }

        slide = shift * unitsPerPixel;
        var p = balloon.AnchoredPosition;
        balloon.AnchoredPosition = new Vector2(p.X + slide, p.Y);
    }

    private void Unslide(RectTransform balloon)
    {
        if (slide != 0f)
        {
            var p = balloon.AnchoredPosition;
            balloon.AnchoredPosition = new Vector2(p.X - slide, p.Y);
            slide = 0f;
        }
    }

    /// <summary>The balloon is fitted from its rest position.</summary>
    public override void show()
    {
        if (Balloon is not null)
        {
            Unslide(Balloon);
        }

        base.show();
    }
}
