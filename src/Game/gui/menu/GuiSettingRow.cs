using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>One line of the settings page: the setting's name, its value, and the two buttons that change it.</summary>
public sealed class GuiSettingRow : Component
{
    public enum SettingEnum
    {
        MusicVolume = 0,
        EffectsVolume = 1,
        TextSpeed = 2,
        TextSize = 3,
        AutoAdvance = 4,
        FullScreen = 5,
        Language = 6,
        InputLatency = 7,
    }

    public SettingEnum Setting { get; set; }

    public TextLabel? Label_Name { get; set; }

    public TextLabel? Label_Value { get; set; }

    /// <summary>Lowers the value (a switch is flipped by either button).</summary>
    public Button? Btn_Less { get; set; }

    public Button? Btn_More { get; set; }
}
