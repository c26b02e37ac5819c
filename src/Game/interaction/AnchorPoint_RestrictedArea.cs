using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A place the character may not enter yet: on entry it says why (a bark or a conversation)
/// and the main character walks back to <see cref="Transform_GetBackPos"/>, with all input
/// blocked until the walk has ended or been aborted.
/// </summary>
public class AnchorPoint_RestrictedArea : AnchorPoint_CollisionTrigger
{
    public Transform? Transform_GetBackPos { get; set; }

    public string StartConversationName { get; set; } = string.Empty;

    /// <summary>The entry of <see cref="StartConversationName"/> the bark shows.</summary>
    public int DialogueEntryId { get; set; } = 1;

    public bool ConversationIsBark { get; set; } = true;

    /// <summary>Seconds the bark stays up.</summary>
    public float ConversationDuration { get; set; }

    public bool ConversationHideOnClick { get; set; }

    public bool ConversationBarkRestartIfPlaying { get; set; }

    /// <summary>The walk back in progress, if any.</summary>
    public AISequence? WalkBack { get; private set; }

    public override bool ExecuteInteraction(SceneObject? obj)
    {
        if (!base.ExecuteInteraction(obj))
        {
            return false;
        }

        if (string.IsNullOrEmpty(StartConversationName))
        {
            WalkBackNow();
            return true;
        }

        if (ConversationIsBark && obj.IsLive() && obj.GetComponent<Entity>() is { } entity)
        {
            entity.SetBark(StartConversationName, DialogueEntryId, ConversationDuration, ConversationBarkRestartIfPlaying, ConversationHideOnClick);
            BlockInput();
            WalkBackNow();
            return true;
        }

        BlockInput();
        if (Main.Instance?.GuiManager is GuiManagement gui)
        {
            // The walk back lifts the input block: it follows the conversation's end, also when the conversation is closed early.
            gui.Dialogue_StartConversation(StartConversationName, 0, GuiManagement.DialogConversationUiTypeEnum.CharactersTalk, GuiManagement.DialogConversationUiControlType.UserInput, clearPrevious: true)
                .AddListener_Ended((_, _) => WalkBackNow());
        }
        else if (Main.Instance?.GuiManager is IConversationStarter starter)
        {
            starter.StartCharactersTalk(StartConversationName, WalkBackNow);
        }
        else
        {
            DEBUG.Log(DEBUG.TypeEnum.GENERIC, "(<b>" + Owner.Name + "</b>) conversation " + StartConversationName + " (no conversation presentation: finished at once)");
            WalkBackNow();
        }

        return true;
    }

    private void BlockInput() =>
        Main.Instance?.GameManager?.LevelManager.CurLevel?.InputConstraintsManager.AddRequest(Owner, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, charMovements: true, anchorPoints: true, cutScenes: true));

    private void ReleaseInput() => Main.Instance?.GameManager?.LevelManager.CurLevel?.InputConstraintsManager.RemoveRequester(Owner);

    /// <summary>The input block is lifted when the walk completes and also when it is aborted, so the player is never left stuck.</summary>
    private void WalkBackNow()
    {
        var ai = AIManagement.Current;
        var character = EntityManagement.CurrentRegistry?.CurrentMainCharacter;
        if (ai is null || character is null || !Transform_GetBackPos.IsLive())
        {
            if (!Transform_GetBackPos.IsLive())
            {
                Runtime.Log.ContentError(SourceFile, Owner.Path, "restricted area without a way-back point: no walk back");
            }

            ReleaseInput();
            return;
        }

        var seq = ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, Transform_GetBackPos.Owner, true, Entity.MoveTypeEnum.Walk);
        seq.AddActor(AISequence.AiActorCategoryEnum.A, character);
        seq.AddListener_SequenceAborted((_, _) => ReleaseInput());
        WalkBack = seq;
        seq.Execute((_, _) =>
        {
            WalkBack = null;
            ReleaseInput();
        });
    }
}
