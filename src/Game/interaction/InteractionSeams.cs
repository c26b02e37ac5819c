namespace Sipario.Game;

/// <summary>Starts conversations over the characters, for a GUI management other than <see cref="GuiManagement"/>.</summary>
public interface IConversationStarter
{
    /// <summary>
    /// Starts the conversation from entry 0 with user-input control, clearing previous ones, and
    /// calls <paramref name="allCompleted"/> once when every running conversation has ended.
    /// </summary>
    void StartCharactersTalk(string conversationName, Action allCompleted);
}

/// <summary>The game camera's zoom multiplier, reset to 1 by the camera every physics step.</summary>
public interface ICameraZoomMultiplier
{
    float ZoomMultiplier { get; set; }
}

/// <summary>A playing sound whose master volume an anchor may drive; an audio object offers it.</summary>
public interface IAnchorVolumeTarget
{
    float MasterVolume { get; set; }

    /// <summary>Applies the master volume to what is playing now.</summary>
    void ApplyVolume();
}

/// <summary>Music by name; the audio management offers it.</summary>
public interface IAnchorMusicSource
{
    IAnchorVolumeTarget? GetMusic(string musicName);
}
