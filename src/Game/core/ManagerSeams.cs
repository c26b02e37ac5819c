using Sipario.Engine.Scene;

namespace Sipario.Game;

// The managers below are built on their own; the application root reaches each of them through
// one of these small interfaces, and every reference to them may be unset.

/// <summary>Pointer, touch and keyboard input, and the applied input constraints.</summary>
public interface IInputManagement
{
    void Init();

    void DoUpdate();

    void DoFixedUpdate();

    void DoReset();

    /// <summary>Replaces the applied mask, tells the listeners when it changed, and returns a copy.</summary>
    InputConstraints SetAppliedConstraints(InputConstraints.ConstraintTypeEnum newConstraintType);

    void AddListener_InputConstraintUpdated(Action<InputConstraints> callback);

    void RemoveListener_InputConstraintUpdated(Action<InputConstraints> callback);
}

/// <summary>Fades of the game picture to a colour and back.</summary>
public interface IScreenFade
{
    bool IsFading { get; }

    /// <summary>Covers the picture over the given seconds, then calls <paramref name="completed"/>.</summary>
    void FadeOut(float seconds, Action completed);

    /// <summary>Uncovers the picture over the given seconds, then calls <paramref name="completed"/>.</summary>
    void FadeIn(float seconds, Action completed);
}

/// <summary>The game camera: aspect ratio, zone framing and fades.</summary>
public interface ICameraManagement : IScreenFade
{
    void Init();

    void DoUpdate();

    void DoReset();

    /// <summary>Makes the zone's camera settings live at once.</summary>
    void ApplyZoneCameraSettings(Zone zone);
}

/// <summary>Panels, buttons and the dialogue presentations.</summary>
public interface IGuiManagement
{
    void Init();

    void DoUpdate();

    /// <summary>Stops any conversation and resets the presentations (before an act unloads).</summary>
    void DialogueSystemReset();

    void RegisterButtonPress(SceneObject button, Action action);
}

/// <summary>Music and sound effects.</summary>
public interface IAudioManagement
{
    /// <summary>Also subscribes to the main menu's status, to pause while it is open.</summary>
    void Init();

    void DoReset();
}

/// <summary>The main menu panel with its pages.</summary>
public interface IMainMenuPanel
{
    void Init();

    void Open(int pageIndex);

    void Close();
}

/// <summary>The game-world entities; its one member is the character registry.</summary>
public interface IEntityManagement
{
    ICharacterRegistry? Characters { get; }

    void Init();
}

/// <summary>The characters of the current act and the current main character.</summary>
public interface ICharacterRegistry
{
    IZoneEntity? CurrentMainCharacter { get; }

    /// <summary>0 gives none, 1 the current main character, any other value the first character of that name.</summary>
    IZoneEntity? GetCharacter(int nameEnum);

    void SetMainCharacter(int nameEnum, bool hidePrevious, float blendTime = 0f);
}

/// <summary>The AI sequences.</summary>
public interface IAIManagement
{
    void Init();

    void DoFixedUpdate();

    void AbortAllSequences();
}

/// <summary>The cutscene manager held by the level manager.</summary>
public interface ICutScenesManagement
{
    void Init();

    void DoReset();

    /// <summary>Runs the act's title scene and calls <paramref name="finished"/> when it ends.</summary>
    void ExecuteLevelTitleScene(Action finished);

    void ExecuteRythmGame(int levelIndex);
}
