using Sipario.Engine.Scene;

namespace Sipario.Game;

public partial class CommandsDispatching
{
    /// <summary>True unless the named conversation is playing (with <paramref name="conversations"/>) or the character acts in an AI sequence (with <paramref name="charactersAI"/>).</summary>
    public virtual bool CheckGameplayCompleted(bool conversations, bool charactersAI, bool none, bool none2, string conversationName, EntityManagement_Characters.CharactersNameEnum charName) =>
        !((conversations && Dialogue_IsConversationPlaying(conversationName)) || (charactersAI && MainChar_HasAiSequenceRunning(charName)));

    /// <summary>True when the act choice scores add up to more than 0.</summary>
    public virtual bool GameProgress_IsFinalB() =>
        Progress()?.GetVariable(GameProgressManagement.VariableEnum.GameResponsesPercentage)?.Values.Sum(v => v?.FloatValue ?? 0f) > 0f;

    public virtual void GameProgress_SetVariable_Bool(GameProgressManagement.VariableEnum var, bool value, bool evaluate) =>
        Progress()?.SetVariable(var, value, evaluate);

    public virtual bool GameProgress_IsVariable_Bool(GameProgressManagement.VariableEnum var) =>
        Progress()?.GetVariable(var)?.FirstValue?.BoolValue ?? false;

    public virtual void GameProgress_SetVariable_Number(GameProgressManagement.VariableEnum var, float value, bool evaluate) =>
        Progress()?.SetVariable(var, value, evaluate);

    /// <summary>The variable's first value becomes (value op <paramref name="value"/>); a division by 0 writes it unchanged.</summary>
    public virtual void GameProgress_SetVariableOperation_Number(GameProgressManagement.VariableEnum var, ProgressOperators.VariableOperatorEnum op, float value, bool evaluate)
    {
        if (Progress() is not { } progress)
        {
            return;
        }

        var current = progress.GetVariable(var)?.FirstValue?.FloatValue ?? 0f;
        progress.SetVariable(var, ProgressOperators.Apply(current, op, value), evaluate);
    }

    public virtual bool GameProgress_IsVariable_Number(GameProgressManagement.VariableEnum var, ProgressOperators.ConditionOperatorEnum op, float value) =>
        ProgressOperators.Compare(Progress()?.GetVariable(var)?.FirstValue?.FloatValue ?? 0f, op, value);

    private static GameProgressManagement? Progress()
    {
        var progress = Main.Instance?.GameManager?.GameProgressManager;
        return progress.IsLive() ? progress : null;
    }
}
