using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Runs a cutscene of the current act; the cutscene management offers it.</summary>
public interface ICutSceneRunner
{
    void ExecuteCutScene(SceneObject cutscene, int levelIndex);
}

/// <summary>Starts conversations over the characters; the GUI management offers it.</summary>
public interface IConversationStarter
{
    /// <summary>
    /// Starts the conversation from entry 0 with user-input control, clearing previous ones, and
    /// calls <paramref name="allCompleted"/> once when every running conversation has ended.
    /// </summary>
    void StartCharactersTalk(string conversationName, Action allCompleted);
}
