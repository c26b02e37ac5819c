/*
 * Turns a pointer position into a value and the value back into anchors for the fill and handle.
 * Presses and drags go to FollowPointer, which finds the fraction along the track and assigns
 * NormalizedValue; that passes through Value to Set, which limits, rounds, stores, redraws and
 * notifies. UpdateVisuals reads NormalizedValue again, so the handle shows the stored value and,
 * with whole numbers, moves in steps.
 */
using Sipario.Engine.Scene;
using System.Numerics;

namespace Sipario.Engine.UI;

/// <summary>
/// The way the value grows; Vertical and Reversed split it into an axis and a sense.
/// </summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the slider. The fill rectangle stretches from the start to the value; the handle sits
/// at the value. Value-changed listeners hear only real changes.
/// </summary>
public sealed class Slider : UiControl, IDragReceiver
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; }

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range would divide by zero, so it reads as 0.
        get => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);
        // Here value is the assigned fraction, not the field: 0.25 on a range of 10 to 20 gives
        // 12.5.
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    [field: FreshInCopies]
    public UiEvent<float> ValueChanged { get; private set; } = new();

    public List<UiAction> OnValueChanged { get; set; } = new();

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void PointerPressed(PointerEvent e)
    {
        base.PointerPressed(e);
        // Following the pointer on the press moves the value without waiting for a drag.
        FollowPointer(e);
    }

    public void DragStarted(PointerEvent e) => FollowPointer(e);

    public void Dragged(PointerEvent e) => FollowPointer(e);

    /// <summary>
    /// Nothing is left to do, as each drag step has already stored its value.
    /// </summary>
    public void DragEnded(PointerEvent e)
    {
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // NaN would pass the clamp and never equal the stored value, so it has to be stopped here.
        if (!float.IsFinite(v))
        {
            return;
        }

        // Math.Clamp throws when the lower limit exceeds the upper, so a range with MinValue above
        // MaxValue is put in order first.
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, low, high);
        if (WholeNumbers)
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }

        if (v == value)
        {
            return;
        }

        value = v;
        UpdateVisuals();
        if (notify)
        {
            ValueChanged.Invoke(this, v, OnValueChanged);
        }
    }

    private void FollowPointer(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable || Owner.GetComponentInParent<Canvas>() is not { } canvas || !e.TryGetWorldPosition(canvas.RootCanvas, out var world))
        {
            return;
        }

        // The track is the area the handle or fill moves in.
        var track = HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform ?? RectTransform.Of(Owner);
        // In the track's local space its position, rotation and scale no longer matter.
        var local = track.Transform.InverseTransformPoint(world);
        var r = track.Rect;
        // With r.X = -100 and a width of 200, a local X of 50 gives 0.75; a track without size
        // gives 0.
        var t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        // Reversed directions count from the far end, so 0.75 along the track means 0.25.
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void UpdateVisuals()
    {
        // Anchors are fractions of the parent: at 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when
        // reversed.
        var t = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is { } fill && !fill.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed)
            {
                min = axis == 0 ? new Vector2(1f - t, 0f) : new Vector2(0f, 1f - t);
            }
            else
            {
                max = axis == 0 ? new Vector2(t, 1f) : new Vector2(1f, t);
            }

            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }

        if (HandleRect is { } handle && !handle.IsDestroyed)
        {
            var at = Reversed ? 1f - t : t;
            // Both anchors meet at the value along the axis and span the whole track across it.
            handle.AnchorMin = axis == 0 ? new Vector2(at, 0f) : new Vector2(0f, at);
            handle.AnchorMax = axis == 0 ? new Vector2(at, 1f) : new Vector2(1f, at);
        }
    }
}
