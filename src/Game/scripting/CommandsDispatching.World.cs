using Sipario.Engine.Scene;

namespace Sipario.Game;

public partial class CommandsDispatching
{
    /// <summary>Parents the object to <paramref name="toParent"/>; nothing when no object is given.</summary>
    public virtual void GameObject_SetParent(EngineObject gameObject, EngineObject toParent, bool worldPositionStay, GameManagement.SiblingPosEnum setSiblingIndex)
    {
        if (CommandTargets.ObjectOf(gameObject) is not { } obj)
        {
            return;
        }

        obj.Transform.SetParent(CommandTargets.ObjectOf(toParent)?.Transform, worldPositionStay);
        switch (setSiblingIndex)
        {
            case GameManagement.SiblingPosEnum.First:
                obj.Transform.SetAsFirstSibling();
                break;
            case GameManagement.SiblingPosEnum.Last:
                obj.Transform.SetAsLastSibling();
                break;
        }
    }

    public virtual void GameObject_SetActiveStatus(EngineObject obj, bool status)
    {
        var target = CommandTargets.RequireObject(obj, nameof(GameObject_SetActiveStatus), "object");
        target.SetActive(status);

        // A resumed act switches the object the same way again.
        Main.Instance?.GameManager?.GameProgressManager?.Checkpoints.NoteSwitched(target, status);
    }

    /// <summary>Files an input-constraint request under <paramref name="requester"/>, or under this object when none is given.</summary>
    public virtual void InputConstraints_Set(EngineObject requester, InputConstraints.ConstraintScopeEnum scope, bool charMovements, bool anchorPoints, bool cutScenes)
    {
        if (CommandTargets.CurrentLevel is null)
        {
            return;
        }

        Levels()?.InputConstraints_SetRequest(RequesterOf(requester), new InputConstraints(scope, charMovements, anchorPoints, cutScenes));
    }

    public virtual void InputConstraints_RemoveRequester(EngineObject requester) =>
        Levels()?.InputConstraints_RequesterRemove(RequesterOf(requester));

    public virtual void InputConstraints_RemoveAllRequesters() => Levels()?.InputConstraints_RequesterRemoveAll();

    public virtual void Level_Load(int levelIndex) => Main.Instance?.LoadManager?.LoadLevel(levelIndex);

    public virtual void Level_CurrentCompleted() => CommandTargets.CurrentLevel?.OnCompleted();

    /// <summary>Unloads the current act, then opens the main menu on its closing page.</summary>
    public virtual void Level_GameFinished() => Main.Instance?.LoadManager?.UnloadCurrentLevel(onGameFinishedLevelUnloaded);

    /// <summary>Shows or hides the current zone's visible content.</summary>
    public virtual void ZoneCurrentGraphics_VisibleState(bool visible)
    {
        if (CommandTargets.CurrentZone?.ZonePlanesContainer is { } planes && planes.IsLive())
        {
            planes.Owner.SetActive(visible);
        }
    }

    /// <summary>
    /// Travels from the current zone to the object's zone, or else to its anchor point. With the
    /// blocking flag the timeline waits for the travel's midway point.
    /// </summary>
    public virtual void Zone_Travel(EngineObject anchorOrZoneObj, bool pauseMidway, bool blockAndResumeTimelineOnTravelMidway, bool overrideFadeDurations, float fadeInTime, float fadeOutTime)
    {
        var target = CommandTargets.RequireObject(anchorOrZoneObj, nameof(Zone_Travel), "zone or anchor point");
        var toZone = target.GetComponent<Zone>();
        var toAnchor = toZone is null ? AnchorTransformOf(target) : null;
        if (toZone is null && toAnchor is null)
        {
            throw new InvalidOperationException($"{nameof(Zone_Travel)}: '{target.Path}' has no zone or anchor point");
        }

        if (CommandTargets.CurrentLevel is not { } level)
        {
            return;
        }

        var fadeIn = overrideFadeDurations ? fadeInTime : -1f;
        var fadeOut = overrideFadeDurations ? fadeOutTime : -1f;
        var midway = BlockTimelineIf(blockAndResumeTimelineOnTravelMidway);
        var from = CommandTargets.CurrentZone;
        if (toZone is not null)
        {
            level.ZoneTravel_Start(null, from, toZone, midway, pauseMidway, null, fadeIn, fadeOut);
        }
        else
        {
            level.ZoneTravel_Start(null, from, toAnchor!, midway, pauseMidway, null, fadeIn, fadeOut);
        }
    }

    public virtual void Zone_TravelResume() => CommandTargets.CurrentLevel?.ZoneTravel_Resume();

    private static LevelManagement? Levels() => Main.Instance?.GameManager?.LevelManager;

    /// <summary>The transform an anchor point stands on: its anchor point component's, or the object's own when it is a zone interaction point.</summary>
    private static Transform? AnchorTransformOf(SceneObject obj) =>
        obj.GetComponent<IAnchorPointDestination>()?.Owner.Transform ?? (obj.GetComponent<IZoneAnchorPoint>() is not null ? obj.Transform : null);

    private EngineObject RequesterOf(EngineObject? requester) => CommandTargets.ObjectOf(requester) ?? Owner;

    private void onGameFinishedLevelUnloaded(SceneOperation? operation) => Main.Instance?.MainMenuManager?.Open(2);
}
