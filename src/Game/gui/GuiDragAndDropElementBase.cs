using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A screen element the player drags with the pointer (mouse or finger). It follows the pointer
/// with the offset at which it was grabbed, can be held on an axis, kept inside limits, leave a
/// ghost copy at its place, move under another parent while dragged and hide some children. It
/// reports drag begin, dragging and drag end, and once each, reaching a limit or a dragged
/// distance. It always computes the wanted position (<see cref="WantedDragWorldPos"/>,
/// <see cref="WantedDragLocalPos"/>); with <see cref="DontApply"/> it stays put, so that another
/// element can be moved instead. How to use it from code and content: docs/drag-and-drop.md.
/// </summary>
public class GuiDragAndDropElementBase : GuiComponent, IDragReceiver
{
    private readonly List<EventHandler> dragBeginListeners = new();
    private readonly List<EventHandler> draggingListeners = new();
    private readonly List<EventHandler> dragEndListeners = new();
    private readonly List<EventHandler> limitAnyListeners = new();
    private readonly List<EventHandler> limitTopListeners = new();
    private readonly List<EventHandler> limitBottomListeners = new();
    private readonly List<EventHandler> limitLeftListeners = new();
    private readonly List<EventHandler> limitRightListeners = new();
    private readonly List<EventHandler> distanceListeners = new();
    private readonly List<Transform> hiddenOnDragChildren = new();
    private bool isDragging;
    private bool dragDisabled;
    private float originalAlpha = 1f;
    private SceneObject? dragClonedObject;
    private bool reachedDragLimitXLeft;
    private bool reachedDragLimitXRight;
    private bool reachedDragLimitYTop;
    private bool reachedDragLimitYBottom;
    private float dragTotalDistance;
    private Vector3 dragStartWorldPosition;
    private Vector3 dragStartWorldOffset;
    private Vector3 lastWantedWorldPos;
    private Vector2? grabWindowPoint;

    public enum DragModeEnum
    {
        /// <summary>Not draggable.</summary>
        None = 0,
        Move = 1,

        /// <summary>A copy stays in place while the element moves.</summary>
        Ghost = 2,
    }

    public enum DragParentModeEnum
    {
        None = 0,

        /// <summary>Under <see cref="OutParent"/> while dragged, back under the first parent at its first place when dropped.</summary>
        AlwaysUnParent = 1,

        /// <summary>Under the first parent while the pointer is over <see cref="InsideCheckTransform"/>, else under <see cref="OutParent"/>; stays where dropped.</summary>
        UnParentIfOutsideSpecific = 2,
    }

    public enum DragAlphaModeEnum
    {
        Unchanged = 0,

        /// <summary>The canvas group's alpha is <see cref="DragAlpha"/> while dragged.</summary>
        Set = 1,
    }

    /// <summary>Compute the wanted position but do not move the element.</summary>
    public bool DontApply { get; set; }

    public DragModeEnum DragMode { get; set; }

    public DragParentModeEnum DragUnParentMode { get; set; }

    /// <summary>Holds x at the drag-start position.</summary>
    public bool DragLockX { get; set; }

    /// <summary>Holds y and z at the drag-start position.</summary>
    public bool DragLockY { get; set; }

    /// <summary>Distance (world units of the canvas) that raises the distance report; 0 = none.</summary>
    public float DragDistanceEventThreshold { get; set; }

    public bool DragLimitsXLeftEnabled { get; set; }

    public bool DragLimitsXRightEnabled { get; set; }

    public bool DragLimitsYTopEnabled { get; set; }

    public bool DragLimitsYBottomEnabled { get; set; }

    /// <summary>Smallest x ("left") and smallest y ("top"), in the local space of the element's first parent.</summary>
    public Vector2 DragLocalLimitsTopLeft { get; set; }

    /// <summary>Largest x ("right") and largest y ("bottom"), in the local space of the element's first parent.</summary>
    public Vector2 DragLocalLimitsBottomRight { get; set; }

