using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Base of every element of the screen interface: it remembers its starting pose, can be made
/// interactable or not, carries a highlight level and keeps pointer-over bookkeeping. Owners call
/// <see cref="Init"/> explicitly; nothing is captured at creation.
/// </summary>
public class GuiComponent : Component, IPointerHoverReceiver
{
    protected Canvas? parentCanvas;
    protected CanvasGroup? canvasGroup;
    protected LayoutElement? layoutElement;
    protected Transform? originalParent;
    protected Vector2 originalRectSize;
    private bool interactable;

    /// <summary>Open or closed state of panels, widgets and the main menu.</summary>
    public enum StatusEnum
    {
        None = 0,
        Active = 1,
        Deactivated = 2,
    }

    /// <summary>Optional tooltip shown for the element.</summary>
    public GuiToolTip? ToolTip { get; set; }

    public Vector3 OriginalAnchoredPosition { get; protected set; }

    public Vector3 OriginalLocalPosition { get; protected set; }

    public Vector3 OriginalWorldPosition { get; protected set; }

    public Vector3 OriginalLocalScale { get; protected set; } = Vector3.One;

    /// <summary>Optional overlay shown while the element is not interactable.</summary>
    public SceneObject? NotInteractableImage { get; set; }

    /// <summary>Optional highlight image used by widgets.</summary>
    public SceneObject? HighLightImage { get; set; }

    /// <summary>The rendered frame in which <see cref="Init"/> ran; -1 before.</summary>
    public long InitializedAtFrame { get; private set; } = -1;

    public RectTransform? RectTrans { get; private set; }

    public virtual int HighLight { get; set; }

    public virtual bool IsCollapsed { get; set; }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (canvasGroup.IsLive())
            {
                canvasGroup.Interactable = value;
            }

            if (NotInteractableImage.IsLive())
            {
                NotInteractableImage.SetActive(!value);
            }

            interactable = value;
        }
    }

    public float PointerTimeOver { get; set; }

    public float PointerTimeOverStart { get; set; } = -1f;

    public bool IsPointerOver { get; set; }

    /// <summary>The first canvas on the object or above it, captured by <see cref="Init"/>.</summary>
    public Canvas? ParentCanvas => parentCanvas;

    public Transform? OriginalParent => originalParent;

    /// <summary>Sibling index kept while the element is moved under another parent.</summary>
    public int SiblingIndexBackUp { get; set; }

    /// <summary>Captures the starting pose and the companion components; <paramref name="args"/> is read by subclasses.</summary>
    public virtual void Init(params object?[] args)
    {
        parentCanvas = Owner.GetComponentInParent<Canvas>();
        OriginalLocalScale = Transform.LocalScale;
        OriginalLocalPosition = Transform.LocalPosition;
        OriginalWorldPosition = Transform.Position;
        originalParent = Transform.Parent;
        RectTrans = RectTransform.Of(Owner);
        OriginalAnchoredPosition = new Vector3(RectTrans.AnchoredPosition, 0f);
        originalRectSize = RectTrans.Size;
        canvasGroup = Owner.GetComponent<CanvasGroup>();
        layoutElement = Owner.GetComponent<LayoutElement>();
        HighLight = 0;
        InitializedAtFrame = Runtime.Time.FrameCount;
    }

    /// <summary>Hands run-time data to the element.</summary>
    public virtual void Configure(params object?[] args)
    {
    }

    /// <summary>
    /// Opens or closes the element. <paramref name="calledFrom"/> is the widget the request came
    /// from; <paramref name="completionCallback"/> is called with the element when it is done.
    /// </summary>
    public virtual void SetStatus(SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
    }

    public virtual void SetAnchoredPosition(Vector3 pos) => RectTransform.Of(Owner).AnchoredPosition = new Vector2(pos.X, pos.Y);

    public virtual void SetLocalPosition(Vector3 pos) => Transform.LocalPosition = pos;

    public virtual void SetLocalScale(Vector3 scale) => Transform.LocalScale = scale;

    /// <summary>Puts the element back where <see cref="Init"/> found it, under its first parent when asked.</summary>
    public virtual void restoreOriginalLocalPosition(bool restoreParentLink = true)
    {
        if (restoreParentLink && originalParent.IsLive())
        {
            Transform.SetParent(originalParent, keepWorldPosition: false);
        }

        Transform.LocalPosition = OriginalLocalPosition;
    }

    public virtual void clickedCore(PointerEvent? pointerEvent)
    {
    }

    public virtual void OnPointerEnter(PointerEvent? pointerEvent)
    {
        IsPointerOver = true;
        PointerTimeOverStart = (float)Runtime.Time.Now;
    }

    public virtual void OnPointerExit(PointerEvent? pointerEvent)
    {
        IsPointerOver = false;
        PointerTimeOver = 0f;
        PointerTimeOverStart = -1f;
    }

    void IPointerHoverReceiver.PointerEntered(PointerEvent e) => OnPointerEnter(e);

    void IPointerHoverReceiver.PointerExited(PointerEvent e) => OnPointerExit(e);
}
