using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>A group whose content folds away to a header of <see cref="CollapsedHeight"/>, driven by a toggle.</summary>
public class GuiCollapsableGroup : GuiComponent
{
    private bool isCollapsed;

    public bool DefaultIsCollapsed { get; set; }

    public Image? BackgroundImage { get; set; }

    /// <summary>Holds the group's content.</summary>
    public SceneObject? Container { get; set; }

    public Toggle? ToggleCollapse { get; set; }

    public float CollapsedHeight { get; set; } = 32f;

    public override bool IsCollapsed
    {
        get => isCollapsed;
        set
        {
            if (Container.IsLive())
            {
                Container.SetActive(!value);
            }

            if (BackgroundImage.IsLive())
            {
                BackgroundImage.Owner.SetActive(!value);
            }

            if (ToggleCollapse.IsLive())
            {
                ToggleCollapse.SetIsOnWithoutNotify(value);
            }

            var rect = RectTransform.Of(Owner);
            rect.SetSize(1, value ? CollapsedHeight : originalRectSize.Y);
            rect.SetSize(0, originalRectSize.X);
            isCollapsed = value;
            UiLayout.MarkForRebuild(rect);

            // Setting the position to itself tells the layouts that depend on it.
            Transform.Position = Transform.Position;
        }
    }

    public override void Init(params object?[] args)
    {
        base.Init(args);
        if (ToggleCollapse.IsLive())
        {
            GuiManagement.RegisterToggleOn(ToggleCollapse, v => IsCollapsed = v);
        }

        IsCollapsed = DefaultIsCollapsed;
    }

    /// <summary>Size the group had at <see cref="GuiComponent.Init"/>.</summary>
    public Vector2 OriginalRectSize => originalRectSize;
}
