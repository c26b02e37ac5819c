using System.Globalization;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>What the menu pages read of the running game: progress, the loaded act and the act list.</summary>
public static class MenuGameState
{
    /// <summary>Most acts the act page can offer.</summary>
    public const int MaxActs = 9;

    public static GameProgressManagement.GameStatus? Status => Main.Instance?.GameManager?.GameProgressManager?.CurGameStatus;

    public static ActCheckpointRecorder? Checkpoints => Main.Instance?.GameManager?.GameProgressManager?.Checkpoints;

    /// <summary>True when some act was left part-way and can be resumed.</summary>
    public static bool HasCheckpoint => Checkpoints?.Store.HasAny() == true;

    /// <summary>The reached act of the progress; 0 without progress.</summary>
    public static int ReachedLevelID => Status?.GameDataVar?.ReachedLevelID ?? 0;

    public static bool IsActLoaded => Main.Instance?.GameManager?.LevelManager.CurLevel is { } level && level.IsLive();

    public static int MaxUnlockableLevelIndex => Main.Instance?.GameConfig.MaxUnlockableLevelIndex ?? 0;

    public static int ActCount => Main.Instance?.GameConfig.SceneConfiguration.LevelsConfig.Atti.Length ?? 0;

    /// <summary>The highest act index the menu may select: within the unlockable range, the act list and the page.</summary>
    public static int LastSelectableActIndex => Math.Max(0, Math.Min(Math.Min(MaxUnlockableLevelIndex, ActCount - 1), MaxActs - 1));

    /// <summary>The device language as a lower-case two-letter code.</summary>
    public static string DeviceLanguage => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName.ToLowerInvariant();

    /// <summary>The first text label found under the object (its own included).</summary>
    public static TextLabel? LabelOf(Component? widget) => widget.IsLive() ? widget.Owner.GetComponentInChildren<TextLabel>() : null;

    public static void SetLabel(Component? widget, string text)
    {
        if (LabelOf(widget) is { } label)
        {
            label.Text = text;
        }
    }

    public static void SetShown(Component? widget, bool shown)
    {
        if (widget.IsLive() && widget.Owner.ActiveSelf != shown)
        {
            widget.Owner.SetActive(shown);
        }
    }

    public static void Register(Button? button, Action action) => GuiManagement.RegisterButtonPressOn(button, action);
}
