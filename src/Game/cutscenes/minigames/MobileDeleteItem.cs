using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// One message or picture of the phone-delete scene: pressing it plays its delete animation (the
/// clip player's default clip); once at least <see cref="MinimumDeleteSeconds"/> have passed and the
/// animation has stopped it tells its list and its object is destroyed.
/// </summary>
public class MobileDeleteItem : Component
{
    public const float MinimumDeleteSeconds = 0.2f;

    private MobileDeleteSession? linkedSession;
    private ClipPlayer? animComponent;

    /// <summary>The item itself, as a button.</summary>
    public Button? Btn_Main { get; set; }

    /// <summary>Game time of the press; -1 until pressed.</summary>
    public float DeletingStart { get; set; } = -1f;

    /// <summary>The delete animation has ended and the list has been told.</summary>
    public bool Deleted { get; private set; }

    public virtual void Init(MobileDeleteSession session)
    {
        linkedSession = session;
        animComponent = Owner.GetComponent<ClipPlayer>();
        ButtonPresses.Register(Btn_Main, () => linkedSession?.OnItemPressed(this));
    }

    /// <summary>Marks the press and plays the delete animation.</summary>
    public virtual void StartDeleting()
    {
        DeletingStart = (float)Runtime.Time.Now;
        if (animComponent.IsLive())
        {
            animComponent.Play();
        }
    }

    protected override void OnFrame()
    {
        if (DeletingStart < 0f || Deleted || Runtime.Time.Now - DeletingStart < MinimumDeleteSeconds)
        {
            return;
        }

        if (animComponent.IsLive() && animComponent.IsPlaying)
        {
            return;
        }

        Deleted = true;
        linkedSession?.onItemDeleted(this);
        Owner.Destroy();
    }
}