    /// <summary>The grab offset is taken from <see cref="HighLightDragImage"/> instead of the pointer.</summary>
    public bool DragCenterAlignToDragHighlightImg { get; set; }

    public DragAlphaModeEnum DragAlphaMode { get; set; }

    public float DragAlpha { get; set; } = 0.5f;

    /// <summary>The area that keeps the element under its first parent (<see cref="DragParentModeEnum.UnParentIfOutsideSpecific"/>).</summary>
    public Transform? InsideCheckTransform { get; set; }

    /// <summary>The parent used while outside (both re-parenting modes).</summary>
    public Transform? OutParent { get; set; }

    /// <summary>Shown while the element is dragged (optional).</summary>
    public Image? HighLightDragImage { get; set; }

    /// <summary>Shown while the pointer is over the element (optional).</summary>
    public SceneObject? HoverGameObject { get; set; }

    /// <summary>Children that stay visible during a drag; when the list is not empty every other child active at <see cref="Init"/> is hidden.</summary>
    public List<SceneObject> OnDragShowOnlyObjects { get; set; } = new();

    /// <summary>Where the drag wants the element, in world space.</summary>
    public Vector3 WantedDragWorldPos { get; private set; }

    /// <summary>Where the drag wants the element, in the local space of its first parent.</summary>
    public Vector3 WantedDragLocalPos { get; private set; }

    /// <summary>The element's position when the current drag began.</summary>
    public Vector3 DragStartWorldPosition => dragStartWorldPosition;

    /// <summary>The element's position minus the grab point, taken when the drag began.</summary>
    public Vector3 DragStartWorldOffset => dragStartWorldOffset;

    /// <summary>The distance dragged since the watch began (a limit or distance listener added, or <see cref="DragDisabled"/> set).</summary>
    public float DragTotalDistance => dragTotalDistance;

    /// <summary>The ghost copy left in place during a drag in <see cref="DragModeEnum.Ghost"/>, or none.</summary>
    public SceneObject? DragClonedObject => dragClonedObject.IsLive() ? dragClonedObject : null;

    public IReadOnlyList<Transform> HiddenOnDragChildren => hiddenOnDragChildren;

    public bool ReachedDragLimitXLeft => reachedDragLimitXLeft;

    public bool ReachedDragLimitXRight => reachedDragLimitXRight;

    public bool ReachedDragLimitYTop => reachedDragLimitYTop;

    public bool ReachedDragLimitYBottom => reachedDragLimitYBottom;

    /// <summary>
    /// A drag is in progress. Setting it lets pointer rays through the element's canvas group while
    /// dragging (so what lies below receives the pointer) and keeps the GUI manager's registry of
    /// dragged elements.
    /// </summary>
    public bool IsDragging
    {
        get => isDragging;
        set
        {
            isDragging = value;
            if (canvasGroup.IsLive())
            {
                canvasGroup.BlocksRaycasts = !value;
            }

            GuiManagement.Current?.SetComponentDraggingStatus(this, value);
        }
    }

    /// <summary>Dragging is refused. Setting it starts a new watch of limits and distance, and refusing ends a drag in progress.</summary>
    public bool DragDisabled
    {
        get => dragDisabled;
        set
        {
            dragDisabled = value;
            ResetWatch();
            if (value)
            {
                StopDrag(null);
            }
        }
    }

    public override void Init(params object?[] args)
    {
        base.Init(args);
        IsDragging = false;
        if (HoverGameObject.IsLive())
        {
            HoverGameObject.SetActive(false);
        }

        if (canvasGroup.IsLive())
        {
            canvasGroup.BlocksRaycasts = true;
            originalAlpha = canvasGroup.Alpha;
        }

        hiddenOnDragChildren.Clear();
        if (OnDragShowOnlyObjects.Count > 0)
        {
            foreach (var child in Transform.Children)
            {
                if (child.Owner.ActiveSelf && !OnDragShowOnlyObjects.Contains(child.Owner) && !hiddenOnDragChildren.Contains(child))
                {
                    hiddenOnDragChildren.Add(child);
                }
            }
        }
    }

