using Sipario.Engine.Animation;

namespace Sipario.Game;

/// <summary>What plays a panel's opening and closing: a clip player, a state machine, or a stand-in in tests.</summary>
public interface IGuiTransitionPlayer
{
    /// <summary>Starts the motion of one direction on game time or, when asked, on real time.</summary>
    void Begin(GuiTransitionManagement.TransitionDirectionEnum direction, bool unscaledTime);

    /// <summary>True once the motion started last has come to rest (or there was none to play).</summary>
    bool IsFinished { get; }

    /// <summary>Puts the motion at its end pose and stops it.</summary>
    void End();
}

/// <summary>
/// Plays the "in" and "out" clips on a clip player. The clips are registered in that order, and a
/// direction's value is the index of its clip, so a player with only an "out" clip plays it when opening.
/// </summary>
public sealed class ClipTransitionPlayer : IGuiTransitionPlayer
{
    private readonly ClipPlayer player;
    private readonly List<string> clipNames = new();
    private ClipPlayState? playState;

    public ClipTransitionPlayer(ClipPlayer player, KeyedClip? inClip, KeyedClip? outClip)
    {
        this.player = player;
        player.ClearClips();
        if (inClip is not null)
        {
            player.AddClip(inClip);
        }

        if (outClip is not null)
        {
            player.AddClip(outClip);
        }

        clipNames.AddRange(player.ClipNames);
    }

    /// <summary>Names of the registered clips, in registration order.</summary>
    public IReadOnlyList<string> ClipNames => clipNames;

    public bool IsFinished => playState is null || !player.IsPlaying || player.NormalizedTime >= 1f;

    public void Begin(GuiTransitionManagement.TransitionDirectionEnum direction, bool unscaledTime)
    {
        playState = null;
        var index = (int)direction;
        if (index < 0 || index >= clipNames.Count || player.GetState(clipNames[index]) is not { } state)
        {
            return;
        }

        player.UseUnscaledTime = unscaledTime;
        playState = state;
        player.Play(state.Name);
    }

    public void End()
    {
        if (playState is null)
        {
            return;
        }

        // At least one second, so short clips end exactly as they always did and longer ones reach their end pose.
        player.Time = Math.Max(1f, playState.Length);
        player.Sample();
        player.Stop();
    }
}

/// <summary>Drives a state machine with the triggers "Open" and "Close"; it is at rest in a state tagged "idle".</summary>
public sealed class AnimatorTransitionPlayer : IGuiTransitionPlayer
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string IdleTag = "idle";

    private readonly AnimationStateMachine? machine;

    public AnimatorTransitionPlayer(AnimationStateMachine? machine) => this.machine = machine;

    public bool IsFinished => machine is null || machine.Definition is null || (!machine.IsInTransition && machine.CurrentStateHasTag(IdleTag));

    public void Begin(GuiTransitionManagement.TransitionDirectionEnum direction, bool unscaledTime)
    {
        if (machine is null || direction == GuiTransitionManagement.TransitionDirectionEnum.None)
        {
            return;
        }

        machine.TimeMode = unscaledTime ? AnimationTimeMode.Unscaled : AnimationTimeMode.Scaled;
        machine.SetTrigger(direction == GuiTransitionManagement.TransitionDirectionEnum.In ? OpenTrigger : CloseTrigger);
        machine.Advance(0f);
    }

    public void End()
    {
    }
}
