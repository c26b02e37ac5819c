using Sipario.Engine;
using Sipario.Engine.Dialogue;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Skips a cutscene the player has watched to its end before by running it to its end, not by
/// cutting it off: while the skip runs, game time goes <see cref="SkipTimeScale"/> times faster,
/// so the timeline, its waits (walks, fades, travels) and everything else in the game keep the
/// order they have when watched, and the world is left as the cutscene leaves it. Event clips a
/// long frame steps over run late, in clip order, as after any long frame. Every line of a
/// conversation is moved on at once (<see cref="LineFastForward"/>). An answer menu is never
/// skipped: time runs at its normal pace while it waits for the player's choice, then the skip
/// goes on. Only plain cutscenes are offered; minigames are played, not skipped.
/// </summary>
public sealed class CutsceneSkip
{
    /// <summary>How much faster game time runs while a cutscene is skipped.</summary>
    public const float SkipTimeScale = 12f;

    private readonly Runtime runtime;
    private bool scaledTime;

    private CutsceneSkip(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Phases.OnAfterLateFrame(Update);
    }

    /// <summary>The cutscene being skipped; none when no skip runs.</summary>
    public CutSceneBase? Skipping { get; private set; }

    public bool IsSkipping => Skipping is not null;

    public static CutsceneSkip Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new CutsceneSkip(r));

    /// <summary>
    /// The name a cutscene is remembered by: the act on show (the shared title cutscene is another
    /// cutscene in each act) and the cutscene's timeline file, or its object's path without one.
    /// </summary>
    public static string KeyOf(CutSceneBase cutscene)
    {
        var act = Main.Instance?.LoadManager is { } load && load.IsLive() ? load.CurActiveLevelScene?.Name ?? string.Empty : string.Empty;
        var what = cutscene.Director is { } director && director.IsLive() && director.TimelineFile.Length > 0 ? director.TimelineFile : cutscene.Owner.Path;
        return act + "|" + what;
    }

    /// <summary>Plain cutscenes can be skipped; minigames derive from the base and are played.</summary>
    public static bool IsSkippable(CutSceneBase cutscene) => cutscene.GetType() == typeof(CutSceneBase);

    /// <summary>The running cutscene a skip button offers to skip: a plain one watched before, not being skipped already.</summary>
    public CutSceneBase? Offered()
    {
        if (IsSkipping || Main.Instance?.GameManager?.LevelManager.CutScenesManager is not CutScenesManagement cutScenes || !cutScenes.IsLive())
        {
            return null;
        }

        var seen = SeenContent.Of(runtime);
        foreach (var cutscene in cutScenes.RunningCutScenes)
        {
            if (cutscene.IsLive() && cutscene.IsExecuting && IsSkippable(cutscene) && seen.IsWatched(KeyOf(cutscene)))
            {
                return cutscene;
            }
        }

        return null;
    }

    /// <summary>Starts skipping a running cutscene; false when it does not run.</summary>
    public bool Skip(CutSceneBase cutscene)
    {
        if (!cutscene.IsLive() || !cutscene.IsExecuting)
        {
            return false;
        }

        Skipping = cutscene;
        Step();
        return true;
    }

    /// <summary>Once a frame, after the timelines of the frame have run.</summary>
    private void Update()
    {
        if (Skipping is null)
        {
            return;
        }

        Step();
    }

    private void Step()
    {
        var cutscene = Skipping;
        if (cutscene is null || !cutscene.IsLive() || !cutscene.IsExecuting)
        {
            End();
            return;
        }

        // A paused game (the menu, the history) pauses the skip too.
        if (runtime.Time.Scale <= 0f)
        {
            return;
        }

        SetScaledTime(!DialogueRunner.Of(runtime).IsMenuShowing);
    }

    // Set again every frame while on: the development keys put the scale back each frame.
    private void SetScaledTime(bool on)
    {
        if (runtime.Time.Scale <= 0f)
        {
            return;
        }

        if (on)
        {
            runtime.Time.Scale = SkipTimeScale;
            scaledTime = true;
        }
        else if (scaledTime)
        {
            runtime.Time.Scale = 1f;
            scaledTime = false;
        }
    }

    private void End()
    {
        Skipping = null;
        SetScaledTime(false);
    }
}
