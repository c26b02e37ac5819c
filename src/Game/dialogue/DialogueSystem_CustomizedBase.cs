using System.Globalization;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Dialogue.UI;
using Sipario.Engine.Input;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Common base of the game's presentations: a presentation template (index and variant), a busy
/// flag, a command entry point for conversation scripts, and hooks for continue and answers.
/// A click, Space or Enter ends the line shown unless <see cref="ContinueOnClick"/> is off; with the
/// player's auto-advance on, such a line also ends by itself once it is all shown and has been read.
/// </summary>
public class DialogueSystem_CustomizedBase : DialogueUI
{
    private readonly List<EventHandler> eventHandler_subTitleFinished = new();
    private bool _busy;
    private Button? hookedContinue;
    private readonly AutoAdvanceTimer autoAdvance = new();

    public int CurTemplateIndex { get; set; }

    public int CurTemplateSubIndex { get; set; }

    /// <summary>Continue button; when set, its press continues the line.</summary>
    public Button? Btn_Continue { get; set; }

    /// <summary>When set, a pointer press or Space/Enter ends the line shown.</summary>
    public bool ContinueOnClick { get; set; } = true;

    /// <summary>Entries shown so far, kept across conversations.</summary>
    public List<DialogueEntry> DialogueEntriesRecords { get; } = new();

    public Response? LastResponseChosen { get; protected set; }

    public IReadOnlyList<Response> LastResponses { get; protected set; } = Array.Empty<Response>();

    public virtual bool Busy
    {
        get => _busy;
        protected set => _busy = value;
    }

    /// <summary>Stores the template; presentations with several looks switch to it.</summary>
    public virtual void ApplyDialogueTemplate(int templateIndex, int subIndex, bool animateTransition)
    {
        CurTemplateIndex = templateIndex;
        CurTemplateSubIndex = subIndex;
    }

    /// <summary>Removes what earlier conversations left on show; nothing here.</summary>
    public virtual void Clear()
    {
    }

    /// <summary>A command from a conversation script; logged here, known ones acted on by presentations.</summary>
    public virtual void SendCommand(string cmd, double param) =>
        Runtime.Log.Warning(Owner.Name + " - Received command: " + cmd + " param: " + param.ToString("G", CultureInfo.InvariantCulture));

    /// <summary>Whether the continue button also ends the line shown; off for presentations whose button handler moves on itself.</summary>
    protected virtual bool ContinueButtonAdvancesLine => true;

    public virtual void AddListener_SubTitleFinished(EventHandler callback) => eventHandler_subTitleFinished.Add(callback);

    public virtual void OnContinueButtonClicked()
    {
    }

    public virtual void OnSelectedAnswerClicked(Response data)
    {
    }

    public virtual void ConversationContinue()
    {
    }

    /// <summary>Ends the line on show for fast-forward, as the player's continue would; false when nothing can move on now.</summary>
    public virtual bool TryFastForwardLine()
    {
        if (Runner is not { IsLineShowing: true, IsDialogueTimePaused: false })
        {
            return false;
        }

        OnContinue();
        return true;
    }

    public override void Open()
    {
        if (Btn_Continue is { } button && button != hookedContinue)
        {
            hookedContinue?.Clicked.Remove(ContinueFromButton);
            button.Clicked.Add(ContinueFromButton);
            hookedContinue = button;
        }

        ApplyDialogueTemplate(CurTemplateIndex, CurTemplateSubIndex, false);
        base.Open();
        LastResponseChosen = null;
    }

    public override void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout)
    {
        LastResponses = responses;
        base.ShowResponses(subtitle, responses, timeout);
    }

    public override void ShowSubtitle(Subtitle subtitle)
    {
        LastResponses = Array.Empty<Response>();
        base.ShowSubtitle(subtitle);
    }

    public override void OnClick(Response response)
    {
        LastResponseChosen = response;
        base.OnClick(response);
    }

    protected void RaiseSubTitleFinished()
    {
        foreach (var listener in eventHandler_subTitleFinished.ToArray())
        {
            listener(this, EventArgs.Empty);
        }
    }

    protected override void OnFrame()
    {
        if (!ContinueOnClick || Runner is not { IsConversationActive: true, IsLineShowing: true } runner || !ReferenceEquals(runner.View, this) || runner.IsDialogueTimePaused)
        {
            return;
        }

        // Input a menu or a button took (Resume over a line, a focused answer) is not also a continue.
        if (UiSystem.Of(Runtime).Events.IsInputTakenThisFrame || LineHistoryPanel.IsOpenIn(Runtime) || (Main.Instance is { } main && ReferenceEquals(main.Runtime, Runtime) && main.MainMenuManager is { Status: GuiStatusEnum.Active }))
        {
            return;
        }

        var panel = CurrentSubtitlePanel as DialogueSystemCustomizedSubtitlePanel;
        var input = Runtime.Input;
        if (input.IsButtonDown(0) || input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Enter))
        {
            // A press moves on at once, even while the line is still being revealed: the reveal is
            // only how the line appears, and conversations played by taps keep their pace.
            OnContinue();
            return;
        }

        AutoAdvance(runner, panel);
    }

    /// <summary>With the player's auto-advance on, a line that waits for a press moves on once it has been read.</summary>
    private void AutoAdvance(DialogueRunner runner, DialogueSystemCustomizedSubtitlePanel? panel)
    {
        var settings = PlayerSettings.Of(Runtime);
        if (!settings.AutoAdvance || ContinueMode == ContinueMode.Timed)
        {
            return;
        }

        var subtitle = CurrentSubtitlePanel?.CurrentSubtitle;
        var letters = panel?.SubtitleText?.CharacterCount ?? subtitle?.Text.Length ?? 0;
        if (autoAdvance.Tick(subtitle, letters, panel is not { IsRevealing: true }, Runtime.Time.Delta, settings.TextSpeed) && runner.IsLineShowing)
        {
            OnContinue();
        }
    }

    private void ContinueFromButton()
    {
        OnContinueButtonClicked();
        if (ContinueButtonAdvancesLine && Runner is { IsLineShowing: true, IsDialogueTimePaused: false })
        {
            OnContinue();
        }
    }
}
