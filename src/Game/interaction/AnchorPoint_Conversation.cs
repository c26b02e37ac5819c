/*
 * Adds a conversation to the click anchor's interaction. ExecuteInteraction lets the base class
 * check the conditions and run the interact events, then picks a conversation and hands it to
 * whichever presentation the GUI manager offers. Each route ends in OnConversationsCompleted,
 * which sets the variable and runs the finish events.
 */
using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// A person to talk to: after a successful interaction a conversation over the characters
/// starts (the recap once its variable is true); when it ends, a variable may be set and the
/// finish events run.
/// </summary>
public class AnchorPoint_Conversation : AnchorPointInteractible
{
    public TimelineEzEventsContainer Events_OnFinishConversation { get; set; } = new();

    public GameProgressManagement.VariableEnum VariableToSet { get; set; }

    /// <summary>
    /// None turns the recap off, so ConversationName is used every time.
    /// </summary>
    public GameProgressManagement.VariableEnum VariableCheckForRecap { get; set; }

    public string ConversationName { get; set; } = string.Empty;

    public string ConversationRecapName { get; set; } = string.Empty;

    public override void Init()
    {
        base.Init();
        InitEvents(Events_OnFinishConversation);
    }

    /// <summary>The conversation this anchor starts now.</summary>
    public string ChooseConversation()
    {
        // A missing progress manager, variable or first value counts as not true and gives the
        // normal conversation.
        var recap = VariableCheckForRecap != GameProgressManagement.VariableEnum.None
            && Main.Instance?.GameManager?.GameProgressManager is { } progress
            && progress.IsLive()
            && progress.GetVariable(VariableCheckForRecap)?.FirstValue?.BoolValue == true;
        return recap ? ConversationRecapName : ConversationName;
    }

    public override bool ExecuteInteraction(SceneObject? obj)
    {
        // A veto starts no conversation. The base call may already have deactivated this object
        // when HideOnInteract is set, so the code below can run on a hidden anchor.
        if (!base.ExecuteInteraction(obj))
        {
            return false;
        }

        var conversation = ChooseConversation();
        if (Main.Instance?.GuiManager is GuiManagement gui)
        {
            gui.AddListener_DialogueConversationAllCompleted((_, _) => OnConversationsCompleted());
            gui.Dialogue_StartConversation(conversation, 0, GuiManagement.DialogConversationUiTypeEnum.CharactersTalk, GuiManagement.DialogConversationUiControlType.UserInput, clearPrevious: true);
        }
        else if (Main.Instance?.GuiManager is IConversationStarter starter)
        {
            starter.StartCharactersTalk(conversation, OnConversationsCompleted);
        }
        else
        {
            DEBUG.Log(DEBUG.TypeEnum.GENERIC, "(<b>" + Owner.Name + "</b>) conversation " + conversation + " (no conversation presentation: finished at once)");
            // With nothing to show the conversation, completing at once still sets the variable
            // and runs the finish events, so progress that depends on them is not blocked.
            OnConversationsCompleted();
        }

        // True means the interaction was accepted, not that the conversation has ended.
        return true;
    }

    private void OnConversationsCompleted()
    {
        if (VariableToSet != GameProgressManagement.VariableEnum.None && Main.Instance?.GameManager?.GameProgressManager is { } progress && progress.IsLive())
        {
            // Set before the finish events, so they already find the variable true.
            progress.SetVariable(VariableToSet, true);
        }

        Events_OnFinishConversation.InvokeEvents();
    }
}
