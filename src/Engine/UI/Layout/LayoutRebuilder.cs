using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>Requests for layout rebuilds, immediate or at the end of the frame.</summary>
public static class UiLayout
{
    /// <summary>Rebuilds the layout of this rectangle's subtree now: sizes, then positions, x then y.</summary>
    public static void RebuildNow(RectTransform rect) => UiSystem.Of(rect.Runtime).Layout.RebuildNow(rect);

    /// <summary>Asks for the layout around this rectangle to be rebuilt before the frame is drawn.</summary>
    public static void MarkForRebuild(RectTransform rect)
    {
        if (rect.Owner is null)
        {
            return;
        }

        UiSystem.Of(rect.Runtime).Layout.Mark(rect);
    }
}

/// <summary>
/// Runs layout rebuilds. A rebuild works on a layout root: the top of the chain of layout groups
/// above the changed rectangle. Sizes are gathered children first, then groups and size
/// fitters set rectangles parents first; the x axis is done before the y axis, since wrapped
/// text grows in height with its width.
/// </summary>
public sealed class LayoutRebuilder
{
    private readonly Runtime runtime;
    private readonly HashSet<RectTransform> pending = new();
    private readonly List<RectTransform> batch = new();
    private readonly List<LayoutGroup> groups = new();
    private int depth;

    internal LayoutRebuilder(Runtime runtime) => this.runtime = runtime;

    public bool IsRebuilding => depth > 0;

    public int PendingCount => pending.Count;

    public void Mark(RectTransform rect)
    {
        if (IsRebuilding || !rect.IsLive())
        {
            return;
        }

        pending.Add(FindRoot(rect));
    }

    public void RebuildNow(RectTransform rect)
    {
        if (!rect.IsLive())
        {
            return;
        }

        depth++;
        try
        {
            for (var axis = 0; axis < 2; axis++)
            {
                Calculate(rect, axis);
                Apply(rect, axis);
            }

            rect.SyncSubtree();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"Layout of '{rect.Owner.Path}' failed: {ex.Message}");
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>Rebuilds everything asked for so far, and groups whose children changed.</summary>
    public void ProcessPending()
    {
        foreach (var group in groups)
        {
            if (group.IsActiveAndEnabled && group.ChildrenChanged())
            {
                pending.Add(FindRoot(group.RectTransform));
            }
        }

        if (pending.Count == 0)
        {
            return;
        }

        batch.Clear();
        batch.AddRange(pending);
        pending.Clear();
        foreach (var rect in batch)
        {
            if (rect.IsLive() && rect.Owner.ActiveInHierarchy)
            {
                RebuildNow(rect);
            }
        }
    }

    internal void Register(LayoutGroup group)
    {
        if (!groups.Contains(group))
        {
            groups.Add(group);
        }
    }

    internal void Unregister(LayoutGroup group) => groups.Remove(group);

    private static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.Owner.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true } || t.Owner.GetComponent<RectTransform>() is not { } parentRect)
            {
                break;
            }

            root = parentRect;
        }

        return root;
    }

    private static void Calculate(RectTransform rect, int axis)
    {
        if (!rect.Owner.ActiveInHierarchy)
        {
            return;
        }

        foreach (var child in rect.Transform.Children)
        {
            if (child.Owner.GetComponent<RectTransform>() is { } childRect)
            {
                Calculate(childRect, axis);
            }
        }

        var components = rect.Owner.Components;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is ILayoutSizeSource { } source && components[i].IsActiveAndEnabled)
            {
                source.CalculateLayout(axis);
            }
        }
    }

    private static void Apply(RectTransform rect, int axis)
    {
        if (!rect.Owner.ActiveInHierarchy)
        {
            return;
        }

        if (rect.Owner.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter)
        {
            fitter.Apply(rect, axis);
        }

        if (rect.Owner.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group)
        {
            group.SetLayout(axis);
        }

        foreach (var child in rect.Transform.Children)
        {
            if (child.Owner.GetComponent<RectTransform>() is { } childRect)
            {
                Apply(childRect, axis);
            }
        }
    }
}
