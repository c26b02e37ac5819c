using Sipario.Engine.Scene;

namespace Sipario.Engine.Dialogue.UI;

/// <summary>
/// The standard presentation of a running conversation: it shows lines in subtitle panels
/// (the player's own panel when there is one) and choices in its menu panel. Presentations
/// derive from it and override the virtual operations; each base operation is the standard
/// behaviour they can call.
/// </summary>
public class DialogueUI : Component, IDialogueView
{
    private readonly List<SubtitlePanel> extraSubtitlePanels = new();
    private readonly List<MenuPanel> extraMenuPanels = new();

    /// <summary>Panel for lines of non-player actors; also used for player lines when no player panel is set.</summary>
    public SubtitlePanel? NpcSubtitlePanel { get; set; }

    public SubtitlePanel? PlayerSubtitlePanel { get; set; }

    /// <summary>The menu panel responses are shown in; a presentation may switch it at run time.</summary>
    public MenuPanel? DefaultMenuPanel { get; set; }

    /// <summary>Further subtitle panels that take part in focus changes.</summary>
    public List<SubtitlePanel> SubtitlePanels => extraSubtitlePanels;

    /// <summary>Further menu panels, such as the variants a presentation switches between.</summary>
    public List<MenuPanel> MenuPanels => extraMenuPanels;

    public ContinueMode ContinueMode { get; set; } = ContinueMode.WaitForContinue;

    /// <summary>Set by presentations that show the chosen response themselves, so it is not shown twice.</summary>
    public bool SkipChosenResponseLine { get; set; }

    /// <summary>Set by presentations whose answer buttons show the whole line: such a choice is not said again.</summary>
    public bool SkipChosenLineShownOnButton { get; set; }

    public DialogueRunner? Runner { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The panel the last line was shown in.</summary>
    public SubtitlePanel? CurrentSubtitlePanel { get; private set; }

    /// <summary>Every subtitle panel of this presentation, each once.</summary>
    public IEnumerable<SubtitlePanel> AllSubtitlePanels =>
        new[] { NpcSubtitlePanel, PlayerSubtitlePanel }.Concat(extraSubtitlePanels).OfType<SubtitlePanel>().Distinct();

    public IEnumerable<MenuPanel> AllMenuPanels => new[] { DefaultMenuPanel }.Concat(extraMenuPanels).OfType<MenuPanel>().Distinct();

    public virtual void Bind(DialogueRunner runner) => Runner = runner;

    /// <summary>Makes this the presentation of conversations started from now on.</summary>
    public void UseWith(DialogueRunner runner) => runner.UseView(this);

    public virtual void Open()
    {
        IsOpen = true;
        HideAllImmediately();
    }

    public virtual void Close()
    {
        HideAllImmediately();
        CurrentSubtitlePanel = null;
        IsOpen = false;
    }

    public virtual void ShowSubtitle(Subtitle subtitle) => SetSubtitle(subtitle, true);

    public virtual void HideSubtitle(Subtitle subtitle) => SetSubtitle(subtitle, false);

    /// <summary>Shows or hides a line in the panel of its speaker; showing focuses that panel and unfocuses the others.</summary>
    public virtual void SetSubtitle(Subtitle subtitle, bool value)
    {
        var panel = PanelFor(subtitle);
        if (panel is null)
        {
            return;
        }

        if (value)
        {
            foreach (var other in AllSubtitlePanels)
            {
                if (other != panel)
                {
                    other.Unfocus();
                }
            }

            CurrentSubtitlePanel = panel;
            panel.ShowSubtitle(subtitle);
            panel.Focus();
        }
        else
        {
            panel.HideSubtitle();
        }
    }

    public virtual void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout) =>
        DefaultMenuPanel?.ShowResponses(subtitle, responses, this);

    public virtual void HideResponses() => DefaultMenuPanel?.HideResponses();

    /// <summary>A response button was pressed: choose that response.</summary>
    public virtual void OnClick(Response response) => Runner?.SelectResponse(response);

    /// <summary>The continue control was pressed: end the current line.</summary>
    public virtual void OnContinue() => Runner?.Continue();

    /// <summary>Continue asked by something other than the line's own control (a script, a timer).</summary>
    public virtual void OnContinueConversation() => Runner?.Continue();

    public void UnfocusAllSubtitlePanels()
    {
        foreach (var panel in AllSubtitlePanels)
        {
            panel.Unfocus();
        }
    }

    protected virtual SubtitlePanel? PanelFor(Subtitle subtitle) =>
        subtitle.IsPlayerLine ? PlayerSubtitlePanel ?? NpcSubtitlePanel : NpcSubtitlePanel;

    private void HideAllImmediately()
    {
        foreach (var panel in AllSubtitlePanels)
        {
            panel.HideSubtitle();
            panel.Unfocus();
        }

        foreach (var menu in AllMenuPanels)
        {
            menu.HideImmediate();
        }
    }
}
