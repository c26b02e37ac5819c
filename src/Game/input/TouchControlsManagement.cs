using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The state of the two on-screen direction controls in three independent parts: which arrows
/// are shown, which input is meant to be accepted, and which direction is locked. Direct walking
/// obeys the lock, by touch and by arrow key alike.
/// </summary>
public sealed class TouchControlsManagement : Component
{
    public enum VisualStateEnum
    {
        Unchanged = 0,
        Directions_Visible = 1,
        Directions_NotVisible = 2,
        DirectionLeft_Visible = 3,
        DirectionRight_Visible = 4,
    }

    public enum InputStateEnum
    {
        Unchanged = 0,
        Directions_Enable = 1,
        Directions_Disable = 2,
        DirectionLeft_Enable = 3,
        DirectionRight_Enable = 4,
    }

    public enum LockStateEnum
    {
        Unchanged = 0,
        LockDirectionLeft = 1,
        LockDirectionRight = 2,
        UnlockDirections = 3,
    }

    /// <summary>Invisible hit area of the left control.</summary>
    public SceneObject? GraphicBlank_Left { get; set; }

    public SceneObject? GraphicBlank_Right { get; set; }

    /// <summary>The left arrow; its graphic is what is shown or hidden.</summary>
    public SceneObject? Btn_Left { get; set; }

    public SceneObject? Btn_Right { get; set; }

    public VisualStateEnum VisualState { get; set; }

    public InputStateEnum InputState { get; set; }

    public LockStateEnum LockState { get; set; }

    public bool LeftArrowShown { get; private set; }

    public bool RightArrowShown { get; private set; }

    public bool CanGoLeft() => LockState != LockStateEnum.LockDirectionLeft;

    public bool CanGoRight() => LockState != LockStateEnum.LockDirectionRight;

    public void SetTouchControlsState(VisualStateEnum visibleState, InputStateEnum inputState, LockStateEnum lockState)
    {
        if (lockState != LockStateEnum.Unchanged)
        {
            LockState = lockState;
        }

        if (lockState != LockStateEnum.Unchanged || visibleState != VisualStateEnum.Unchanged)
        {
            RightArrowShown = LockState != LockStateEnum.LockDirectionRight && visibleState is VisualStateEnum.Directions_Visible or VisualStateEnum.DirectionRight_Visible;
            LeftArrowShown = LockState != LockStateEnum.LockDirectionLeft && visibleState is VisualStateEnum.Directions_Visible or VisualStateEnum.DirectionLeft_Visible;
            Show(Btn_Right, RightArrowShown);
            Show(Btn_Left, LeftArrowShown);
            VisualState = visibleState;
        }

        if (inputState != InputStateEnum.Unchanged || lockState != LockStateEnum.Unchanged)
        {
            InputState = inputState;
        }
    }

    private static void Show(SceneObject? arrow, bool shown)
    {
        if (!arrow.IsLive())
        {
            return;
        }

        if (arrow.GetComponent<ITouchControlGraphic>() is { } graphic)
        {
            graphic.Shown = shown;
        }
        else
        {
            arrow.SetActive(shown);
        }
    }
}