    /// <summary>args[0]: the out-parent transform, args[1]: the inside-check transform. Ends any drag in progress.</summary>
    public override void Configure(params object?[] args)
    {
        StopDrag(null);
        if (args.Length > 0)
        {
            OutParent = TransformOf(args[0]);
        }

        if (args.Length > 1)
        {
            InsideCheckTransform = TransformOf(args[1]);
        }
    }

    public void AddDragBeginListener(EventHandler callback) => dragBeginListeners.Add(callback);

    public void AddDraggingListener(EventHandler callback) => draggingListeners.Add(callback);

    public void AddDragEndListener(EventHandler callback) => dragEndListeners.Add(callback);

    /// <summary>Starts a new watch and adds a listener called once, when any enabled limit is reached.</summary>
    public void AddDragPositionAnyLimitReachedListener(EventHandler callback) => AddWatch(limitAnyListeners, callback);

    public void AddDragPositionLimitTopReachedListener(EventHandler callback) => AddWatch(limitTopListeners, callback);

    public void AddDragPositionLimitBottomReachedListener(EventHandler callback) => AddWatch(limitBottomListeners, callback);

    public void AddDragPositionLimitLeftReachedListener(EventHandler callback) => AddWatch(limitLeftListeners, callback);

    public void AddDragPositionLimitRightReachedListener(EventHandler callback) => AddWatch(limitRightListeners, callback);

    /// <summary>Sets the threshold, starts a new watch and adds a listener called once, when that distance has been dragged.</summary>
    public void AddDragDistanceThresholdReachedListener(float distanceThreshold, EventHandler callback)
    {
        DragDistanceEventThreshold = distanceThreshold;
        AddWatch(distanceListeners, callback);
    }

    /// <summary>Takes a one-shot limit or distance listener out of every list it was added to.</summary>
    public void RemoveWatchListener(EventHandler callback)
    {
        foreach (var list in new[] { limitAnyListeners, limitTopListeners, limitBottomListeners, limitLeftListeners, limitRightListeners, distanceListeners })
        {
            list.Remove(callback);
        }
    }

    /// <summary>
    /// Takes the grab offset for a drag of <paramref name="t"/> (the element itself, or another
    /// transform moved in its place): t's position minus the grab point, which is the highlight
    /// image's position when <see cref="DragCenterAlignToDragHighlightImg"/> is set, else the pointer
    /// on the canvas. During a drag's begin (its begin listeners included) the pointer is taken where
    /// the button went down, so what is dragged stays under the point where it was grabbed.
    /// </summary>
    public virtual void CalculateDragStartOffset(Transform t)
    {
        var grab = DragCenterAlignToDragHighlightImg && HighLightDragImage.IsLive()
            ? HighLightDragImage.Transform.Position
            : PointerOnCanvas(grabWindowPoint ?? Runtime.Input.PointerPosition, t.Position);
        dragStartWorldOffset = t.Position - grab;
        dragStartWorldPosition = t.Position;
    }

