using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>Two pictures at the same place: a new picture fades in over one second of game time while the old one fades out.</summary>
public sealed class ImageSwapManagement : Component
{
    public Image? Img0 { get; set; }

    public Image? Img1 { get; set; }

    /// <summary>Which image shows.</summary>
    public int CurImgIndex { get; private set; }

    /// <summary>The image fading in; -1 when idle.</summary>
    public int TransitioningToIndex { get; private set; } = -1;

    public void SetImage(Sprite sprite)
    {
        if (Img0 is null || Img1 is null)
        {
            return;
        }

        Img0.Owner.SetActive(true);
        Img1.Owner.SetActive(true);
        var target = CurImgIndex == 0 ? 1 : 0;
        var (incoming, outgoing) = Pair(target);
        incoming.Sprite = sprite;
        incoming.Color = new Color(1f, 1f, 1f, 0f);
        outgoing.Color = new Color(1f, 1f, 1f, 1f);
        TransitioningToIndex = target;
    }

    /// <summary>Moves a running fade on by <paramref name="seconds"/> of game time.</summary>
    public void Step(float seconds)
    {
        if (TransitioningToIndex < 0 || Img0 is null || Img1 is null || !float.IsFinite(seconds))
        {
            return;
        }

        var (incoming, outgoing) = Pair(TransitioningToIndex);
        var inAlpha = Math.Min(1f, incoming.Color.A + seconds);
        var outAlpha = Math.Max(0f, outgoing.Color.A - seconds);
        incoming.Color = new Color(1f, 1f, 1f, inAlpha);
        outgoing.Color = new Color(1f, 1f, 1f, outAlpha);
        if (inAlpha >= 1f && outAlpha <= 0f)
        {
            outgoing.Owner.SetActive(false);
            CurImgIndex = TransitioningToIndex;
            TransitioningToIndex = -1;
        }
    }

    protected override void OnFrame() => Step(Runtime.Time.Delta);

    private (Image Incoming, Image Outgoing) Pair(int target) => target == 0 ? (Img0!, Img1!) : (Img1!, Img0!);
}
