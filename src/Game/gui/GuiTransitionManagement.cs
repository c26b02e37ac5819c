using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Plays a panel's "in" and "out" transitions and reports their end. The panel's clips or state
/// machine animate <see cref="CurLocalScaleMultiplier"/> and <see cref="CurRelativeNormalizedPosition"/>,
/// which move and scale the panel from its starting pose. A transition started while the game is
/// paused (time scale 0), or on a component set to <see cref="UnscaledTime"/>, runs on real time so
/// that menus and dialogs finish opening while game time stands still.
/// </summary>
public sealed class GuiTransitionManagement : Component
{
    private IGuiTransitionPlayer? player;
    private Action? transitionInCompleted;
    private Action? transitionOutCompleted;
    private bool isTransitioning;

    public enum AnimationControllerTypeEnum
    {
        LegacyScaledTime = 0,
        Animator = 1,
    }

    public enum TransitionDirectionEnum
    {
        None = -1,
        In = 0,
        Out = 1,
    }

    public AnimationControllerTypeEnum AnimControllerType { get; set; }

    /// <summary>Runs the transitions on real time even while the game runs (menus and dialogs).</summary>
    public bool UnscaledTime { get; set; }

    public Vector3 CurLocalScaleMultiplier { get; set; } = Vector3.One;

    public Vector3 CurRelativeNormalizedPosition { get; set; }

    public TransitionConfiguration LegacyTransitionIn { get; set; } = new();

    public TransitionConfiguration LegacyTransitionOut { get; set; } = new();

    public TransitionDirectionEnum CurTransitionDirection { get; private set; } = TransitionDirectionEnum.None;

    public bool IsTransitioning => isTransitioning;

    /// <summary>The running transition completes at its next step.</summary>
    public bool SkipAnimation { get; private set; }

    /// <summary>The player in use; a test may give its own before <see cref="Init"/>.</summary>
    public IGuiTransitionPlayer? Player
    {
        get => player;
        set => player = value;
    }

    public GuiComponent? LinkedGuiBase { get; private set; }

    public void Init(GuiComponent guiBase, ClipPlayer? clipPlayer, AnimationStateMachine? animator, Action? inCompleted, Action? outCompleted)
    {
        LinkedGuiBase = guiBase;
        transitionInCompleted = inCompleted;
        transitionOutCompleted = outCompleted;
        CurTransitionDirection = TransitionDirectionEnum.None;
        if (player is not null)
        {
            return;
        }

        if (AnimControllerType == AnimationControllerTypeEnum.Animator)
        {
            player = new AnimatorTransitionPlayer(animator);
        }
        else if (clipPlayer.IsLive())
        {
            player = new ClipTransitionPlayer(clipPlayer, LoadClip(LegacyTransitionIn), LoadClip(LegacyTransitionOut));
        }
    }

    public TransitionDirectionEnum GetCurTransitionDirection() => CurTransitionDirection;

    public void StartTransition(TransitionDirectionEnum dir, bool skipAnim = false)
    {
        SkipAnimation = skipAnim;
        ApplyPose(rebuildParentLayout: false);
        if (isTransitioning)
        {
            if (CurTransitionDirection == dir)
            {
                return;
            }

            StopTransition();
        }

        CurTransitionDirection = dir;
        Owner.SetActive(true);
        isTransitioning = true;
        if (dir != TransitionDirectionEnum.None)
        {
            player?.Begin(dir, UnscaledTime || Runtime.Time.Scale <= 0f);
        }

        // A transition can only run while this object is live; under a switched-off parent it would
        // never end, keeping its input request and leaving whoever waits for it blocked.
        if (SkipAnimation || !IsActiveAndEnabled)
        {
            SkipAnimation = true;
            Step();
        }
    }

    /// <summary>Ends a running transition of the other direction now, so its completion is reported first.</summary>
    public void FinishOtherDirection(TransitionDirectionEnum dir)
    {
        if (isTransitioning && CurTransitionDirection != dir)
        {
            StopTransition();
        }
    }

    /// <summary>One step of a running transition: ends it once the player is at rest, then applies the pose.</summary>
    public void Step()
    {
        if (!isTransitioning)
        {
            return;
        }

        var ended = false;
        if (SkipAnimation || player is null || player.IsFinished)
        {
            StopTransition();
            ended = true;
        }

        ApplyPose(rebuildParentLayout: ended);
    }

    protected override void OnFrame() => Step();

    /// <summary>Switched off mid-transition (by content or a parent): the transition ends in its final pose.</summary>
    protected override void OnDisabled()
    {
        if (isTransitioning)
        {
            SkipAnimation = true;
            Step();
        }
    }

    private void StopTransition()
    {
        player?.End();
        isTransitioning = false;
        var direction = CurTransitionDirection;
        CurTransitionDirection = TransitionDirectionEnum.None;
        if (direction == TransitionDirectionEnum.Out)
        {
            transitionOutCompleted?.Invoke();
        }
        else if (direction == TransitionDirectionEnum.In)
        {
            transitionInCompleted?.Invoke();
        }
    }

    private void ApplyPose(bool rebuildParentLayout)
    {
        if (LinkedGuiBase is not { } gui || !gui.IsLive())
        {
            return;
        }

        gui.SetLocalScale(gui.OriginalLocalScale * CurLocalScaleMultiplier);
        var offset = LegacyTransitionIn.Param0;
        gui.SetAnchoredPosition(gui.OriginalAnchoredPosition + offset + (CurRelativeNormalizedPosition * offset));
        if (rebuildParentLayout && gui.Transform.Parent?.Owner.GetComponent<RectTransform>() is { } parentRect)
        {
            UiLayout.MarkForRebuild(parentRect);
        }
    }

    private KeyedClip? LoadClip(TransitionConfiguration configuration) =>
        string.IsNullOrEmpty(configuration.TransitionAnim) ? null : ClipLibrary.Of(Runtime).Load(configuration.TransitionAnim, Owner.Path);

    /// <summary>A transition clip (a clip file path) and its offset.</summary>
    public sealed class TransitionConfiguration
    {
        public string TransitionAnim { get; set; } = string.Empty;

        public Vector3 Param0 { get; set; }
    }
}
