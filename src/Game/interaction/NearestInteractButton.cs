using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Shows which interact button is nearest the main character: that button is drawn
/// <see cref="HighlightScale"/> times its own size, the others at theirs. Only buttons the player
/// could press now take part (a click anchor switched on and usable, its button shown and usable).
/// Click anchors enter and leave the list as they are switched on and off, so the frame's look-up
/// walks a list and allocates nothing.
/// </summary>
public sealed class NearestInteractButton
{
    public const float HighlightScale = 1.2f;

    private readonly List<AnchorPointInteractible> anchors = new();
    private AnchorPointInteractible? nearest;
    private Transform? highlighted;
    private Vector3 highlightedRestScale;

    private NearestInteractButton()
    {
    }

    /// <summary>The anchor whose button is highlighted now; none without a main character or a usable button.</summary>
    public AnchorPointInteractible? Nearest => nearest;

    public static NearestInteractButton Of(Runtime runtime) => runtime.Services.GetOrAdd(static () => new NearestInteractButton());

    /// <summary>Whether the player could press this anchor's button now.</summary>
    public static bool IsCandidate(AnchorPointInteractible anchor) =>
        anchor.IsLive() && anchor.IsActiveAndEnabled && anchor.InteractInputMode == AnchorPointInteractible.InteractInputEnum.Click
        && !anchor.IsDisabled && !anchor.IsInputDisabled
        && anchor.Btn_Interact is { } button && button.IsLive() && button.Owner.ActiveInHierarchy && button.IsInteractable;

    /// <summary>The candidate nearest <paramref name="from"/> on the picture's plane; the first listed wins a tie.</summary>
    public static AnchorPointInteractible? FindNearest(IReadOnlyList<AnchorPointInteractible> candidates, Vector3 from)
    {
        AnchorPointInteractible? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var anchor = candidates[i];
            if (!IsCandidate(anchor))
            {
                continue;
            }

            var offset = anchor.Transform.Position - from;
            var distance = (offset.X * offset.X) + (offset.Y * offset.Y);
            if (distance < bestDistance)
            {
                best = anchor;
                bestDistance = distance;
            }
        }

        return best;
    }

    internal void Register(AnchorPointInteractible anchor)
    {
        if (!anchors.Contains(anchor))
        {
            anchors.Add(anchor);
        }
    }

    internal void Unregister(AnchorPointInteractible anchor)
    {
        anchors.Remove(anchor);
        if (ReferenceEquals(anchor, nearest))
        {
            Highlight(null);
        }
    }

    /// <summary>Finds the nearest button for this frame and moves the highlight to it.</summary>
    public void Update()
    {
        var character = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        var found = character is not null && character.IsLive() && character.Owner.ActiveInHierarchy
            ? FindNearest(anchors, character.Transform.Position)
            : null;
        if (!ReferenceEquals(found, nearest))
        {
            Highlight(found);
        }
    }

    private void Highlight(AnchorPointInteractible? anchor)
    {
        if (highlighted is not null && highlighted.IsLive())
        {
            highlighted.LocalScale = highlightedRestScale;
        }

        nearest = anchor;
        highlighted = anchor?.Btn_Interact?.Transform;
        if (highlighted is not null)
        {
            highlightedRestScale = highlighted.LocalScale;
            highlighted.LocalScale = highlightedRestScale * new Vector3(HighlightScale, HighlightScale, 1f);
        }
    }
}
