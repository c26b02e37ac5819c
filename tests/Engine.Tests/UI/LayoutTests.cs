/*
 * Runs the horizontal, vertical and grid layout groups and the size fitter on small scenes and
 * compares child positions with sums done by hand. Row makes the group's rectangle, AddChildren
 * fills it, and a rebuild or a frame must run before positions are read. Left and Top turn world
 * corners into distances from the group's edges, so the expected numbers do not depend on where
 * the group stands on the canvas.
 */
using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Engine.Tests.UI;

public class LayoutTests
{
    // Row of width 400 and height 100; each child prefers 50 × 30 unless a case says otherwise.
    // Expected: each child's left edge from the row's left edge and its width, "left/width" joined by spaces.
    [Theory]
    [InlineData(0, 0, 0, 3, true, false, LayoutAlignment.UpperLeft, 50, "0/50 50/50 100/50")]
    [InlineData(10, 10, 5, 3, true, false, LayoutAlignment.UpperLeft, 50, "10/50 65/50 120/50")]
    [InlineData(10, 10, 10, 3, true, true, LayoutAlignment.UpperLeft, 50, "10/120 140/120 270/120")]
    [InlineData(0, 0, 10, 2, true, false, LayoutAlignment.MiddleCenter, 50, "145/50 205/50")]
    [InlineData(0, 0, 0, 2, false, true, LayoutAlignment.UpperLeft, 80, "0/80 200/80")]
    [InlineData(0, 0, 0, 2, false, true, LayoutAlignment.UpperRight, 80, "120/80 320/80")]
    [InlineData(0, 0, 0, 1, true, false, LayoutAlignment.LowerRight, 50, "350/50")]
    [InlineData(0, 0, 10, 0, true, true, LayoutAlignment.UpperLeft, 50, "")]
    public void Horizontal_rows_place_children_by_padding_spacing_and_child_control(
        float left, float right, float spacing, int count, bool control, bool expand, LayoutAlignment alignment, float childWidth, string expected)
    {
        using var ui = new UiWorld();
        var row = Row(ui, 400, 100);
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new LayoutPadding { Left = left, Right = right };
        group.Spacing = spacing;
        // With control off, a child keeps the width its rectangle was given, which is why the
        // 80-wide cases still report 80.
        group.ControlChildWidth = control;
        group.ControlChildHeight = control;
        // Expansion shares out the width left after padding and spacing: 400 − 20 − 2 × 10 = 360,
        // or 120 for each of three children. Without child control only the slots grow, to 200 for
        // two children, and the 80-wide child sits inside its slot.
        group.ForceExpandWidth = expand;
        // Alignment places the whole block when nothing expands: two children and a gap of 10 take
        // 110, so a centred block starts at (400 − 110) / 2 = 145. With expansion but no control
        // it places the child within its slot, so UpperRight gives 200 − 80 = 120.
        group.ChildAlignment = alignment;
        var children = AddChildren(ui, row, count, childWidth, 30);

        UiLayout.RebuildNow(RectTransform.Of(row));

        // Whole floats print without decimals, so the text can be compared directly. With no
        // children the join gives an empty string, which is what the zero-count case expects.
        Assert.Equal(expected, string.Join(" ", children.Select(c => $"{Left(row, c)}/{RectTransform.Of(c).Width}")));
    }

    [Fact]
    public void Negative_paddings_make_a_strip_of_slides_each_wider_than_the_strip()
    {
        // The gallery's maths: strip width W = 400 in a canvas 600 wide (D = 200), N = 3 slides:
        // left padding −(D/4) = −50, right padding −(W(N−1) + DN/2 − D/4) = −1050.
        using var ui = new UiWorld();
        var strip = Row(ui, 400, 300);
        var group = strip.AddComponent<HorizontalLayoutGroup>();
        // Negative padding widens the space to share: 400 + 50 + 1050 = 1500, or 500 for each
        // slide, with the first starting 50 left of the strip.
        group.Padding = new LayoutPadding { Left = -50, Right = -1050 };
        group.ForceExpandWidth = true;
        group.ForceExpandHeight = true;
        // The slides prefer no size at all, so their final 500 × 300 comes wholly from the forced
        // expansion.
        var slides = AddChildren(ui, strip, 3, 0, 0);

        UiLayout.RebuildNow(RectTransform.Of(strip));

        Assert.Equal(new[] { -50f, 450f, 950f }, slides.Select(s => Left(strip, s)));
        Assert.All(slides, s => Assert.Equal(new Vector2(500, 300), RectTransform.Of(s).Size));
    }

