using Sipario.Engine.Scene;

namespace Sipario.Game;

public partial class CutSceneBase
{
    /// <summary>Every button interactable and shown, or not.</summary>
    public virtual void CutScene_BtnContinue(bool enabled)
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            CutScene_BtnContinue(i, enabled);
        }
    }

    public virtual void CutScene_BtnContinue(int btnIndex, bool enabled)
    {
        if (ButtonAt(btnIndex, nameof(CutScene_BtnContinue)) is not { } button)
        {
            return;
        }

        GuiManagement.SetInteractible(button, enabled, visibilityMode: true);
    }

    /// <summary>Arms the button to write the value into the progress variable and resume; pauses the timeline.</summary>
    public virtual void CutScene_BtnWriteProgressVar(int btnIndex, GameProgressManagement.VariableEnum variableToWrite, float valueToWrite) =>
        Arm(new ButtonTimelineConfiguration(btnIndex, variableToWrite, valueToWrite), OnArmedWriteValue);

    /// <summary>Arms the button to apply the play status; pauses the timeline.</summary>
    public virtual void CutScene_BtnTimelineControlPlay(int btnIndex, TimelinePlayStatusEnum playStatus) =>
        Arm(new ButtonTimelineConfiguration(btnIndex, playStatus), OnArmedPlay);

    /// <summary>Arms the button to move the timeline's time; pauses the timeline.</summary>
    public virtual void CutScene_BtnTimelineControlTime(int btnIndex, double timelineTime, bool relative) =>
        Arm(new ButtonTimelineConfiguration(btnIndex, timelineTime, relative), OnArmedTime);

    /// <summary>Arms the button to switch a blender track, resume and move the time; pauses the timeline.</summary>
    public virtual void CutScene_BtnTimelineControlTrack(int btnIndex, int trackIndex, bool enable, double gotoTime, bool relativeTime)
    {
        Runtime.Log.Debug("CutScene_BtnTimelineControlTrack btn: " + btnIndex);
        Arm(new ButtonTimelineConfiguration(btnIndex, trackIndex, enable, gotoTime, relativeTime), OnArmedTrack);
    }

    /// <summary>A press of button <paramref name="btnIndex"/>: disarms every button, then runs the listeners that were armed on it.</summary>
    public virtual void onBtnClicked(int btnIndex)
    {
        if (btnIndex < 0 || btnIndex >= eventHandlers_BtnTimelineControl.Length)
        {
            return;
        }

        // Disarm first: a listener that moves the timeline may arm a new button at once, and
        // that new arming must survive this press.
        var listeners = eventHandlers_BtnTimelineControl[btnIndex].ToArray();
        var pressed = ButtonsTimlineConfig[btnIndex];
        DisarmAllButtons();
        if (pressed is null)
        {
            return;
        }

        foreach (var listener in listeners)
        {
            listener(pressed);
        }
    }

    private void OnArmedWriteValue(ButtonTimelineConfiguration config)
    {
        Main.Instance?.GameManager.GameProgressManager.SetVariable(config.VariableToWrite, config.VariableToWriteValue);
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
    }

    private void OnArmedPlay(ButtonTimelineConfiguration config) => Timeline_PlayControl(config.PlayStatus);

    private void OnArmedTime(ButtonTimelineConfiguration config) => Timeline_GotoTime(config.TimelineTime, config.RelativeTime);

    private void OnArmedTrack(ButtonTimelineConfiguration config)
    {
        Track_TransformBlender_EnableState(config.TrackIndex, config.TrackEnabled);
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
        Timeline_GotoTime(config.TimelineTime, config.RelativeTime);
        if (Director.IsLive())
        {
            Director.Evaluate();
        }
    }

    private void Arm(ButtonTimelineConfiguration config, Action<ButtonTimelineConfiguration> action)
    {
        if (config.BtnIndex < 0 || config.BtnIndex >= ButtonsTimlineConfig.Length)
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "cutscene button " + config.BtnIndex + " does not exist");
            return;
        }

        ButtonsTimlineConfig[config.BtnIndex] = config;
        eventHandlers_BtnTimelineControl[config.BtnIndex].Add(action);
        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
    }

    private Engine.UI.Button? ButtonAt(int index, string command)
    {
        if (index >= 0 && index < Buttons.Length)
        {
            return Buttons[index] is { } button && button.IsLive() ? button : null;
        }

        Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, command + ": button " + index + " does not exist");
        return null;
    }

    private void DisarmAllButtons()
    {
        foreach (var list in eventHandlers_BtnTimelineControl)
        {
            list.Clear();
        }

        Array.Clear(ButtonsTimlineConfig);
    }
}
