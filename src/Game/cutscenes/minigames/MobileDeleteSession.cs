using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>One list of the phone-delete scene: its items are deleted one at a time; it is complete when none remains.</summary>
public class MobileDeleteSession : Component
{
    private MobileDeleteItem[] deleteItems = Array.Empty<MobileDeleteItem>();
    private CutSceneMobileDelete? linkedCutScene;

    /// <summary>The title shown while the list is open.</summary>
    public string SessionName { get; set; } = "";

    /// <summary>Every item has been deleted (an empty list is complete).</summary>
    public bool Completed { get; set; }

    /// <summary>An item's delete animation is running.</summary>
    public bool ItemIsDeleting { get; set; }

    /// <summary>The items not deleted yet.</summary>
    public IEnumerable<MobileDeleteItem> RemainingItems => deleteItems.Where(static i => i.IsLive() && !i.Deleted);

    /// <summary>Links the cutscene and takes every item with a main button below the list, inactive ones included.</summary>
    public virtual void Init(CutSceneMobileDelete cutScene)
    {
        linkedCutScene = cutScene;
        deleteItems = Owner.GetComponentsInChildren<MobileDeleteItem>(includeInactive: true).Where(static i => i.Btn_Main.IsLive()).ToArray();
        foreach (var item in deleteItems)
        {
            item.Init(this);
        }

        RefreshCompleted();
    }

    /// <summary>A press on one of the items: ignored while another item of the list is deleting.</summary>
    public virtual void OnItemPressed(MobileDeleteItem item)
    {
        if (ItemIsDeleting || item.DeletingStart >= 0f || item.Deleted)
        {
            return;
        }

        ItemIsDeleting = true;
        item.StartDeleting();
    }

    /// <summary>An item's delete animation has ended.</summary>
    public virtual void onItemDeleted(MobileDeleteItem item)
    {
        ItemIsDeleting = false;
        RefreshCompleted();
        if (Completed && linkedCutScene.IsLive())
        {
            linkedCutScene.OnSessionCompleted(this);
        }
    }

    /// <summary>Completion follows from the items that remain, so destroyed ones never hold it.</summary>
    public void RefreshCompleted() => Completed = !RemainingItems.Any();
}
