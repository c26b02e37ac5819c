namespace Sipario.Game;

// Presentation commands whose managers are reached through seams.
public partial class CommandsDispatching
{
    public virtual void Dialogue_CurrentConversationClose()
    {
        if (Conversations(nameof(Dialogue_CurrentConversationClose)) is { } conversations)
        {
            conversations.Dialogue_CurrentConversationClose();
        }
    }

    public virtual bool Dialogue_IsConversationPlaying(string conversationName) =>
        Conversations(nameof(Dialogue_IsConversationPlaying))?.Dialogue_IsConversationPlaying(conversationName) ?? false;

    private IConversationTexts? Conversations(string command)
    {
        if (Main.Instance?.GuiManager is IConversationTexts conversations)
        {
            return conversations;
        }

        NotAvailableYet(command);
        return null;
    }

    /// <summary>One line for a command whose manager is not part of the game yet.</summary>
    private void NotAvailableYet(string command) => Runtime.Log.Warning(Owner.Name + " - " + command + ": not available yet");
}