    [Theory]
    [InlineData(20, 0, 10, 3, "20/40 70/40 120/40")]
    [InlineData(0, 5, 0, 2, "0/40 40/40")]
    public void Vertical_columns_stack_children_from_the_top(float top, float bottom, float spacing, int count, string expected)
    {
        using var ui = new UiWorld();
        var column = Row(ui, 200, 300);
        var group = column.AddComponent<VerticalLayoutGroup>();
        group.Padding = new LayoutPadding { Top = top, Bottom = bottom };
        group.Spacing = spacing;
        var children = AddChildren(ui, column, count, 50, 40);

        UiLayout.RebuildNow(RectTransform.Of(column));

        // Tops advance by child height plus spacing: 20, then 20 + 40 + 10 = 70, then 120. Bottom
        // padding does not shift a stack that starts at the top.
        Assert.Equal(expected, string.Join(" ", children.Select(c => $"{Top(column, c)}/{RectTransform.Of(c).Height}")));
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 110,0 0,60 110,60 0,120")]
    [InlineData(GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,60 110,0 110,60 220,0")]
    [InlineData(GridConstraint.Flexible, 0, GridCorner.UpperRight, GridAxis.Horizontal, "220,0 110,0 0,0 220,60 110,60")]
    public void Grids_fill_cells_from_their_start_corner(GridConstraint constraint, int constraintCount, GridCorner corner, GridAxis axis, string expected)
    {
        using var ui = new UiWorld();
        var grid = Row(ui, 330, 400);
        var group = grid.AddComponent<GridLayoutGroup>();
        // Cells repeat every 110 across and 60 down. In the flexible case three columns need 3 ×
        // 100 + 2 × 10 = 320, which fits in 330, so the fourth child starts a second row.
        group.CellSize = new Vector2(100, 50);
        group.Spacing = new Vector2(10, 10);
        group.Constraint = constraint;
        // The flexible case passes 0, which is raised to 1 here; its column count comes from the
        // width instead.
        group.ConstraintCount = Math.Max(1, constraintCount);
        group.StartCorner = corner;
        group.StartAxis = axis;
        var children = AddChildren(ui, grid, 5, 10, 10);

        UiLayout.RebuildNow(RectTransform.Of(grid));

        // Starting at the upper right reverses the order inside the 320-wide block, but the block
        // itself stays at the left edge, so the first cell is at 220 and not at 230.
        Assert.Equal(expected, string.Join(" ", children.Select(c => $"{Left(grid, c)},{Top(grid, c)}")));
        Assert.All(children, c => Assert.Equal(new Vector2(100, 50), RectTransform.Of(c).Size));
    }

    [Fact]
    public void A_size_fitter_grows_a_list_to_its_children_and_ignored_or_inactive_children_take_no_room()
    {
        using var ui = new UiWorld();
        var list = Row(ui, 300, 10);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Padding = new LayoutPadding { Top = 5, Bottom = 5 };
        group.Spacing = 2;
        list.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The fourth child shows whether the skipped ones leave a gap: its top is 5 + 20 + 2 = 27
        // only if neither their height nor their spacing is counted.
        var children = AddChildren(ui, list, 4, 100, 20);
        children[1].GetComponent<LayoutElement>()!.IgnoreLayout = true;
        children[2].SetActive(false);

        UiLayout.RebuildNow(RectTransform.Of(list));
        Assert.Equal(5 + 20 + 2 + 20 + 5, RectTransform.Of(list).Height);
        Assert.Equal(27f, Top(list, children[3]));

        // A child activated later is laid out at the end of the frame without being asked for.
        children[2].SetActive(true);
        ui.Frame();
        Assert.Equal(5 + (3 * 20) + (2 * 2) + 5, RectTransform.Of(list).Height);
    }

    [Fact]
    public void A_marked_layout_waits_for_the_end_of_the_frame()
    {
        using var ui = new UiWorld();
        var row = Row(ui, 400, 100);
        row.AddComponent<HorizontalLayoutGroup>();
        var children = AddChildren(ui, row, 2, 50, 30);
        // The first frame does the initial layout, giving a settled position to compare with
        // later.
        ui.Frame();
        Assert.Equal(50f, Left(row, children[1]));

        children[0].GetComponent<LayoutElement>()!.PreferredWidth = 70;
        // The mark is put on the child, yet it is the parent row that has to move the second
        // child. The position is read before and after the frame to show that marking alone moves
        // nothing.
        UiLayout.MarkForRebuild(RectTransform.Of(children[0]));
        Assert.Equal(50f, Left(row, children[1]));
        ui.Frame();
        Assert.Equal(70f, Left(row, children[1]));
    }

    private static SceneObject Row(UiWorld ui, float width, float height) => ui.Rect("Group", null, 960, 540, width, height, image: false);

    /// <summary>
    /// The size is given both to the rectangle and to the layout element, so a child starts at its
    /// preferred size whether or not the group controls it.
    /// </summary>
    private static List<SceneObject> AddChildren(UiWorld ui, SceneObject parent, int count, float width, float height)
    {
        var result = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var child = ui.Rect($"Child {i}", parent, 0, 0, width, height);
            var element = child.AddComponent<LayoutElement>();
            element.PreferredWidth = width;
            element.PreferredHeight = height;
            result.Add(child);
        }

        return result;
    }

    /// <summary>Distance of a child's left edge from the group's left edge.</summary>
    private static float Left(SceneObject group, SceneObject child) => MathF.Round(Corner(child, 0).X - Corner(group, 0).X, 3);

    /// <summary>Distance of a child's top edge below the group's top edge.</summary>
    private static float Top(SceneObject group, SceneObject child) => MathF.Round(Corner(group, 2).Y - Corner(child, 2).Y, 3);

    /// <summary>
    /// Index 0 is the bottom-left corner and index 2 the top-right one, so Left compares X at 0 and
    /// Top compares Y at 2. Both round to three decimals, which removes float noise before the
    /// exact comparisons.
    /// </summary>
    private static Vector3 Corner(SceneObject obj, int index)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.Of(obj).GetWorldCorners(corners);
        return corners[index];
    }
}
