namespace Sipario.Engine.Dialogue;

/// <summary>
/// Which answer was chosen in each conversation's menu, so that later conditions can test it
/// directly. An answer is numbered by its place among the menu's answers as written (1 for the
/// first), whatever conditions hid from the player. A conversation keeps the answer of the last
/// menu answered in it; answering it again replaces it. Nothing here is saved: what must last
/// beyond the running game belongs in a saved variable.
/// </summary>
public sealed class ChosenAnswers
{
    /// <summary>The name conditions and scripts call: <c>AnswerChosen("Title")</c> gives the number, 0 for none.</summary>
    public const string ScriptFunctionName = "AnswerChosen";

    private readonly Dictionary<string, int> byConversation = new(StringComparer.Ordinal);

    public void Record(string conversationTitle, int answer) => byConversation[conversationTitle] = answer;

    /// <summary>The number of the answer chosen last in the conversation, or 0 when none was.</summary>
    public int Get(string? conversationTitle) =>
        conversationTitle is not null && byConversation.TryGetValue(conversationTitle, out var answer) ? answer : 0;

    public bool Was(string? conversationTitle, int answer) => answer > 0 && Get(conversationTitle) == answer;

    public void Clear() => byConversation.Clear();
}