    public virtual void OnBeginDrag(PointerEvent? pointerEvent)
    {
        if (!CanDrag() || isDragging)
        {
            return;
        }

        IsDragging = true;
        if (DragAlphaMode == DragAlphaModeEnum.Set && canvasGroup.IsLive())
        {
            canvasGroup.Alpha = DragAlpha;
        }

        SiblingIndexBackUp = Transform.SiblingIndex;

        // A press travels a few pixels before it counts as a drag; the grab is where it went down,
        // also for begin listeners that take the offset of another transform.
        grabWindowPoint = pointerEvent?.PressPosition;
        CalculateDragStartOffset(Transform);
        lastWantedWorldPos = Transform.Position;
        WantedDragWorldPos = Transform.Position;
        WantedDragLocalPos = ToLimitSpace(Transform.Position);

        if (DragMode == DragModeEnum.Ghost)
        {
            MakeGhost();
        }

        if (DragUnParentMode == DragParentModeEnum.AlwaysUnParent)
        {
            if (OutParent.IsLive() && !ReferenceEquals(Transform.Parent, OutParent))
            {
                Transform.SetParent(OutParent, keepWorldPosition: true);
            }
        }
        else if (DragUnParentMode == DragParentModeEnum.UnParentIfOutsideSpecific)
        {
            ReparentByInsideCheck(pointerEvent);
        }

        manageDraggingVisibleObjects(true);
        Call(dragBeginListeners, pointerEvent, once: false);
        grabWindowPoint = null;
    }

    public virtual void OnDrag(PointerEvent? pointerEvent)
    {
        if (!isDragging || !CanDrag())
        {
            return;
        }

        if (DragUnParentMode == DragParentModeEnum.UnParentIfOutsideSpecific)
        {
            ReparentByInsideCheck(pointerEvent);
        }

        var wanted = PointerOnCanvas(Runtime.Input.PointerPosition, Transform.Position) + dragStartWorldOffset;
        if (DragLockX)
        {
            wanted.X = dragStartWorldPosition.X;
        }

        if (DragLockY)
        {
            wanted.Y = dragStartWorldPosition.Y;
            wanted.Z = dragStartWorldPosition.Z;
        }

        var local = ToLimitSpace(wanted);
        ApplyLimits(ref local);
        WantedDragLocalPos = local;
        WantedDragWorldPos = FromLimitSpace(local);
        ReportLimits(pointerEvent);

        // The distance runs along the wanted positions, so it also counts when the element stays put.
        dragTotalDistance += Vector3.Distance(WantedDragWorldPos, lastWantedWorldPos);
        lastWantedWorldPos = WantedDragWorldPos;
        if (DragDistanceEventThreshold > 0f && dragTotalDistance >= DragDistanceEventThreshold)
        {
            Call(distanceListeners, pointerEvent, once: true);
        }

        if (!DontApply)
        {
            Transform.Position = WantedDragWorldPos;
        }

        Call(draggingListeners, pointerEvent, once: false);
    }

    public virtual void OnEndDrag(PointerEvent? pointerEvent)
    {
        if (CanDrag())
        {
            StopDrag(pointerEvent);
        }
    }

    public override void OnPointerEnter(PointerEvent? pointerEvent)
    {
        base.OnPointerEnter(pointerEvent);
        if (HoverGameObject.IsLive())
        {
            HoverGameObject.SetActive(true);
        }
    }

    public override void OnPointerExit(PointerEvent? pointerEvent)
    {
        base.OnPointerExit(pointerEvent);
        if (HoverGameObject.IsLive())
        {
            HoverGameObject.SetActive(false);
        }
    }

    void IDragReceiver.DragStarted(PointerEvent e)
    {
        if (e.Button == 0)
        {
            OnBeginDrag(e);
        }
    }

    void IDragReceiver.Dragged(PointerEvent e)
    {
        if (e.Button == 0)
        {
            OnDrag(e);
        }
    }

    void IDragReceiver.DragEnded(PointerEvent e)
    {
        if (e.Button == 0)
        {
            OnEndDrag(e);
        }
    }

    /// <summary>Hides (true) or shows again (false) the children hidden while dragging; the highlight image is shown exactly while dragging.</summary>
    protected virtual void manageDraggingVisibleObjects(bool status)
    {
        foreach (var child in hiddenOnDragChildren)
        {
            if (!child.IsLive())
            {
                continue;
            }

            foreach (var component in child.Owner.GetComponentsInChildren<GuiComponent>())
            {
                component.IsPointerOver = false;
            }

            child.Owner.SetActive(!status);
        }

        if (HighLightDragImage.IsLive())
        {
            HighLightDragImage.Owner.SetActive(status);
        }
    }

