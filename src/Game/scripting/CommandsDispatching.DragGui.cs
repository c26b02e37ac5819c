using Sipario.Engine.Scene;

namespace Sipario.Game;

// Commands on drag-and-drop elements: allow or refuse dragging, and pause the timeline until the
// player has dragged an element to a limit or over a distance.
public partial class CommandsDispatching
{
    /// <summary>The object's drag element may be dragged (<paramref name="status"/> true) or not.</summary>
    public virtual void DragGuiSetStatus(EngineObject draggingObj, bool status) =>
        CommandTargets.Require<GuiDragAndDropElementBase>(draggingObj, nameof(DragGuiSetStatus), "drag-and-drop element").DragDisabled = !status;

    /// <summary>
    /// Pauses the timeline until the element reaches one of the asked limits: all four flags wait
    /// for any limit, otherwise each flag waits for its own. The first limit reached resumes and
    /// ends the other waits. A wait that could never end (no flag for an enabled limit) does not pause.
    /// </summary>
    public virtual void DragGui_CheckDragPosLimits(EngineObject draggingObj, bool top, bool bottom, bool right, bool left)
    {
        var element = CommandTargets.Require<GuiDragAndDropElementBase>(draggingObj, nameof(DragGui_CheckDragPosLimits), "drag-and-drop element");
        var waitTop = top && element.DragLimitsYTopEnabled;
        var waitBottom = bottom && element.DragLimitsYBottomEnabled;
        var waitRight = right && element.DragLimitsXRightEnabled;
        var waitLeft = left && element.DragLimitsXLeftEnabled;
        if (!(waitTop || waitBottom || waitRight || waitLeft))
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, nameof(DragGui_CheckDragPosLimits) + ": '" + element.Owner.Path + "' has no enabled limit among those asked; the timeline goes on");
            return;
        }

        var resume = BlockTimeline();
        EventHandler reached = null!;
        reached = (sender, args) =>
        {
            element.RemoveWatchListener(reached);
            resume(sender, args);
        };

        if (top && bottom && right && left)
        {
            element.AddDragPositionAnyLimitReachedListener(reached);
            return;
        }

        if (waitTop)
        {
            element.AddDragPositionLimitTopReachedListener(reached);
        }

        if (waitBottom)
        {
            element.AddDragPositionLimitBottomReachedListener(reached);
        }

        if (waitRight)
        {
            element.AddDragPositionLimitRightReachedListener(reached);
        }

        if (waitLeft)
        {
            element.AddDragPositionLimitLeftReachedListener(reached);
        }
    }

    /// <summary>Pauses the timeline until the element has been dragged <paramref name="distanceThreshold"/> (canvas units); a threshold of 0 or less does not pause.</summary>
    public virtual void DragGui_CheckDragDistanceLimit(EngineObject draggingObj, float distanceThreshold)
    {
        var element = CommandTargets.Require<GuiDragAndDropElementBase>(draggingObj, nameof(DragGui_CheckDragDistanceLimit), "drag-and-drop element");
        if (!(distanceThreshold > 0f))
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, nameof(DragGui_CheckDragDistanceLimit) + ": a distance of " + distanceThreshold + " can never be reached; the timeline goes on");
            return;
        }

        element.AddDragDistanceThresholdReachedListener(distanceThreshold, BlockTimeline());
    }
}
