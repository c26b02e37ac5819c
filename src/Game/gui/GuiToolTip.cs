/*
 * Tracks how long the pointer rests on a set of scene objects and shows or hides a text box
 * accordingly. Init attaches pointer events to the live entries of OnOverCheckObjects, each
 * feeding a HoverObject kept in hoverObjects, then hides the tooltip. UpdateStatus only measures
 * those hovers and gives an answer; the caller must pass the outcome on to SetStatus. Configure
 * supplies the parent used while shown, so it has to come before the first activation that needs
 * it.
 */
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A hover tooltip: shown once one of its check objects has been hovered for <see cref="VisibleDelay"/>
/// seconds; while shown it moves under the out-parent so it draws above the other elements.
/// </summary>
public class GuiToolTip : GuiComponent
{
    private readonly List<HoverObject> hoverObjects = new();
    private Transform? outParent;

    /// <summary>Seconds of hovering before the tooltip shows.</summary>
    public float VisibleDelay { get; set; } = 1f;

    public List<SceneObject> OnOverCheckObjects { get; set; } = new();

    public TextLabel? LabelTitle { get; set; }

    public TextLabel? LabelOptTitle { get; set; }

    public TextLabel? LabelDescription { get; set; }

    public IReadOnlyList<HoverObject> HoverObjects => hoverObjects;

    public override void Init(params object?[] args)
    {
        base.Init(args);
        hoverObjects.Clear();
        foreach (var obj in OnOverCheckObjects)
        {
            if (!obj.IsLive())
            {
                continue;
            }

            // Init may run again on the same objects: the old triggers are replaced, along with
            // any handlers on them, while an existing HoverObject is reused.
            if (obj.GetComponent<PointerEventTriggers>() is { } triggers)
            {
                triggers.Destroy();
            }

            var hover = obj.GetComponent<HoverObject>() ?? obj.AddComponent<HoverObject>();
            var added = obj.AddComponent<PointerEventTriggers>();
            added.Add(PointerEventKind.PointerEntered, _ => hover.OnPointerEnter());
            added.Add(PointerEventKind.PointerExited, _ => hover.OnPointerExit());
            hoverObjects.Add(hover);
        }

        // The tooltip must not catch the pointer, or appearing over a check object could end the
        // very hover that opened it.
        var group = Owner.GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        canvasGroup = group;
        SetStatus(null, StatusEnum.Deactivated);
    }

    /// <summary>[the transform the tooltip moves under while shown].</summary>
    public override void Configure(params object?[] args)
    {
        // Without a Transform as first argument the earlier parent stays in use.
        if (args.Length > 0 && args[0] is Transform parent)
        {
            outParent = parent;
        }
    }

    public override void SetStatus(SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        switch (status)
        {
            case StatusEnum.Active:
                Owner.SetActive(true);
                // The layout is rebuilt once the object is active and before it changes parent, so
                // it is moved with its size already matching the current texts.
                UiLayout.RebuildNow(RectTransform.Of(Owner));
                if (outParent.IsLive())
                {
                    Transform.SetParent(outParent, keepWorldPosition: true);
                }

                break;
            case StatusEnum.Deactivated:
                Owner.SetActive(false);
                restoreOriginalLocalPosition(true);
                break;
        }
    }

    /// <summary>Whether the tooltip may show now: a check object has been hovered long enough.</summary>
    public bool UpdateStatus(bool canBeShown)
    {
        if (!canBeShown)
        {
            return false;
        }

        var now = (float)Runtime.Time.Now;
        // The start value of -1 means nothing is hovered, which stays below even a delay of 0.
        // With a delay of 1, a hover begun at 10 gives 0.5 at time 10.5 (hidden) and 1.2 at 11.2
        // (shown).
        var longest = -1f;
        foreach (var hover in hoverObjects)
        {
            if (hover.IsLive() && hover.IsPointerOver)
            {
                longest = Math.Max(longest, now - hover.PointerTimeOverStart);
            }
        }

        return longest >= VisibleDelay;
    }

    protected virtual void SetLabelTitle(string text) => SetLabel(LabelTitle, text);

    protected virtual void SetLabelOptTitle(string text) => SetLabel(LabelOptTitle, text);

    protected virtual void SetLabelDescription(string text) => SetLabel(LabelDescription, text);

    private static void SetLabel(TextLabel? label, string text)
    {
        if (label.IsLive())
        {
            label.Text = text;
        }
    }
}