    /// <summary>A drag cut short by switching the element off ends as if dropped.</summary>
    protected override void OnDisabled() => StopDrag(null);

    /// <summary>A window point on the element's canvas, in world space; <paramref name="fallback"/> when there is no canvas to read it on.</summary>
    protected Vector3 PointerOnCanvas(Vector2 windowPoint, Vector3 fallback)
    {
        var canvas = parentCanvas.IsLive() ? parentCanvas.RootCanvas : Owner.GetComponentInParent<Canvas>()?.RootCanvas;
        return canvas is not null && canvas.TryScreenToWorld(windowPoint, out var world) ? world : fallback;
    }

    private static Transform? TransformOf(object? arg) => arg switch
    {
        Transform t => t,
        SceneObject o => o.Transform,
        Component c => c.Transform,
        _ => null,
    };

    private bool CanDrag() => !dragDisabled && DragMode != DragModeEnum.None;

    /// <summary>
    /// Ends a drag in progress, whatever stopped it: alpha, ghost, parent, sibling place and hidden
    /// children come back, and the drag-end listeners hear it once. Nothing happens without a drag.
    /// </summary>
    private void StopDrag(PointerEvent? pointerEvent)
    {
        if (!isDragging)
        {
            return;
        }

        if (DragAlphaMode == DragAlphaModeEnum.Set && canvasGroup.IsLive())
        {
            canvasGroup.Alpha = originalAlpha;
        }

        if (dragClonedObject.IsLive())
        {
            // Off at once, so nothing counts it in the rest of the frame; gone at the frame's end.
            dragClonedObject.SetActive(false);
            dragClonedObject.Destroy();
        }

        dragClonedObject = null;
        if (DragUnParentMode == DragParentModeEnum.AlwaysUnParent && originalParent.IsLive())
        {
            restoreOriginalLocalPosition(true);
        }

        if (Transform.Parent is not null)
        {
            Transform.SetSiblingIndex(SiblingIndexBackUp);
        }

        manageDraggingVisibleObjects(false);
        IsDragging = false;
        if (RectTrans is { } rect && rect.IsLive())
        {
            UiLayout.MarkForRebuild(rect);
        }

        Call(dragEndListeners, pointerEvent, once: false);
    }

    private void MakeGhost()
    {
        var parent = Transform.Parent;
        var ghost = Runtime.Instantiate(Owner, parent);
        ghost.Name = Owner.Name + " (ghost)";
        ghost.Transform.Position = Transform.Position;
        ghost.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
        if (parent is not null)
        {
            ghost.Transform.SetSiblingIndex(SiblingIndexBackUp);
        }

        // The copy only stands in place: it never takes a drag of its own.
        foreach (var element in ghost.GetComponentsInChildren<GuiDragAndDropElementBase>())
        {
            element.BecomeGhost();
        }

        dragClonedObject = ghost;
    }

    /// <summary>A copy starts with the element's state and listeners; as a ghost it has neither, and takes no events.</summary>
    private void BecomeGhost()
    {
        isDragging = false;
        dragClonedObject = null;
        foreach (var list in new[] { dragBeginListeners, draggingListeners, dragEndListeners, limitAnyListeners, limitTopListeners, limitBottomListeners, limitLeftListeners, limitRightListeners, distanceListeners })
        {
            list.Clear();
        }

        Enabled = false;
    }

    private void ReparentByInsideCheck(PointerEvent? pointerEvent)
    {
        var inside = InsideCheckTransform.IsLive() && pointerEvent is not null && pointerEvent.Hovered.Contains(InsideCheckTransform.Owner);
        var target = inside ? originalParent : OutParent;
        if (target.IsLive() && !ReferenceEquals(Transform.Parent, target))
        {
            Transform.SetParent(target, keepWorldPosition: true);
        }
    }

