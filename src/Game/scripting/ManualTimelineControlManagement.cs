using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// Lets the player move a timeline forward by hand: while the pointer holds this UI object
/// (<see cref="OperateModeEnum.Hold"/>) or drags it in an allowed direction
/// (<see cref="OperateModeEnum.Drag"/>), each frame adds time to <see cref="Director"/> and runs
/// <see cref="Events_OnInteract"/>; any other frame runs <see cref="Events_OnIdle"/>.
/// </summary>
public sealed class ManualTimelineControlManagement : Component, IDragReceiver, IPointerPressReceiver
{
    private bool dragging;
    private bool holding;

    public enum OperateModeEnum
    {
        Drag = 0,
        Hold = 1,
    }

    public OperateModeEnum OperateMode { get; set; }

    public Director? Director { get; set; }

    /// <summary>Timeline seconds added per second of frame time.</summary>
    public float DragTimelineTimeStepMultiplier { get; set; } = 1f;

    /// <summary>Least pointer movement per frame that counts, as a fraction of the screen.</summary>
    public float DragTheshold { get; set; }

    public bool DragTowardLeft { get; set; }

    public bool DragTowardUp { get; set; }

    public bool DragTowardRight { get; set; }

    public bool DragTowardDown { get; set; }

    public TimelineEzEventsContainer Events_OnInteract { get; set; } = new();

    public TimelineEzEventsContainer Events_OnIdle { get; set; } = new();

    /// <summary>The pointer's movement this frame in viewport units; by default the input service's.</summary>
    public Func<Vector2>? PointerMovement { get; set; }

    public void DragStarted(PointerEvent e) => dragging = true;

    public void Dragged(PointerEvent e)
    {
    }

    public void DragEnded(PointerEvent e) => dragging = false;

    public void PointerPressed(PointerEvent e) => holding = true;

    public void PointerReleased(PointerEvent e) => holding = false;

    protected override void OnStarted()
    {
        Events_OnInteract.Init();
        Events_OnIdle.Init();
        dragging = false;
        holding = false;
    }

    protected override void OnFrame()
    {
        if (OperateMode == OperateModeEnum.Hold)
        {
            if (holding)
            {
                Step();
                return;
            }
        }
        else if (dragging && DragSteps() > 0)
        {
            return;
        }

        Events_OnIdle.InvokeEvents();
    }

    /// <summary>One step per matching direction: right, left, up, down.</summary>
    private int DragSteps()
    {
        var move = PointerMovement?.Invoke() ?? (Main.Instance?.InputManager as InputManagement)?.MouseViewportDeltaMove ?? Vector2.Zero;
        var steps = 0;
        steps += StepIf(DragTowardRight && move.X > DragTheshold);
        steps += StepIf(DragTowardLeft && move.X < -DragTheshold);
        steps += StepIf(DragTowardUp && move.Y > DragTheshold);
        steps += StepIf(DragTowardDown && move.Y < -DragTheshold);
        return steps;
    }

    private int StepIf(bool applies)
    {
        if (!applies)
        {
            return 0;
        }

        Step();
        return 1;
    }

    private void Step()
    {
        if (Director.IsLive())
        {
            Director.Time += DragTimelineTimeStepMultiplier * Runtime.Time.Delta;
        }

        Events_OnInteract.InvokeEvents();
        if (Director.IsLive())
        {
            Director.EvaluateLater();
        }
    }
}
