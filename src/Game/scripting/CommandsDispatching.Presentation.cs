using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

// GUI and dialogue commands; the dialogue ones reach the GUI management through a seam.
public partial class CommandsDispatching
{
    /// <summary>Sets the direction controls' visibility, input and locks; unchanged values stay.</summary>
    public virtual void GuiTouchControls_SetState(TouchControlsManagement.VisualStateEnum visualState, TouchControlsManagement.InputStateEnum inputState, TouchControlsManagement.LockStateEnum lockState)
    {
        var controls = (Main.Instance?.InputManager as InputManagement)?.TouchControlsManager;
        if (!controls.IsLive())
        {
            controls = Runtime.Scenes.Loaded.SelectMany(s => s.GetComponentsInScene<TouchControlsManagement>()).FirstOrDefault();
        }

        if (controls.IsLive())
        {
            controls.SetTouchControlsState(visualState, inputState, lockState);
        }
        else
        {
            Runtime.Log.Warning(Owner.Name + " - " + nameof(GuiTouchControls_SetState) + ": no touch controls");
        }
    }

    /// <summary>
    /// Opens or closes the object's panel with its transition. The resume callback goes to the
    /// panel in both cases; with the blocking flag the timeline is paused first, so a change that
    /// completes at once still resumes it.
    /// </summary>
    public virtual void GuiPanel_SetStatus(EngineObject obj, GuiComponent.StatusEnum status, bool blockAndResumeTimeline)
    {
        var panel = CommandTargets.Require<GuiPanel>(obj, nameof(GuiPanel_SetStatus), "GUI panel");
        if (Gui(nameof(GuiPanel_SetStatus)) is not { } gui)
        {
            return;
        }

        var resume = blockAndResumeTimeline ? BlockTimeline() : TimelineResumeCallback();
        gui.SetPanelStatus(null, panel, status, resume, skipTransition: false);
    }

    /// <summary>The frame animation shows its frame at the event's place in its clip, times <paramref name="timeScale"/>; meant for events run each frame.</summary>
    public virtual void UI_AnimatedFramesTimelineClipSet(EngineObject typeWriterObj, EzEvent ezEvent, float timeScale)
    {
        var frames = CommandTargets.Require<GuiUiFrameAnimation>(typeWriterObj, nameof(UI_AnimatedFramesTimelineClipSet), "frame animation");
        if (ClipProgress(ezEvent) is { } t)
        {
            frames.SetNormalizedTime(t * timeScale);
        }
    }

    /// <summary>The typewriter reveals the part of its text that the event's place in its clip gives (clamped to the clip).</summary>
    public virtual void TypeWriter_TimelineClipSet(EngineObject typeWriterObj, EzEvent ezEvent)
    {
        var writer = CommandTargets.Require<TypeWriter>(typeWriterObj, nameof(TypeWriter_TimelineClipSet), "typewriter");
        if (ClipProgress(ezEvent) is { } t)
        {
            writer.SetNormalizedTime(t);
            if (TimelineEzEventsHelper.GetTimelineClip(ezEvent.LinkedPlayableDirector!.Instance, ezEvent.LinkedEzClip) is { } clip)
            {
                writer.CompleteAfter(ezEvent.LinkedPlayableDirector, clip.Start + clip.Duration);
            }
        }
    }

    public virtual void UI_AnimatedFramesSetFrame(EngineObject typeWriterObj, int frameIndex) =>
        CommandTargets.Require<GuiUiFrameAnimation>(typeWriterObj, nameof(UI_AnimatedFramesSetFrame), "frame animation").CurFrame = frameIndex;

    /// <summary>The image shows entry <paramref name="sourceTextureFromActIndex"/> of the current act's miscellaneous sprites.</summary>
    public virtual void Gui_Image_SetSprite(EngineObject imageObj, int sourceTextureFromActIndex) =>
        SetActSprite(imageObj, sourceTextureFromActIndex, nameof(Gui_Image_SetSprite));

    /// <summary>The image shows the act sprite at the variable's first value, truncated; <paramref name="indexOffset"/> is not used.</summary>
    public virtual void Gui_Image_SetSprite(EngineObject imageObj, GameProgressManagement.VariableEnum indexFromVar, int indexOffset)
    {
        var value = Progress()?.GetVariable(indexFromVar)?.FirstValue?.FloatValue ?? 0f;
        SetActSprite(imageObj, float.IsFinite(value) ? (int)Math.Truncate(value) : -1, nameof(Gui_Image_SetSprite));
    }

    /// <summary>Writes a conversation entry's text into the UI text when one is given, otherwise into the rich-text label.</summary>
    public virtual void Dialogue_SetConversationTextToLabel(string conversationName, int entryIndex, EngineObject uiTextObject, EngineObject richTextLabelObject)
    {
        if (Gui(nameof(Dialogue_SetConversationTextToLabel)) is not { } gui)
        {
            return;
        }

        var text = gui.Dialogue_GetConversationText(conversationName, entryIndex);
        if (CommandTargets.ObjectOf(uiTextObject) is not null)
        {
            CommandTargets.Require<TextLabel>(uiTextObject, nameof(Dialogue_SetConversationTextToLabel), "text").Text = text;
        }
        else if (CommandTargets.ObjectOf(richTextLabelObject) is not null)
        {
            CommandTargets.Require<Engine.Text.RichTextLabel>(richTextLabelObject, nameof(Dialogue_SetConversationTextToLabel), "rich-text label").Text = text;
        }
    }

    /// <summary>The director's time in the local time of the event's clip, over the clip's duration; none without a clip or for a clip of no length.</summary>
    private static float? ClipProgress(EzEvent? ezEvent)
    {
        var director = ezEvent?.LinkedPlayableDirector;
        if (!director.IsLive() || TimelineEzEventsHelper.GetTimelineClip(director.Instance, ezEvent!.LinkedEzClip) is not { Duration: > 0 } clip)
        {
            return null;
        }

        return (float)((director.Time - clip.Start) / clip.Duration);
    }

    private static void SetActSprite(EngineObject imageObj, int index, string command)
    {
        var image = CommandTargets.Require<Image>(imageObj, command, "image");
        if (CommandTargets.CurrentLevel is not { } level)
        {
            return;
        }

        var sprites = level.TexturesConfig.Misc.Sprites;
        if (index < 0 || index >= sprites.Length || sprites[index] is not { } asset)
        {
            throw new InvalidOperationException($"{command}: sprite {index} is outside the act's {sprites.Length} sprites");
        }

        image.Sprite = new Sprite(asset);
    }

    private GuiManagement? Gui(string command)
    {
        if (Main.Instance?.GuiManager is GuiManagement gui && gui.IsLive())
        {
            return gui;
        }

        NotAvailableYet(command);
        return null;
    }

    /// <summary>One line, once per command and dispatcher, for a command whose manager is not part of the game yet.</summary>
    private void NotAvailableYet(string command)
    {
        if ((reportedUnavailable ??= new HashSet<string>(StringComparer.Ordinal)).Add(command))
        {
            Runtime.Log.Warning(Owner.Name + " - " + command + ": not available yet");
        }
    }
}
