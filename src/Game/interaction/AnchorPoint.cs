using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// A spot of a zone where something can happen: where a character stands to use it (its main
/// point), which way it faces there, and the events run each time the spot is enabled. Used as
/// a walking destination and as a zone-travel end point.
/// </summary>
public class AnchorPoint : SmallEntity, IZoneAnchorPoint
{
    private bool initialised;

    public enum InteractionEnum
    {
        Indifferent = 0,
        Left = 1,
        Right = 2,
    }

    public Image? Icon { get; set; }

    public Zone? LinkedZone { get; private set; }

    /// <summary>Where a character stands to use the anchor; the anchor itself when unset.</summary>
    public Transform? MainPoint { get; set; }

    public float MainPointDistanceTolerance { get; set; } = 0.2f;

    public InteractionEnum MainPointReachDir { get; set; }

    public TimelineEzEventsContainer Events_OnEnable { get; set; } = new();

    public bool IsInitialised => initialised;

    protected CanvasGroup? canvasGroup { get; private set; }

    public override void Init()
    {
        InitEvents(Events_OnEnable);
        LinkedZone = Owner.GetComponentInParent<Zone>();
        if (!MainPoint.IsLive())
        {
            MainPoint = Transform;
        }

        initialised = true;
    }

    void IZoneAnchorPoint.Init(Zone zone) => Init();

    public virtual Vector2? GetMainPointDir() => MainPointReachDir switch
    {
        InteractionEnum.Right => new Vector2(1f, 0f),
        InteractionEnum.Left => new Vector2(-1f, 0f),
        _ => null,
    };

    protected override void OnCreated() => canvasGroup = Owner.GetComponent<CanvasGroup>();

    protected override void OnEnabled()
    {
        if (initialised)
        {
            Events_OnEnable.InvokeEvents();
        }
    }

    /// <summary>Binds an event list against this anchor's object unless it names another.</summary>
    protected void InitEvents(TimelineEzEventsContainer events)
    {
        events.TargetGameObject ??= Owner;
        events.Init();
    }

    protected string SourceFile => Owner.Scene?.SourceFile ?? Owner.Scene?.Name ?? "scene";
}