    /// <summary>Clamps the local point to the enabled limits (left, top, right, bottom), flagging each limit reached.</summary>
    private void ApplyLimits(ref Vector3 local)
    {
        if (DragLimitsXLeftEnabled && local.X < DragLocalLimitsTopLeft.X)
        {
            reachedDragLimitXLeft = true;
            local.X = DragLocalLimitsTopLeft.X;
        }

        if (DragLimitsYTopEnabled && local.Y < DragLocalLimitsTopLeft.Y)
        {
            reachedDragLimitYTop = true;
            local.Y = DragLocalLimitsTopLeft.Y;
        }

        if (DragLimitsXRightEnabled && local.X > DragLocalLimitsBottomRight.X)
        {
            reachedDragLimitXRight = true;
            local.X = DragLocalLimitsBottomRight.X;
        }

        if (DragLimitsYBottomEnabled && local.Y > DragLocalLimitsBottomRight.Y)
        {
            reachedDragLimitYBottom = true;
            local.Y = DragLocalLimitsBottomRight.Y;
        }
    }

    /// <summary>Flags stay set until the next watch; the one-shot lists make each report come once.</summary>
    private void ReportLimits(PointerEvent? pointerEvent)
    {
        var left = DragLimitsXLeftEnabled && reachedDragLimitXLeft;
        var right = DragLimitsXRightEnabled && reachedDragLimitXRight;
        var top = DragLimitsYTopEnabled && reachedDragLimitYTop;
        var bottom = DragLimitsYBottomEnabled && reachedDragLimitYBottom;
        if (!(left || right || top || bottom))
        {
            return;
        }

        if (left)
        {
            Call(limitLeftListeners, pointerEvent, once: true);
        }

        if (right)
        {
            Call(limitRightListeners, pointerEvent, once: true);
        }

        if (top)
        {
            Call(limitTopListeners, pointerEvent, once: true);
        }

        if (bottom)
        {
            Call(limitBottomListeners, pointerEvent, once: true);
        }

        Call(limitAnyListeners, pointerEvent, once: true);
    }

    /// <summary>Limits are kept in the first parent's space, so a drag under another parent keeps the same bounds.</summary>
    private Vector3 ToLimitSpace(Vector3 world) => LimitSpace() is { } space ? space.InverseTransformPoint(world) : world;

    private Vector3 FromLimitSpace(Vector3 local) => LimitSpace() is { } space ? space.TransformPoint(local) : local;

    private Transform? LimitSpace() => originalParent.IsLive() ? originalParent : Transform.Parent;

    private void AddWatch(List<EventHandler> list, EventHandler callback)
    {
        ResetWatch();
        list.Add(callback);
    }

    private void ResetWatch()
    {
        reachedDragLimitXLeft = false;
        reachedDragLimitXRight = false;
        reachedDragLimitYTop = false;
        reachedDragLimitYBottom = false;
        dragTotalDistance = 0f;
    }

    /// <summary>Calls a list with this element as sender; a one-shot list is emptied first, so a listener that adds itself again stays for the next time.</summary>
    private void Call(List<EventHandler> list, PointerEvent? pointerEvent, bool once)
    {
        if (list.Count == 0)
        {
            return;
        }

        var listeners = list.ToArray();
        if (once)
        {
            list.Clear();
        }

        var args = new EventArgs_Drag(pointerEvent);
        foreach (var listener in listeners)
        {
            listener(this, args);
        }
    }

    /// <summary>What a drag report carries: the pointer event of the moment, or none when the drag was stopped by the game.</summary>
    public sealed class EventArgs_Drag : EventArgs
    {
        public EventArgs_Drag(PointerEvent? pointer) => Pointer = pointer;

        public PointerEvent? Pointer { get; }
    }
}
