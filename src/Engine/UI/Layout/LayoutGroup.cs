/*
 * Measures and places the children of UI layout groups: a shared base, a row or column group, and
 * a grid. LayoutRebuilder drives each group, x (0) fully before y (1): CalculateLayout stores the
 * group's own sizes in totals once its children have theirs, then SetLayout, parents first,
 * divides the rectangle. The x calculation also refreshes the child list that the other steps
 * reuse, so it has to come first. Subclasses choose sizes and positions, and PlaceChild writes
 * them to the children. Enabled groups are also polled through ChildrenChanged, which catches
 * hierarchy edits that marked nothing.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle; negative values reach outside it.</summary>
public sealed class LayoutPadding
{
    public float Left { get; set; }

    public float Right { get; set; }

    public float Top { get; set; }

    public float Bottom { get; set; }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Where children sit inside a group's rectangle when they do not fill it.</summary>
public enum LayoutAlignment
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>
/// Base of the layout groups: places the active children of its object (those not ignoring
/// layout) inside its rectangle minus the padding. Children are placed from the top-left corner
/// with their anchors set to it. Offsets along y count downwards from the top.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSizeSource
{
    private readonly List<RectTransform> children = new();
    /// <summary>
    /// Own sizes per axis, 0 for x and 1 for y, padding included; zero until the first calculation.
    /// </summary>
    private readonly LayoutSize[] totals = new LayoutSize[2];
    /// <summary>
    /// Hash from the last look. It starts at 0 while hashing starts at 17, so even a group without
    /// children reports a change on its first look.
    /// </summary>
    private int signature;

    public LayoutPadding Padding { get; set; } = new();

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    public RectTransform RectTransform => RectTransform.Of(Owner);

    /// <summary>The children the last calculation placed, in sibling order.</summary>
    protected List<RectTransform> Children => children;

    /// <summary>
    /// Overrides call this first: on x it refills Children, and the y pass works on that same list.
    /// </summary>
    public virtual void CalculateLayout(int axis)
    {
        if (axis == 0)
        {
            CollectChildren();
        }
    }

    public float GetMinSize(int axis) => totals[axis].Min;

    public float GetPreferredSize(int axis) => totals[axis].Preferred;

    public float GetFlexibleSize(int axis) => totals[axis].Flexible;

    /// <summary>Sets the children's sizes and positions along one axis.</summary>
    internal abstract void SetLayout(int axis);

    /// <summary>True once when the set of laid-out children (or their activity) changed since the last look.</summary>
    internal bool ChildrenChanged()
    {
        var hash = 17;
        foreach (var child in Transform.Children)
        {
            // Multiplying by 31 makes the order count, so a reordering shows up as well as a child
            // added, removed or switched on or off. RuntimeHelpers hashes by identity, and
            // unchecked lets the sum wrap.
            hash = unchecked((hash * 31) + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(child) + (child.Owner.ActiveSelf ? 1 : 0));
        }

        if (hash == signature)
        {
            return false;
        }

        signature = hash;
        return true;
    }

    protected internal override void OnCreated() => RectTransform.Of(Owner);

    protected internal override void OnEnabled()
    {
        // Registration makes ProcessPending poll this group, while the mark covers the enabling
        // itself.
        UiSystem.Of(Runtime).Layout.Register(this);
        UiLayout.MarkForRebuild(RectTransform);
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Runtime).Layout.Unregister(this);
        UiLayout.MarkForRebuild(RectTransform);
    }

    /// <summary>
    /// Raises preferred to at least min, so their difference is never negative where SetLayout
    /// divides by it. A min of 120 with a preferred of 100 is stored as 120 and 120.
    /// </summary>
    protected void SetTotals(int axis, float min, float preferred, float flexible) => totals[axis] = new LayoutSize(min, MathF.Max(min, preferred), flexible);

    protected LayoutSize Totals(int axis) => totals[axis];

    /// <summary>Alignment along an axis: 0 start (left or top), 0.5 middle, 1 end.</summary>
    protected float AlignmentFraction(int axis)
    {
        // The enum's numbers are read as row * 3 + column, so their order matters. MiddleRight is
        // 5: 5 % 3 = 2 gives 1 across, and 5 / 3 = 1 gives 0.5 down.
        var index = (int)ChildAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    /// <summary>Start offset that aligns a block of <paramref name="required"/> size inside the padded rectangle.</summary>
    protected float StartOffset(int axis, float required)
    {
        var size = axis == 0 ? RectTransform.Width : RectTransform.Height;
        var available = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var start = axis == 0 ? Padding.Left : Padding.Top;
        // A width of 300 with padding 10 on both sides leaves 280, so a centred block of 200
        // starts at 10 + 80 * 0.5 = 50. A block larger than the room makes the difference
        // negative.
        return start + ((available - required) * AlignmentFraction(axis));
    }

    /// <summary>Places a child's edge <paramref name="position"/> from the group's left (x) or top (y) edge, optionally sizing it.</summary>
    protected void PlaceChild(RectTransform child, int axis, float position, float? size)
    {
        // Both anchors on the parent's top-left corner make the anchored position an offset from
        // there, whatever the child used before.
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        if (size is { } s)
        {
            child.SetSize(axis, s);
        }

        // Read after SetSize, since the pivot offset below has to use the new size.
        var actual = axis == 0 ? child.Width : child.Height;
        var anchored = child.AnchoredPosition;
        if (axis == 0)
        {
            anchored.X = position + (actual * child.Pivot.X);
        }
        else
        {
            // Positions count down while y points up, hence the minus. At position 20 a child 40
            // high with a pivot of 0.5 gets -20 - 20 = -40.
            anchored.Y = -position - (actual * (1f - child.Pivot.Y));
        }

        child.AnchoredPosition = anchored;
    }

    private void CollectChildren()
    {
        children.Clear();
        foreach (var child in Transform.Children)
        {
            var obj = child.Owner;
            if (obj.ActiveInHierarchy && !LayoutSizes.IsIgnored(obj) && obj.GetComponent<RectTransform>() is { } rect)
            {
                children.Add(rect);
            }
        }
    }
}

/// <summary>
/// Lays children out in a row (horizontal) or a column (vertical) with spacing. Along the row,
/// sizes go from minimum towards preferred as room allows, and room beyond the preferred sizes
/// goes to flexible children (force expand makes every child flexible). With child control on an
/// axis the group sets the children's sizes; without it children keep theirs and are placed in
/// the space they would get.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; } = true;

    public bool ForceExpandWidth { get; set; }

    public bool ForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayout(int axis)
    {
        base.CalculateLayout(axis);
        // True on the axis the children are stacked along: y for a column, x for a row.
        var along = (axis == 1) == IsVertical;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = padding, preferred = padding, flexible = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            var size = ChildSize(Children[i], axis);
            if (along)
            {
                // Gaps fall only between children. Preferred widths 50 and 80 with spacing 5 and
                // padding 10 give 145 along a row; on the other axis the larger child alone
                // decides, giving 90.
                var gap = i > 0 ? Spacing : 0f;
                min += size.Min + gap;
                preferred += size.Preferred + gap;
                flexible += size.Flexible;
            }
            else
            {
                min = MathF.Max(min, size.Min + padding);
                preferred = MathF.Max(preferred, size.Preferred + padding);
                flexible = MathF.Max(flexible, size.Flexible);
            }
        }

        SetTotals(axis, min, preferred, flexible);
    }

    internal override void SetLayout(int axis)
    {
        var along = (axis == 1) == IsVertical;
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var size = axis == 0 ? RectTransform.Width : RectTransform.Height;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;

        if (!along)
        {
            // Across the stacking axis each child is handled alone. With a size of 200 and padding
            // 20, a controlled child with minimum 50, preferred 120 and no flexibility gets 120.
            var inner = size - padding;
            foreach (var child in Children)
            {
                var s = ChildSize(child, axis);
                var required = control ? Math.Clamp(inner, s.Min, s.Flexible > 0f ? size : s.Preferred) : Actual(child, axis);
                PlaceChild(child, axis, StartOffset(axis, required), control ? required : null);
            }

            return;
        }

        var totals = Totals(axis);
        var position = axis == 0 ? Padding.Left : Padding.Top;
        var surplus = size - totals.Preferred;
        var flexMultiplier = 0f;
        var minToPreferred = 0f;
        if (totals.Flexible <= 0f)
        {
            position = StartOffset(axis, totals.Preferred - padding);
        }

        if (totals.Min != totals.Preferred)
        {
            // Share of the way from minimum to preferred that fits: 150 between 100 and 200 gives
            // 0.5. Below the minimum it is 0, so children keep their minimum and overflow. The
            // test above avoids dividing by zero.
            minToPreferred = Math.Clamp((size - totals.Min) / (totals.Preferred - totals.Min), 0f, 1f);
        }

        if (surplus > 0f && totals.Flexible > 0f)
        {
            // Room per unit of flexibility: 60 left over with weights 1 and 2 gives 20, so the
            // children gain 20 and 40.
            flexMultiplier = surplus / totals.Flexible;
        }

        foreach (var child in Children)
        {
            var s = ChildSize(child, axis);
            var slot = s.Min + ((s.Preferred - s.Min) * minToPreferred) + (s.Flexible * flexMultiplier);
            if (control)
            {
                PlaceChild(child, axis, position, slot);
            }
            else
            {
                // The child keeps its size and is aligned in its slot: 80 in a slot of 120,
                // centred, moves by 20.
                var offset = (slot - Actual(child, axis)) * AlignmentFraction(axis);
                PlaceChild(child, axis, position + offset, null);
            }

            position += slot + Spacing;
        }
    }

    private static float Actual(RectTransform child, int axis) => axis == 0 ? child.Width : child.Height;

    /// <summary>A child's sizes as this group sees them: its own when controlled, else its current size.</summary>
    private LayoutSize ChildSize(RectTransform child, int axis)
    {
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ForceExpandWidth : ForceExpandHeight;
        LayoutSize size;
        if (control)
        {
            size = LayoutSizes.Get(child, axis);
        }
        else
        {
            var actual = Actual(child, axis);
            // The current size serves as both minimum and preferred, so the slot can grow only
            // through flexibility, which is still read from the child's sources.
            size = new LayoutSize(actual, actual, LayoutSizes.Get(child, axis).Flexible);
        }

        // Force expand raises a weight to at least 1; a child with weight 2 keeps it.
        return expand ? size with { Flexible = MathF.Max(size.Flexible, 1f) } : size;
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsVertical => true;
}

public enum GridCorner
{
    /// <summary>
    /// SetLayout decodes these values: odd ones start at the right, 2 and above at the bottom.
    /// </summary>
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Lays children out in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; }

    public GridAxis StartAxis { get; set; }

    public GridConstraint Constraint { get; set; }

    public int ConstraintCount
    {
        get => constraintCount;
        // At least 1, because the count is used as a divisor.
        set => constraintCount = Math.Max(1, value);
    }

    public override void CalculateLayout(int axis)
    {
        base.CalculateLayout(axis);
        var n = Children.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            if (Constraint == GridConstraint.FixedColumnCount)
            {
                minColumns = preferredColumns = ConstraintCount;
            }
            else if (Constraint == GridConstraint.FixedRowCount)
            {
                // Seven children in 3 rows need ceil(2.333) = 3 columns. The small subtraction
                // keeps a quotient just above a whole number from rounding up; no children gives 0
                // columns.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
            }
            else
            {
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
            }

            SetTotals(0, Extent(0, minColumns), Extent(0, preferredColumns), 0f);
            return;
        }

        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            rows = (int)MathF.Ceiling(n / (float)ConstraintCount - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = ConstraintCount;
        }
        else
        {
            var width = RectTransform.Width;
            // The last column has no gap after it, so one spacing is added before dividing: 320
            // wide with cells of 100 and gaps of 10 is 330 / 110 = 3. The width is already set
            // here, because x is applied before y is calculated.
            var columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (int)MathF.Ceiling(n / (float)columns);
        }

        var height = Extent(1, rows);
        SetTotals(1, height, height, 0f);
    }

    internal override void SetLayout(int axis)
    {
        var n = Children.Count;
        // With no children the clamps below would get an upper limit under 1 and throw.
        if (n == 0)
        {
            return;
        }

        int cellsX, cellsY;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = ConstraintCount;
            cellsY = (int)MathF.Ceiling(n / (float)cellsX - 0.001f);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            cellsY = ConstraintCount;
            cellsX = (int)MathF.Ceiling(n / (float)cellsY - 0.001f);
        }
        else
        {
            // A cell plus gap of zero or less cannot be used as a divisor, so the count is left
            // unlimited here and clamped by the number of children further down.
            cellsX = CellSize.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((RectTransform.Width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            cellsY = CellSize.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((RectTransform.Height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        }

        int perMainAxis, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            // Counts the rows in use: 5 children at 3 per row take 2 rows even if 4 would fit, so
            // alignment works on the real block.
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMainAxis));
        }

        var required = axis == 0 ? (actualX * CellSize.X) + ((actualX - 1) * Spacing.X) : (actualY * CellSize.Y) + ((actualY - 1) * Spacing.Y);
        var start = StartOffset(axis, required);
        var flipX = (int)StartCorner % 2 == 1;
        var flipY = (int)StartCorner / 2 == 1;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (StartAxis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            if (flipX)
            {
                // Mirrors inside the used columns: with 3, index 0 becomes 2, so a short last row
                // lines up on the right.
                x = actualX - 1 - x;
            }

            if (flipY)
            {
                y = actualY - 1 - y;
            }

            var index = axis == 0 ? x : y;
            var cell = axis == 0 ? CellSize.X : CellSize.Y;
            var gap = axis == 0 ? Spacing.X : Spacing.Y;
            PlaceChild(Children[i], axis, start + ((cell + gap) * index), cell);
        }
    }

    private float Extent(int axis, int cells)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var cell = axis == 0 ? CellSize.X : CellSize.Y;
        var gap = axis == 0 ? Spacing.X : Spacing.Y;
        // Three cells of 100 with gaps of 10 and padding 20 give 340; zero cells give only the
        // padding.
        return padding + (cell * cells) + (gap * Math.Max(0, cells - 1));
    }
}
