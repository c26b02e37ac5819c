using System.Globalization;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A row of full-width pictures, one at a time: the player swipes the row left and right through a
/// drag handle over it, and when the finger lifts the row glides to the nearest picture. A label shows
/// the picture's number and the count. Slide p sits at p × (W + D/2) along the strip, W being the
/// strip's width and D what the canvas has beside it; the viewer lays the slides out itself.
/// </summary>
public sealed class GuiPanel_GalleryImageSwipe : GuiPanel
{
    private readonly List<GuiImgGallerySlide> slides = new();
    private float curSwipeNormPos;
    private int curSwipeStablePosIndex;
    private RectTransform? parentCanvasRectTrans;
    private RectTransform? swipeRectTrans;
    private float bordersDiffTotal;
    private int numImages;
    private float curSwipeWidth = -1f;
    private bool wired;

    /// <summary>The strip that holds the slides side by side; its rectangle is the swipe rectangle.</summary>
    public HorizontalLayoutGroup? HorizontalLayout { get; set; }

    /// <summary>The handle over the row that turns a swipe into a wanted position.</summary>
    public GuiDragAndDropElementBase? DragHandler { get; set; }

    public float stableAdjustmentSpeed { get; set; } = 10f;

    public GuiImgGallerySlide? SlidePrefab { get; set; }

    public TextLabel? Label_SlideNumber { get; set; }

    public int NumImages => numImages;

    /// <summary>The slide nearest the strip's place.</summary>
    public int CurrentSlide => curSwipeStablePosIndex;

    public float CurSwipeNormPos => curSwipeNormPos;

    public IReadOnlyList<GuiImgGallerySlide> Slides => slides;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        if (wired)
        {
            return;
        }

        wired = true;
        if (DragHandler.IsLive())
        {
            // The handle only reads the swipe; the strip moves, sideways only.
            DragHandler.DontApply = true;
            DragHandler.DragLockY = true;
            if (DragHandler.DragMode == GuiDragAndDropElementBase.DragModeEnum.None)
            {
                DragHandler.DragMode = GuiDragAndDropElementBase.DragModeEnum.Move;
            }

            DragHandler.Init();
            DragHandler.AddDragBeginListener((_, _) =>
            {
                if (HorizontalLayout.IsLive())
                {
                    DragHandler.CalculateDragStartOffset(HorizontalLayout.Transform);
                }
            });
            DragHandler.AddDraggingListener((_, _) =>
            {
                if (HorizontalLayout.IsLive())
                {
                    HorizontalLayout.Transform.Position = DragHandler.WantedDragWorldPos;
                }
            });
        }

        parentCanvasRectTrans = ParentCanvas.IsLive() ? RectTransform.Of(ParentCanvas.Owner) : null;
        if (HorizontalLayout.IsLive())
        {
            swipeRectTrans = RectTransform.Of(HorizontalLayout.Owner);

            // The strip is laid out here, slide by slide, not by the layout group.
            HorizontalLayout.Enabled = false;
        }
    }

    /// <summary>args: one <see cref="ImgSlideConfiguration"/> per slide, in order.</summary>
    public override void Configure(params object?[] args)
    {
        foreach (var slide in slides)
        {
            if (slide.IsLive())
            {
                slide.Owner.Destroy();
            }
        }

        slides.Clear();
        if (HorizontalLayout.IsLive())
        {
            foreach (var arg in args)
            {
                if (arg is ImgSlideConfiguration config && GuiManagement.Instantiate(SlidePrefab, HorizontalLayout.Transform) is { } slide)
                {
                    slide.Owner.SetActive(true);
                    slide.Configure(config);
                    slides.Add(slide);
                }
            }
        }

        numImages = slides.Count;
        curSwipeWidth = -1f;
    }

    /// <summary>Lays the strip out again and shows slide <paramref name="index"/> at once.</summary>
    public void GotoSlideInstant(int index)
    {
        RebuildLayout();
        curSwipeStablePosIndex = Math.Clamp(index, 0, Math.Max(0, numImages - 1));
        gotoSlidePosition(curSwipeStablePosIndex, lerp: false);
        UpdateLabel();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (CurStatus != StatusEnum.Active || swipeRectTrans is null || !swipeRectTrans.IsLive())
        {
            return;
        }

        if (swipeRectTrans.Width != curSwipeWidth)
        {
            // A new width (a resized window) keeps the slide on show.
            RebuildLayout();
            gotoSlidePosition(curSwipeStablePosIndex, lerp: false);
        }

        var step = SlideStep;
        var x = swipeRectTrans.AnchoredPosition.X;
        curSwipeNormPos = step > 0f ? -x / step : 0f;
        curSwipeStablePosIndex = Math.Clamp((int)MathF.Round(curSwipeNormPos, MidpointRounding.ToEven), 0, Math.Max(0, numImages - 1));

        if (DragHandler.IsLive() && DragHandler.IsDragging)
        {
            // The last slide must still be reachable, so the far stop is at slide N - 1.
            var delta = (Main.Instance?.InputManager as InputManagement)?.MouseViewportDeltaMove.X ?? Runtime.Input.PointerDelta.X;
            if ((delta < 0f && x < -step * (numImages - 1)) || (delta > 0f && x > 0f))
            {
                DragHandler.IsDragging = false;
            }
        }
        else
        {
            gotoSlidePosition(curSwipeStablePosIndex, lerp: true);
        }

        UpdateLabel();
    }

    private float StripWidth => swipeRectTrans?.Width ?? 0f;

    private float SlideStep => StripWidth + (bordersDiffTotal * 0.5f);

    private void RebuildLayout()
    {
        if (swipeRectTrans is null || !swipeRectTrans.IsLive())
        {
            return;
        }

        var width = swipeRectTrans.Width;
        bordersDiffTotal = parentCanvasRectTrans is { } canvas && canvas.IsLive() ? canvas.Width - width : 0f;
        var step = width + (bordersDiffTotal * 0.5f);
        for (var i = 0; i < slides.Count; i++)
        {
            if (!slides[i].IsLive())
            {
                continue;
            }

            var rect = RectTransform.Of(slides[i].Owner);
            rect.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            rect.AnchorMax = new System.Numerics.Vector2(0f, 1f);
            rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
            rect.SizeDelta = new System.Numerics.Vector2(width, 0f);
            rect.AnchoredPosition = new System.Numerics.Vector2(i * step, 0f);
        }

        curSwipeWidth = width;
    }

    /// <summary>Moves the strip to slide <paramref name="p"/>, at once or a share of the way (unscaled frame time × speed, at most all of it).</summary>
    private void gotoSlidePosition(int p, bool lerp)
    {
        if (swipeRectTrans is null || !swipeRectTrans.IsLive())
        {
            return;
        }

        var target = -(StripWidth * p) - (bordersDiffTotal * p * 0.5f);
        var position = swipeRectTrans.AnchoredPosition;
        var factor = lerp ? Math.Min(1f, Runtime.Time.UnscaledDelta * stableAdjustmentSpeed) : 1f;
        swipeRectTrans.AnchoredPosition = position with { X = position.X + ((target - position.X) * factor) };
    }

    private void UpdateLabel()
    {
        if (Label_SlideNumber.IsLive())
        {
            Label_SlideNumber.Text = numImages == 0 ? string.Empty
                : (curSwipeStablePosIndex + 1).ToString(CultureInfo.InvariantCulture) + " / " + numImages.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A picture of the gallery with its subtitle.</summary>
    public sealed record ImgSlideConfiguration(Sprite? ImgSprite, string Subtitle);
}
