using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Holds the current act, starts it and its zones, raises the level and zone start events and
/// forwards input-constraint requests to the current act.
/// </summary>
public sealed class LevelManagement
{
    private readonly List<EventHandler> levelIsStarting = new();
    private readonly List<EventHandler> levelStarted = new();
    private readonly List<EventHandler> zoneIsStarting = new();
    private readonly List<EventHandler> zoneStarted = new();
    private Level? curLevel;

    /// <summary>Found under the game manager when not given; may stay unset.</summary>
    public ICutScenesManagement? CutScenesManager { get; set; }

    /// <summary>The current act. Setting a new one initialises it; setting the same one again does nothing.</summary>
    public Level? CurLevel
    {
        get => curLevel.IsLive() ? curLevel : null;
        set
        {
            if (ReferenceEquals(value, curLevel))
            {
                return;
            }

            curLevel = value;
            curLevel?.Init();
        }
    }

    public void Init() => CutScenesManager?.Init();

    public void AddListener_LevelIsStarting(EventHandler handler) => levelIsStarting.Add(handler);

    public void AddListener_LevelStarted(EventHandler handler) => levelStarted.Add(handler);

    public void AddListener_ZoneIsStarting(EventHandler handler) => zoneIsStarting.Add(handler);

    public void AddListener_ZoneStarted(EventHandler handler) => zoneStarted.Add(handler);

    /// <summary>
    /// Resets the act's progress, places the main character in the starting zone and opens the act.
    /// <paramref name="prepare"/> runs after the reset (a resumed act puts its variables back there);
    /// <paramref name="skipTitle"/> opens the zone without the act's title.
    /// </summary>
    public void StartCurrentLevel(int sectionID, int zoneID, Action? prepare = null, bool skipTitle = false)
    {
        var level = CurLevel;
        if (level is null)
        {
            return;
        }

        var main = Main.Instance;
        var status = main?.GameManager.GameProgressManager.CurGameStatus;
        var keepProgress = main is { IsAuthoringEnvironment: true } && main.GameConfig.DebugConfig.BypassLoadSaveProgress;
        if (!keepProgress && status is { IsLoaded: true })
        {
            status.ResetNotPermanentGameplayVars();
        }

        prepare?.Invoke();

        var zone = level.GetSection(sectionID)?.GetZone(zoneID);
        var registry = main?.GameManager.EntityManager?.Characters;
        if (zone is not null && registry is not null)
        {
            registry.SetMainCharacter(zone.EntitiesConfig.DefaultMainCharacter, hidePrevious: true, blendTime: 0f);
            if (registry.CurrentMainCharacter is { } character && character.Owner.IsLive())
            {
                if (zone.GetZonePlane(ZonePlane.PlanesTypeEnum.Characters) is { } plane)
                {
                    character.SetParent(plane.Transform, worldPosStay: true);
                }

                if (zone.DefaultStartPoint.IsLive())
                {
                    character.SetPosition(zone.DefaultStartPoint);
                }
            }
        }

        Raise(levelIsStarting);
        level.DoStart(sectionID, zoneID, skipTitle);
        Raise(levelStarted);
    }

    /// <summary>Starts the current zone of the current section (a zone travel reached it).</summary>
    public void StartCurrentZone()
    {
        Raise(zoneIsStarting);
        CurLevel?.CurSection?.CurZone?.DoStart();
        Raise(zoneStarted);
        Main.Instance?.GameManager.GameProgressManager.Evaluate();
    }

    /// <summary>Before an act unloads: drop its pending travel handlers and reset the cutscenes.</summary>
    public void DoReset()
    {
        CurLevel?.DoReset();
        CutScenesManager?.DoReset();
    }

    /// <summary>Forgets the act once its object is gone.</summary>
    public void ClearCurrentLevel() => curLevel = null;

    public void InputConstraints_SetRequest(EngineObject? requestFrom, InputConstraints constraints) => CurLevel?.InputConstraintsManager.AddRequest(requestFrom, constraints);

    public void InputConstraints_RequesterRemove(EngineObject? requestFrom) => CurLevel?.InputConstraintsManager.RemoveRequester(requestFrom);

    public void InputConstraints_RequesterRemoveAll() => CurLevel?.InputConstraintsManager.ClearRequesters();

    public void InputConstraints_Update() => CurLevel?.InputConstraintsManager.Update();

    private void Raise(List<EventHandler> handlers)
    {
        foreach (var handler in handlers.ToArray())
        {
            handler(this, EventArgs.Empty);
        }
    }
}
