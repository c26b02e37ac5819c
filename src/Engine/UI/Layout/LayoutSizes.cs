using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>Something that knows how big its rectangle wants to be along an axis (0 = x, 1 = y).</summary>
public interface ILayoutSizeSource
{
    /// <summary>Works out the sizes of one axis; called children first, x before y.</summary>
    void CalculateLayout(int axis)
    {
    }

    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);
}

/// <summary>The minimum, preferred and flexible size of a rectangle along one axis.</summary>
public readonly record struct LayoutSize(float Min, float Preferred, float Flexible);

public static class LayoutSizes
{
    /// <summary>
    /// Combines the size sources on the object (the largest of each value), then lets a layout
    /// element override the values it sets. Preferred is never below minimum.
    /// </summary>
    public static LayoutSize Get(RectTransform rect, int axis)
    {
        float min = 0f, preferred = 0f, flexible = 0f;
        LayoutElement? element = null;
        var components = rect.Owner.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (c is LayoutElement le)
            {
                element ??= le;
            }
            else if (c is ILayoutSizeSource source)
            {
                min = MathF.Max(min, source.GetMinSize(axis));
                preferred = MathF.Max(preferred, source.GetPreferredSize(axis));
                flexible = MathF.Max(flexible, source.GetFlexibleSize(axis));
            }
        }

        if (element is not null)
        {
            min = Override(min, axis == 0 ? element.MinWidth : element.MinHeight);
            preferred = Override(preferred, axis == 0 ? element.PreferredWidth : element.PreferredHeight);
            flexible = Override(flexible, axis == 0 ? element.FlexibleWidth : element.FlexibleHeight);
        }

        return new LayoutSize(min, MathF.Max(min, preferred), flexible);
    }

    /// <summary>Whether layout groups skip this object.</summary>
    public static bool IsIgnored(SceneObject obj) => obj.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    private static float Override(float value, float setting) => setting >= 0f ? setting : value;
}

/// <summary>Overrides the sizes a layout group sees for this object; negative values leave a size alone.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1f;

    public float MinHeight { get; set; } = -1f;

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    protected internal override void OnEnabled() => UiLayout.MarkForRebuild(RectTransform.Of(Owner));

    protected internal override void OnDisabled() => UiLayout.MarkForRebuild(RectTransform.Of(Owner));
}

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rectangle to its content's minimum or preferred size at each layout rebuild.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(RectTransform rect, int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        var size = LayoutSizes.Get(rect, axis);
        rect.SetSize(axis, fit == FitMode.MinSize ? size.Min : size.Preferred);
    }

    protected internal override void OnEnabled() => UiLayout.MarkForRebuild(RectTransform.Of(Owner));
}
