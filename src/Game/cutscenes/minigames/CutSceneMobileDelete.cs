using Sipario.Engine.Scene;
using Sipario.Engine.Text;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// A phone whose menu opens two lists, messages and images; the player deletes their items one by
/// one. When both lists are empty the timeline resumes: at once when it waits (a pause of its
/// director), or at the first pause it reaches when the lists were emptied before it got there.
/// </summary>
public class CutSceneMobileDelete : CutSceneBase
{
    private MobileDeleteSession? _curSession;
    private bool bothCompleted;
    private bool resumePending;

    /// <summary>The phone's title bar.</summary>
    public RichTextLabel? textMesh_Title { get; set; }

    /// <summary>The title shown on the menu.</summary>
    public string MainMenuTitleName { get; set; } = "Main Menu";

    /// <summary>The menu with the two list buttons.</summary>
    public SceneObject? MainMenu { get; set; }

    public MobileDeleteSession? Session_Messages { get; set; }

    public MobileDeleteSession? Session_Images { get; set; }

    public Button? Btn_MenuSessionMessages { get; set; }

    public Button? Btn_MenuSessionImages { get; set; }

    public Button? Btn_Back { get; set; }

    /// <summary>The list shown, or none for the menu.</summary>
    public MobileDeleteSession? CurSession
    {
        get => _curSession;
        set
        {
            _curSession = value;
            if (Btn_Back.IsLive())
            {
                Btn_Back.Owner.SetActive(value is not null);
            }

            if (MainMenu.IsLive())
            {
                MainMenu.SetActive(value is null);
            }

            foreach (var session in new[] { Session_Messages, Session_Images })
            {
                if (session.IsLive())
                {
                    session.Owner.SetActive(ReferenceEquals(session, value));
                }
            }

            if (textMesh_Title.IsLive())
            {
                textMesh_Title.Text = value is not null ? value.SessionName : MainMenuTitleName;
            }
        }
    }

    /// <summary>Both lists are empty in this run.</summary>
    public bool BothCompleted => bothCompleted;

    public override void Init()
    {
        if (HasBeenInitialised)
        {
            return;
        }

        base.Init();
        Session_Images?.Init(this);
        Session_Messages?.Init(this);
        ButtonPresses.Register(Btn_MenuSessionMessages, () => OpenSession(Session_Messages));
        ButtonPresses.Register(Btn_MenuSessionImages, () => OpenSession(Session_Images));
        ButtonPresses.Register(Btn_Back, OnBack);
    }

    public override void Execute(int levelIndex = -1, CutSceneBase? cutSceneResumeOnFinish = null, EngineObject[]? objs = null)
    {
        if (IsExecuting)
        {
            return;
        }

        bothCompleted = false;
        resumePending = false;
        base.Execute(levelIndex, cutSceneResumeOnFinish, objs);
        CurSession = null;

        // Lists emptied in an earlier run (or never filled) are complete from the start.
        Session_Messages?.RefreshCompleted();
        Session_Images?.RefreshCompleted();
        CheckBothCompleted();
    }

    /// <summary>A list reports it is empty; when both are, the timeline resumes once.</summary>
    public virtual void OnSessionCompleted(MobileDeleteSession session) => CheckBothCompleted();

    /// <summary>A pause reached after both lists were emptied does not hold: that was the wait for them.</summary>
    public override void Timeline_PlayControl(TimelinePlayStatusEnum status)
    {
        if (status == TimelinePlayStatusEnum.Pause && resumePending)
        {
            resumePending = false;
            return;
        }

        base.Timeline_PlayControl(status);
    }

    public override void DoReset()
    {
        bothCompleted = false;
        resumePending = false;
        base.DoReset();
    }

    private void CheckBothCompleted()
    {
        if (bothCompleted || !IsExecuting || !IsComplete(Session_Messages) || !IsComplete(Session_Images))
        {
            return;
        }

        bothCompleted = true;
        if (Director.IsLive() && Director.State == PlayState.Paused)
        {
            Resume();
        }
        else
        {
            resumePending = true;
        }
    }

    private static bool IsComplete(MobileDeleteSession? session) => !session.IsLive() || session.Completed;

    private void OpenSession(MobileDeleteSession? session)
    {
        if (session.IsLive() && !AnyItemDeleting())
        {
            CurSession = session;
        }
    }

    private void OnBack()
    {
        if (!AnyItemDeleting())
        {
            CurSession = null;
        }
    }

    private bool AnyItemDeleting() => (Session_Messages.IsLive() && Session_Messages.ItemIsDeleting) || (Session_Images.IsLive() && Session_Images.ItemIsDeleting);
}
