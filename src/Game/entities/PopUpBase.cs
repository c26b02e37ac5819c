using Sipario.Engine.Animation;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// A small clickable sign over a character: shown with a spring, hidden with a shrink, either
/// until asked to hide (<see cref="LifeModeEnum.Manual"/>) or after its life time
/// (<see cref="LifeModeEnum.Duration"/>). A click runs <see cref="Events_OnClick"/> and calls the
/// one-shot click listeners; a hide that comes any other way calls them too, so whoever waits for
/// the click (a paused timeline) always hears back.
/// </summary>
public abstract class PopUpBase : Component, IPointerClickReceiver
{
    private readonly List<EventHandler> clickListeners = new();
    private double showTime;
    private double hideStartTime;
    private SceneObject? authoredEventsTarget;
    private bool eventsTargetCaptured;

    public enum LifeModeEnum
    {
        Manual = 0,
        Duration = 1,
    }

    public string FadeInAnimationName { get; set; } = "Transition_PopupIcon_Spring_In";

    public string FadeOutAnimationName { get; set; } = "Transition_PopupIcon_Scale_Out";

    public bool hideOnClick { get; set; }

    public LifeModeEnum LifeMode { get; set; } = LifeModeEnum.Manual;

    /// <summary>Seconds shown in <see cref="LifeModeEnum.Duration"/> mode; any positive life given to <see cref="set"/> replaces it.</summary>
    public float DefaultLifeDuration { get; set; } = 3f;

    /// <summary>Seconds between the start of the fade-out and the object going off.</summary>
    public float DefaultAnimHideDuration { get; set; } = 1f;

    public TimelineEzEventsContainer Events_OnClick { get; set; } = new();

    /// <summary>The clip player of the fade animations, found by <see cref="Init"/>.</summary>
    public ClipPlayer? Animation { get; private set; }

    /// <summary>A fade-out is running.</summary>
    public bool IsHiding { get; private set; }

    /// <summary>Whether the pop-up is up: its own object is on (it may be fading out).</summary>
    public bool IsShowing => Owner.ActiveSelf;

    public virtual void Init()
    {
        Animation = Owner.GetComponent<ClipPlayer>();
        SetWantedStatus(false, skipAnim: true);
    }

    /// <summary>Adds a one-shot listener, called at the next click or hide.</summary>
    public virtual void addListener_OnClick(EventHandler handler) => clickListeners.Add(handler);

    /// <summary>
    /// Arms the pop-up. When it is already showing and <paramref name="restartIfPlaying"/> is false,
    /// nothing changes. A life of 0 makes it stay until hidden, a positive life hides it after that
    /// many seconds, a negative one keeps the life it had.
    /// </summary>
    public virtual void set(float lifeDuration = 0f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true)
    {
        if (IsShowing && !restartIfPlaying)
        {
            return;
        }

        this.hideOnClick = hideOnClick;
        if (lifeDuration == 0f)
        {
            LifeMode = LifeModeEnum.Manual;
        }
        else if (lifeDuration > 0f)
        {
            DefaultLifeDuration = lifeDuration;
            LifeMode = LifeModeEnum.Duration;
        }

        if (showAlso)
        {
            SetWantedStatus(true);
        }

        if (clickCallback is not null)
        {
            addListener_OnClick(clickCallback);
        }
    }

    /// <summary>Shows at once (with the fade-in), or starts the fade-out; with <paramref name="skipAnim"/> a hide is immediate.</summary>
    public virtual void SetWantedStatus(bool visible, bool skipAnim = false)
    {
        if (visible)
        {
            PlayAnimation(FadeInAnimationName);
            showTime = Now;
            show();
            return;
        }

        PlayAnimation(FadeOutAnimationName);
        hideStartTime = Now;
        if (skipAnim)
        {
            hide();
        }
        else
        {
            IsHiding = true;
        }
    }

    public virtual void show()
    {
        Owner.SetActive(true);
        IsHiding = false;
    }

    /// <summary>Switches the pop-up off and settles whoever waited for its click.</summary>
    public virtual void hide()
    {
        IsHiding = false;
        Owner.SetActive(false);
        GuiManagement.Current?.UnRegisterAllEvents(Owner);
        SettleClickListeners();
    }

    public virtual bool ClickHasListeners() => clickListeners.Count > 0;

    /// <summary>The click on the pop-up (or on any graphic below it).</summary>
    public virtual void PointerClicked(PointerEvent e) => OnClick();

    /// <summary>What a click does: the click events, the one-shot listeners, then the hide when asked.</summary>
    public void OnClick()
    {
        Events_OnClick.InvokeEvents();
        SettleClickListeners();
        if (hideOnClick)
        {
            SetWantedStatus(false);
        }
    }

    protected override void OnCreated()
    {
        // A copy of a template shares the template's event list object: each pop-up binds its own
        // copy, against the authored target or else its own object.
        if (!eventsTargetCaptured)
        {
            authoredEventsTarget = Events_OnClick?.TargetGameObject;
            eventsTargetCaptured = true;
        }

        var events = (Events_OnClick ?? new TimelineEzEventsContainer()).Copy();
        events.TargetGameObject = authoredEventsTarget.IsLive() ? authoredEventsTarget : Owner;
        events.Init();
        Events_OnClick = events;
    }

    protected override void OnDisabled() =>

        // Also when the character carrying the pop-up is switched off: a waiting timeline must not hang.
        SettleClickListeners();

    protected override void OnLateFrame()
    {
        if (LifeMode == LifeModeEnum.Duration && !IsHiding && Now - showTime >= DefaultLifeDuration && Animation is not { IsPlaying: true })
        {
            SetWantedStatus(false);
        }

        if (IsHiding && Now - hideStartTime >= DefaultAnimHideDuration)
        {
            hide();
        }
    }

    private double Now => Runtime.Time.Now;

    private void PlayAnimation(string name)
    {
        if (Animation is not null && !string.IsNullOrEmpty(name) && Animation.GetState(name) is not null)
        {
            Animation.Play(name);
        }
    }

    /// <summary>Calls the listeners once and empties the list first, so a listener that adds itself again stays for the next click.</summary>
    private void SettleClickListeners()
    {
        if (clickListeners.Count == 0)
        {
            return;
        }

        var listeners = clickListeners.ToArray();
        clickListeners.Clear();
        foreach (var listener in listeners)
        {
            listener(this, EventArgs.Empty);
        }
    }
}
