namespace Sipario.Engine.Dialogue;

/// <summary>How a shown line ends.</summary>
public enum ContinueMode
{
    /// <summary>The line stays until the UI calls <see cref="DialogueRunner.Continue"/>.</summary>
    WaitForContinue,

    /// <summary>The line ends by itself after its delay (see <see cref="SequenceTiming"/>).</summary>
    Timed,
}

/// <summary>What the runner tells the UI that shows the running conversation.</summary>
public interface IDialogueView
{
    ContinueMode ContinueMode { get; }

    /// <summary>When true, a chosen response is not shown again as a line (the view shows the choice itself).</summary>
    bool SkipChosenResponseLine => false;

    /// <summary>
    /// When true, a chosen response whose button already showed its whole line (no shorter menu
    /// text) is not shown again as a line; one with its own menu text is still said in full.
    /// </summary>
    bool SkipChosenLineShownOnButton => false;

    /// <summary>Called once when this view becomes the runner's view.</summary>
    void Bind(DialogueRunner runner);

    void Open();

    void Close();

    void ShowSubtitle(Subtitle subtitle);

    void HideSubtitle(Subtitle subtitle);

    /// <summary>Shows a menu, also for a single response. <paramref name="subtitle"/> is the line before it, if any.</summary>
    void ShowResponses(Subtitle? subtitle, IReadOnlyList<Response> responses, float timeout);

    void HideResponses();
}
