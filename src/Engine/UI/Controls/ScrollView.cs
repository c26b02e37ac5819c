using Sipario.Engine.Scene;
using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> by dragging and with the wheel,
/// keeping the content from leaving the viewport. The normalized position is 0..1 per axis:
/// 0 shows the content's left or bottom end, 1 its right or top end. Put a rect mask on the
/// viewport to clip the content, and a graphic on it to catch the pointer between items.
/// Moves run on real time, so lists scroll while the game is paused.
/// </summary>
public sealed class ScrollView : Scene.Component, IDragReceiver, IScrollReceiver
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Content units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Keeps moving after a drag, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    [field: FreshInCopies]
    public UiEvent<Vector2> ValueChanged { get; private set; } = new();

    public List<UiAction> OnValueChanged { get; set; } = new();

    public Vector2 Velocity => velocity;

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    private RectTransform View => Viewport ?? RectTransform.Of(Owner);

    public void DragStarted(PointerEvent e)
    {
        if (e.Button == 0)
        {
            dragging = true;
            velocity = Vector2.Zero;
        }
    }

    public void Dragged(PointerEvent e)
    {
        if (!dragging || Content is null || Owner.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var worldDelta = e.WorldDelta(canvas.RootCanvas);
        var delta = View.Transform.InverseTransformPoint(View.Transform.Position + worldDelta);
        var move = Mask(new Vector2(delta.X, delta.Y));
        MoveContent(move);
        var dt = Runtime.Time.UnscaledDelta;
        if (dt > 0f)
        {
            velocity = Vector2.Lerp(velocity, move / dt, 0.5f);
        }
    }

    public void DragEnded(PointerEvent e) => dragging = false;

    public void Scrolled(PointerEvent e)
    {
        var amount = e.ScrollDelta * ScrollSensitivity;
        velocity = Vector2.Zero;

        // Wheel away from the user shows what lies above (or, for side lists, to the left).
        MoveContent(Vertical ? new Vector2(0f, -amount) : Mask(new Vector2(amount, 0f)));
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void OnCreated()
    {
        RectTransform.Of(Owner);
    }


    protected internal override void OnFrame()
    {
        if (!dragging && Inertia && velocity != Vector2.Zero)
        {
            var dt = Runtime.Time.UnscaledDelta;
            MoveContent(velocity * dt);
            velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (velocity.LengthSquared() < 1f)
            {
                velocity = Vector2.Zero;
            }
        }

        var now = NormalizedPosition;
        if (now != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = now;
            if (!first)
            {
                ValueChanged.Invoke(this, now, OnValueChanged);
            }
        }
    }

    private Vector2 Mask(Vector2 move) => new(Horizontal ? move.X : 0f, Vertical ? move.Y : 0f);

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private RectF ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var view = View.Transform;
        var a = view.InverseTransformPoint(corners[0]);
        var c = view.InverseTransformPoint(corners[2]);
        return new RectF(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        var content = ContentBounds();
        var view = View.Rect;
        var contentMin = axis == 0 ? content.X : content.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f)
        {
            return contentMin > viewMin + 0.001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value))
        {
            return;
        }

        var content = ContentBounds();
        var view = View.Rect;
        var contentMin = axis == 0 ? content.X : content.Y;
        var viewMin = axis == 0 ? view.X : view.Y;
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var wantedMin = viewMin - (Math.Clamp(value, 0f, 1f) * MathF.Max(0f, hidden));
        var shift = wantedMin - contentMin;
        MoveContent(axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift), clamp: false);
    }

    private void MoveContent(Vector2 move, bool clamp = true)
    {
        if (Content is null)
        {
            return;
        }

        Content.AnchoredPosition += move;
        if (clamp)
        {
            Clamp();
        }
    }

    /// <summary>Keeps the content covering the viewport; content smaller than the viewport rests at its top-left.</summary>
    private void Clamp()
    {
        var content = ContentBounds();
        var view = View.Rect;
        var shift = Vector2.Zero;
        if (Horizontal)
        {
            shift.X = content.Width <= view.Width ? view.X - content.X
                : content.X > view.X ? view.X - content.X
                : content.XMax < view.XMax ? view.XMax - content.XMax : 0f;
        }

        if (Vertical)
        {
            shift.Y = content.Height <= view.Height ? view.YMax - content.YMax
                : content.YMax < view.YMax ? view.YMax - content.YMax
                : content.Y > view.Y ? view.Y - content.Y : 0f;
        }

        if (shift != Vector2.Zero)
        {
            Content!.AnchoredPosition += shift;
            if ((shift.X != 0f && Horizontal) || (shift.Y != 0f && Vertical))
            {
                velocity = new Vector2(shift.X != 0f ? 0f : velocity.X, shift.Y != 0f ? 0f : velocity.Y);
            }
        }
    }
}
