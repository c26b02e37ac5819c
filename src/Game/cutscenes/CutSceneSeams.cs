namespace Sipario.Game;

/// <summary>A GUI panel inside a cutscene: initialised by the cutscene and switched off while cutscene input is blocked.</summary>
public interface ICutSceneGuiPanel
{
    bool IsInputDisabled { get; set; }

    void Init();
}
