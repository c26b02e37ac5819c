using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// The rectangle of a UI object, placed in its parent's rectangle. Anchors (0..1 of the parent
/// rectangle) give a reference area; the rectangle's size is that area's size plus
/// <see cref="SizeDelta"/>, and its pivot sits at <see cref="AnchoredPosition"/> from the anchors'
/// pivot point. The object's transform carries the pivot: moving the transform (dragging,
/// re-parenting) moves the anchored position with it at the next sync.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector2 lastWritten;
    private bool hasWritten;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin != value)
            {
                var position = AnchoredPosition;
                var before = Size;
                anchorMin = value;
                KeepPosition(position, before);
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax != value)
            {
                var position = AnchoredPosition;
                var before = Size;
                anchorMax = value;
                KeepPosition(position, before);
            }
        }
    }

    /// <summary>Point of the rectangle (0..1 from its bottom-left) that the transform sits on.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                var position = AnchoredPosition;
                var before = Size;
                pivot = value;
                KeepPosition(position, before);
            }
        }
    }

    /// <summary>Size minus the anchors' area; the size itself when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value)
            {
                return;
            }

            sizeDelta = value;
            OnSizeChanged();
        }
    }

    /// <summary>Pivot position relative to the anchors' pivot point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            PullTransform();
            return anchoredPosition;
        }

        set
        {
            anchoredPosition = value;
            if (Owner is not null)
            {
                PushTransform();
            }
        }
    }

    /// <summary>The rectangle in its own local space (relative to the pivot).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var area = new Vector2(parent.Width * (anchorMax.X - anchorMin.X), parent.Height * (anchorMax.Y - anchorMin.Y));
            return area + sizeDelta;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Offset of the bottom-left corner from the anchor-min point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the top-right corner from the anchor-max point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The parent's rectangle of UI units; empty at the origin when the parent is no UI object.</summary>
    public RectTransform? ParentRectTransform => Transform.Parent?.Owner.GetComponent<RectTransform>();

    /// <summary>Gets the object's rectangle transform, adding one when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentRect;
        var area = axis == 0 ? parent.Width * (anchorMax.X - anchorMin.X) : parent.Height * (anchorMax.Y - anchorMin.Y);
        var delta = sizeDelta;
        if (axis == 0)
        {
            delta.X = size - area;
        }
        else
        {
            delta.Y = size - area;
        }

        SizeDelta = delta;
    }

    /// <summary>The four corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
    }

    /// <summary>
    /// Brings the transform and the anchored position into line: a transform moved from outside
    /// gives the new anchored position, and the anchored position places the transform in the
    /// parent's current rectangle.
    /// </summary>
    public void Sync()
    {
        PullTransform();
        PushTransform();
    }

    /// <summary>Syncs this rectangle and every one below it, parents first.</summary>
    public void SyncSubtree()
    {
        Sync();
        foreach (var child in Transform.Children)
        {
            child.Owner.GetComponent<RectTransform>()?.SyncSubtree();
        }
    }

    protected internal override void OnCreated()
    {
        // The children below it now have a parent rectangle to be placed in.
        Runtime.Lifecycle.HierarchyChanged();
        if (!hasWritten)
        {
            // No anchored position was given: an object placed by its transform keeps its place.
            var local = Transform.LocalPosition;
            if (local.X != 0f || local.Y != 0f)
            {
                anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
            }

            PushTransform();
        }
    }

    private RectF ParentRect => ParentRectTransform?.Rect ?? default;

    /// <summary>Where the anchors put the pivot in the parent's local space, before the anchored position.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        var min = new Vector2(parent.X + (parent.Width * anchorMin.X), parent.Y + (parent.Height * anchorMin.Y));
        var max = new Vector2(parent.X + (parent.Width * anchorMax.X), parent.Y + (parent.Height * anchorMax.Y));
        return min + ((max - min) * pivot);
    }

    private void PullTransform()
    {
        if (Owner is null || !hasWritten)
        {
            return;
        }

        var local = Transform.LocalPosition;
        var now = new Vector2(local.X, local.Y);
        if (now != lastWritten)
        {
            anchoredPosition = now - AnchorReference();
            lastWritten = now;
        }
    }

    private void PushTransform()
    {
        var target = AnchorReference() + anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
        {
            Transform.LocalPosition = new Vector3(target, local.Z);
        }

        lastWritten = target;
        hasWritten = true;
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        sizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + (sizeDelta * pivot);
        OnSizeChanged();
    }

    /// <summary>After an anchor or the pivot changed: the anchored position read before stays, children follow a new size.</summary>
    private void KeepPosition(Vector2 position, Vector2 before)
    {
        AnchoredPosition = position;
        if (Size != before)
        {
            OnSizeChanged();
        }
    }

    private void OnSizeChanged()
    {
        if (Owner is null)
        {
            return;
        }

        // Children anchored to this rectangle follow it; layouts around it are rebuilt later.
        foreach (var child in Transform.Children)
        {
            child.Owner.GetComponent<RectTransform>()?.SyncSubtree();
        }

        UiLayout.MarkForRebuild(this);
    }
}
