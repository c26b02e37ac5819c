using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Shows which interact button is nearest the main character: a glow (<see cref="HaloSprite"/>,
/// <see cref="HaloScale"/> times the button's size) is drawn behind that button, which itself is
/// left as it is. Only buttons the player could press now take part (a click anchor switched on and
/// usable, its button shown and usable). Click anchors enter and leave the list as they are switched
/// on and off, and each button's glow is made once, on the frame after its anchor is switched on
/// (not when it first becomes the nearest, which happens mid-walk), so a steady frame allocates nothing.
/// </summary>
public sealed class NearestInteractButton
{
    public const float HaloScale = 1.45f;

    public const string HaloSprite = "art/anchors/nearest.png";

    private readonly Runtime runtime;
    private readonly List<AnchorPointInteractible> anchors = new();
    private readonly Dictionary<Button, RectTransform> halos = new();
    private readonly List<AnchorPointInteractible> haloPending = new();
    private AnchorPointInteractible? nearest;
    private RectTransform? shownHalo;

    private NearestInteractButton(Runtime runtime) => this.runtime = runtime;

    /// <summary>The anchor whose button is highlighted now; none without a main character or a usable button.</summary>
    public AnchorPointInteractible? Nearest => nearest;

    public static NearestInteractButton Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new NearestInteractButton(r));

    /// <summary>The glow behind this button while it is the nearest; none before it first was.</summary>
    public RectTransform? HaloOf(Button button) => halos.GetValueOrDefault(button);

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
            haloPending.Add(anchor);
        }
    }

    internal void Unregister(AnchorPointInteractible anchor)
    {
        anchors.Remove(anchor);
        haloPending.Remove(anchor);
        if (ReferenceEquals(anchor, nearest))
        {
            Highlight(null);
        }
    }

    /// <summary>Finds the nearest button for this frame and puts the glow behind it.</summary>
    public void Update()
    {
        MakePendingHalos();
        var character = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        var found = character is not null && character.IsLive() && character.Owner.ActiveInHierarchy
            ? FindNearest(anchors, character.Transform.Position)
            : null;
        if (!ReferenceEquals(found, nearest))
        {
            Highlight(found);
        }

        FollowButton(nearest);
    }

    /// <summary>
    /// Keeps the glow on its button, which moves over the world as the camera moves: called each
    /// frame and again by the anchor right after it places its button, so the glow is never a frame behind.
    /// </summary>
    public void FollowButton(AnchorPointInteractible? anchor)
    {
        if (anchor is null || !ReferenceEquals(anchor, nearest) || shownHalo is null || !shownHalo.IsLive() || anchor.Btn_Interact is not { } button || !button.IsLive())
        {
            return;
        }

        var rect = RectTransform.Of(button.Owner);
        if (shownHalo.AnchoredPosition != rect.AnchoredPosition)
        {
            shownHalo.AnchoredPosition = rect.AnchoredPosition;
        }
    }

    private void MakePendingHalos()
    {
        for (var i = haloPending.Count - 1; i >= 0; i--)
        {
            var anchor = haloPending[i];
            haloPending.RemoveAt(i);
            if (anchor.IsLive() && anchor.Btn_Interact is { } button && button.IsLive() && HaloFor(button) is { } halo && !ReferenceEquals(halo, shownHalo))
            {
                halo.Owner.SetActive(false);
            }
        }
    }

    private void Highlight(AnchorPointInteractible? anchor)
    {
        if (shownHalo is not null && shownHalo.IsLive())
        {
            shownHalo.Owner.SetActive(false);
        }

        nearest = anchor;
        shownHalo = anchor?.Btn_Interact is { } button && button.IsLive() ? HaloFor(button) : null;
        shownHalo?.Owner.SetActive(true);
    }

    /// <summary>The button's glow, made the first time: a sibling just before it, so it is drawn behind it, catching no pointer.</summary>
    private RectTransform? HaloFor(Button button)
    {
        if (halos.TryGetValue(button, out var made) && made.IsLive())
        {
            return made;
        }

        var parent = button.Transform.Parent;
        if (parent is null)
        {
            return null;
        }

        var own = RectTransform.Of(button.Owner);
        var obj = parent.Owner.CreateChild(button.Owner.Name + " nearest");
        obj.Transform.SetSiblingIndex(button.Transform.SiblingIndex);
        obj.Transform.LocalScale = button.Transform.LocalScale;
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = own.AnchorMin;
        rect.AnchorMax = own.AnchorMax;
        rect.Pivot = own.Pivot;
        rect.SizeDelta = own.SizeDelta * HaloScale;
        rect.AnchoredPosition = own.AnchoredPosition;
        var image = obj.AddComponent<Image>();
        image.Sprite = PortraitCache.Get(runtime, HaloSprite);
        image.RaycastTarget = false;
        halos[button] = rect;
        return rect;
    }
}
