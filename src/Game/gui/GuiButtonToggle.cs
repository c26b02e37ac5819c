/*
 * Couples an on/off toggle to the look of its background and foreground graphics and passes
 * changes and clicks on to one callback each. Init must run first: it subscribes to the toggle and
 * puts the element in the off state; Configure can then supply a group, pictures and callbacks.
 * Assigning Selected writes the toggle and then, in button mode, repaints the graphics. Value
 * changes arrive through toggleValueChanged, while clicks come separately from pointer releases,
 * so a click is reported whatever the toggle's state.
 */
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A toggle with a normal and a selected look. In <see cref="OperateModeEnum.Button"/> mode the element
/// changes its pictures and colours; in <see cref="OperateModeEnum.Checkmark"/> mode the toggle's own
/// checkmark shows the state.
/// </summary>
public class GuiButtonToggle : GuiComponent, IPointerPressReceiver
{
    private Action<GuiButtonToggle>? valueChangedCallback;
    private Action<GuiButtonToggle>? clickCallback;

    public enum OperateModeEnum
    {
        Button = 0,
        Checkmark = 1,
    }

    /// <summary>In button mode the background graphic is hidden while selected.</summary>
    public bool ForegroundImgHidesBackgroundImg { get; set; }

    public OperateModeEnum OperateMode { get; set; }

    /// <summary>Holds the on/off state; its target graphic is the background.</summary>
    public Toggle? ToggleObj { get; set; }

    public RawImage? ImgForeground_Normal { get; set; }

    public RawImage? ImgForeground_Selected { get; set; }

    public Color ColorImgBackground_Normal { get; set; } = Color.White;

    public Color ColorImgBackground_Selected { get; set; } = Color.White;

    public Color ColorImgForeground_Normal { get; set; } = Color.White;

    public Color ColorImgForeground_Selected { get; set; } = Color.White;

    public virtual bool Selected
    {
        // The toggle is the only store of the state, so without a live toggle this reads false and
        // assignments are dropped.
        get => ToggleObj.IsLive() && ToggleObj.IsOn;
        set
        {
            if (!ToggleObj.IsLive())
            {
                return;
            }

            ToggleObj.IsOn = value;
            if (OperateMode == OperateModeEnum.Checkmark)
            {
                return;
            }

            // A toggle without a target graphic falls back to the first graphic found on its own
            // object; with neither, the background steps are skipped.
            var background = ToggleObj.TargetGraphic ?? ToggleObj.Owner.GetComponent<Graphic>();
            if (ForegroundImgHidesBackgroundImg && background.IsLive())
            {
                background.Enabled = !value;
            }

            // With a live selected picture the two foregrounds are swapped by visibility and keep
            // their colours. With only the normal picture, that one stays and is tinted instead,
            // so the foreground colours matter only in this second case.
            if (ImgForeground_Selected.IsLive())
            {
                if (ImgForeground_Normal.IsLive())
                {
                    ImgForeground_Normal.Enabled = !value;
                }

                ImgForeground_Selected.Enabled = value;
            }
            else if (ImgForeground_Normal.IsLive())
            {
                ImgForeground_Normal.Color = value ? ColorImgForeground_Selected : ColorImgForeground_Normal;
            }

            if (background.IsLive())
            {
                background.Color = value ? ColorImgBackground_Selected : ColorImgBackground_Normal;
            }
        }
    }

    public override void Init(params object?[] args)
    {
        base.Init(args);
        if (ToggleObj.IsLive())
        {
            GuiManagement.RegisterToggleOn(ToggleObj, toggleValueChanged);
        }

        // Runs in the frame that base.Init has just recorded, so toggleValueChanged stays silent
        // for changes made during set-up.
        Selected = false;
    }

    /// <summary>[toggle group, normal picture, selected picture, value-changed callback, click callback]; each may be absent.</summary>
    public override void Configure(params object?[] args)
    {
        // An argument that is absent, null or of another type leaves the present value alone, so a
        // callback is cleared through its setter, not from here.
        if (ToggleObj.IsLive() && Arg(args, 0) is ToggleGroup group)
        {
            ToggleObj.Group = group;
        }

        if (ImgForeground_Normal.IsLive() && Arg(args, 1) is ImageAsset normal)
        {
            ImgForeground_Normal.Texture = normal;
        }

        if (ImgForeground_Selected.IsLive() && Arg(args, 2) is ImageAsset selected)
        {
            ImgForeground_Selected.Texture = selected;
        }

        if (Arg(args, 3) is Action<GuiButtonToggle> changed)
        {
            SetValueChangedCallback(changed);
        }

        if (Arg(args, 4) is Action<GuiButtonToggle> click)
        {
            SetClickCallback(click);
        }
    }

    public override void SetStatus(SceneObject? calledFrom, StatusEnum status, EventHandler? completionCallback = null, bool skipTransition = false)
    {
        // None leaves the object as it is; Active switches it on and Deactivated off.
        if (status != StatusEnum.None)
        {
            Owner.SetActive(status == StatusEnum.Active);
        }
    }

    public virtual void SetValueChangedCallback(Action<GuiButtonToggle>? action) => valueChangedCallback = action;

    public virtual void SetClickCallback(Action<GuiButtonToggle>? action) => clickCallback = action;

    /// <summary>Pointer released over the element.</summary>
    public virtual void OnPointerUp(PointerEvent? pointerEvent)
    {
        // A release that ends away from the element is no click; a call without an event skips
        // this test and counts as one.
        if (pointerEvent is not null && !IsOver(pointerEvent))
        {
            return;
        }

        clickCallback?.Invoke(this);
    }

    void IPointerPressReceiver.PointerPressed(PointerEvent e)
    {
    }

    void IPointerPressReceiver.PointerReleased(PointerEvent e) => OnPointerUp(e);

    /// <summary>Only a change to on, after the frame of <see cref="GuiComponent.Init"/>, is reported.</summary>
    protected virtual void toggleValueChanged(bool state)
    {
        // If Init ran in frame 100, switching on in frame 100 is ignored and in frame 101
        // reported; switching off is not reported in either.
        if (state && valueChangedCallback is not null && Runtime.Time.FrameCount != InitializedAtFrame)
        {
            valueChangedCallback(this);
        }
    }

    private static object? Arg(object?[] args, int index) => index < args.Length ? args[index] : null;

    private bool IsOver(PointerEvent e)
    {
        foreach (var hovered in e.Hovered)
        {
            // Only this element's own object counts, so a hovered child does not match by itself.
            if (hovered == Owner)
            {
                return true;
            }
        }

        return false;
    }
}
