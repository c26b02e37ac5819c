using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The wardrobe: its timeline calls <see cref="StartGame"/> and waits while draggable objects
/// cover a hidden one; once the player has dragged every one of them off it, the timeline resumes.
/// </summary>
public class CutSceneArmadio : CutSceneBase
{
    /// <summary>At most this many overlapping colliders are looked at in one check.</summary>
    public const int MaxOverlaps = 50;

    private readonly List<Collider2D> collidersOverlapping = new(MaxOverlaps);
    private bool gameInProgress;

    /// <summary>The area the player uncovers.</summary>
    public PolygonCollider2D? Collider_PenDrive { get; set; }

    /// <summary>The draggable objects, for authoring; the check finds covering elements itself.</summary>
    public GuiDragAndDropElementBase?[] ObjectsToMove { get; set; } = Array.Empty<GuiDragAndDropElementBase?>();

    public bool GameInProgress => gameInProgress;

    /// <summary>The timeline's command: pauses it until nothing draggable covers the hidden object.</summary>
    public virtual void StartGame()
    {
        gameInProgress = true;
        Timeline_PlayControl(TimelinePlayStatusEnum.Pause);
        if (!Collider_PenDrive.IsLive())
        {
            return;
        }

        // An element that can never be dragged must not hold the game: it is named and not counted.
        foreach (var collider in Overlapping())
        {
            if (ElementOf(collider) is { DragMode: GuiDragAndDropElementBase.DragModeEnum.None } stuck)
            {
                Runtime.Log.ContentError(Owner.Scene?.Name ?? "", stuck.Owner.Path, "covers the wardrobe's hidden object but cannot be dragged (DragMode None); it is not counted");
            }
        }
    }

    /// <summary>Whether a draggable element covers the hidden object now, or one is still held by the pointer.</summary>
    public bool IsCovered()
    {
        if (GuiManagement.Current is { IsAnyGuiComponentDragging: true })
        {
            return true;
        }

        foreach (var collider in Overlapping())
        {
            if (ElementOf(collider) is { } element && element.DragMode != GuiDragAndDropElementBase.DragModeEnum.None)
            {
                return true;
            }
        }

        return false;
    }

    public override void DoReset()
    {
        gameInProgress = false;
        base.DoReset();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!gameInProgress || !IsExecuting)
        {
            return;
        }

        if (!Collider_PenDrive.IsLive())
        {
            // Nothing could ever be uncovered: the scene goes on rather than wait for ever.
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "the wardrobe has no hidden-object collider; the scene goes on");
        }
        else if (IsCovered())
        {
            return;
        }

        gameInProgress = false;
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
    }

    /// <summary>The element a collider belongs to: on its object or the nearest above it; ghost copies count too.</summary>
    private static GuiDragAndDropElementBase? ElementOf(Collider2D collider) => collider.Owner.GetComponentInParent<GuiDragAndDropElementBase>();

    private List<Collider2D> Overlapping()
    {
        PhysicsWorld.Of(Runtime).FindTouching(Collider_PenDrive!, collidersOverlapping);
        if (collidersOverlapping.Count > MaxOverlaps)
        {
            collidersOverlapping.RemoveRange(MaxOverlaps, collidersOverlapping.Count - MaxOverlaps);
        }

        return collidersOverlapping;
    }
}
