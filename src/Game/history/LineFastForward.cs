using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Input;

namespace Sipario.Game;

/// <summary>
/// Moves conversations on quickly: while the player holds a Ctrl key, or holds a press (mouse or touch) for
/// <see cref="HoldSeconds"/>, each line already seen in an earlier showing is ended after
/// <see cref="FramesPerLine"/> frames; the first unseen line stops it. While a cutscene is skipped
/// every line moves on. An answer menu is never chosen for the player: it always stops here.
/// Nothing moves while the game is paused (the menu, the history).
/// </summary>
public sealed class LineFastForward
{
    /// <summary>Seconds a press is held before it fast-forwards; a short press only ends the line.</summary>
    public const float HoldSeconds = 0.4f;

    /// <summary>Frames each line shows at least, so the lines are seen flying by.</summary>
    public const int FramesPerLine = 3;

    private readonly Runtime runtime;
    private ConversationState? lineState;
    private int framesOnLine;
    private float heldSeconds;

    private LineFastForward(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Phases.OnAfterLateFrame(Update);
    }

    /// <summary>True in frames where the player asks for fast-forward.</summary>
    public bool IsHeld { get; private set; }

    public static LineFastForward Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new LineFastForward(r));

    private void Update()
    {
        var input = runtime.Input;
        // A finger on a touch screen holds as the mouse button does.
        heldSeconds = input.IsButtonHeld(0) || input.TouchCount > 0 ? heldSeconds + runtime.Time.UnscaledDelta : 0f;
        IsHeld = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl) || heldSeconds >= HoldSeconds;

        var runner = DialogueRunner.Of(runtime);
        if (!runner.IsConversationActive || runtime.Time.Scale <= 0f || LineHistoryPanel.IsOpenIn(runtime))
        {
            lineState = null;
            return;
        }

        if (!ReferenceEquals(runner.CurrentState, lineState))
        {
            lineState = runner.CurrentState;
            framesOnLine = 0;
        }

        framesOnLine++;
        var skipping = CutsceneSkip.Of(runtime).IsSkipping;
        if (framesOnLine < FramesPerLine || !(skipping || (IsHeld && SeenContent.Of(runtime).LastLineWasSeenBefore)))
        {
            return;
        }

        var moved = runner.View is DialogueSystem_CustomizedBase presentation ? presentation.TryFastForwardLine() : TryContinue(runner);
        if (moved)
        {
            framesOnLine = 0;
        }
    }

    private static bool TryContinue(DialogueRunner runner)
    {
        if (!runner.IsLineShowing || runner.IsDialogueTimePaused)
        {
            return false;
        }

        runner.Continue();
        return true;
    }
}
