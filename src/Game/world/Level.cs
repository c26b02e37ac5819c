using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// The root of an act scene: its sections and zones, the act's opening (title scene, then the
/// first zone travel), zone travel with a fade out and in, the act's input-constraint requests
/// and the recording of the act's completion.
/// </summary>
public sealed partial class Level : Component
{
    /// <summary>Fade-in of the act's opening travel when no override is given.</summary>
    public const float DefaultOpeningFadeIn = 8f;

    /// <summary>Fade-out of a zone travel when no override is given.</summary>
    public const float DefaultTravelFadeOut = 3f;

    /// <summary>Fade-in of a zone travel when no override is given.</summary>
    public const float DefaultTravelFadeIn = 1f;

    private readonly TimedScreenFade standInFade = new();
    private Section[] sections = Array.Empty<Section>();
    private ILevelCutScene[] cutScenes = Array.Empty<ILevelCutScene>();
    private List<IZoneAnchorPoint> anchorPoints = new();
    private Section? curSection;
    private EventHandler? travelMidway;
    private EventHandler? travelCompleted;
    private TravelPhase travelPhase;
    private bool resumeAsked;

    public Level() => InputConstraintsManager = new InputConstraintsManagement(this);

    private enum TravelPhase
    {
        Idle,
        FadingOut,
        AwaitingResume,
        FadingIn,
    }

    /// <summary>The act's level index in the configuration; -1 when its scene is not listed.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Fade-in of the opening travel, used when greater than 0.</summary>
    public float FadeInTime_Override { get; set; }

    public string TitleConversationName { get; set; } = "ATTOx_TITLE";

    public InputConstraintsManagement InputConstraintsManager { get; }

    public TexturesConfiguration TexturesConfig { get; set; } = new();

    /// <summary>The current or last zone travel.</summary>
    public TravelInformation? CurTravelInfo { get; private set; }

    public IReadOnlyList<Section> Sections => sections;

    public IReadOnlyList<IZoneAnchorPoint> AnchorPoints => anchorPoints;

    public List<ImageAsset> SpritesSlidesRythmGame { get; private set; } = new();

    /// <summary>True from the start of a zone travel until its fade-in has ended.</summary>
    public bool IsTravelling => travelPhase != TravelPhase.Idle;

    /// <summary>Setting it deactivates every other section; the new one activates in its own start.</summary>
    public Section? CurSection
    {
        get => curSection;
        set
        {
            foreach (var section in sections)
            {
                if (section != value && section.IsLive())
                {
                    section.Owner.SetActive(false);
                }
            }

            curSection = value;
        }
    }

    /// <summary>The game camera's fades, or a timer standing in for them.</summary>
    public IScreenFade Fader => (IScreenFade?)Main.Instance?.CameraManager ?? standInFade;

    public void Init()
    {
        var main = Main.Instance;
        Index = main?.GameConfig.SceneConfiguration.GetLevelIndex(main.LoadManager.CurActiveLevelScene) ?? -1;

        sections = Owner.GetComponentsInChildren<Section>().ToArray();
        foreach (var section in sections)
        {
            section.Init(this);
        }

        cutScenes = Owner.GetComponentsInChildren<ILevelCutScene>().ToArray();
        foreach (var cutScene in cutScenes)
        {
            cutScene.Init();
        }

        anchorPoints = sections.SelectMany(s => s.GetAnchorPoints()).ToList();

        var slides = "Slideshow/Atto" + (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        SpritesSlidesRythmGame = Runtime.Content.Resolve(slides) is { } folder && Directory.Exists(folder)
            ? Runtime.Content.LoadFolderImages(slides)
            : new List<ImageAsset>();
    }

    /// <summary>The act's rhythm-game slides as cutscene objects, in file order.</summary>
    public EngineObject[] SlideImages() => SpritesSlidesRythmGame.Select(image => (EngineObject)new SlideImage(image)).ToArray();

    /// <summary>The section at the number, clamped into the act's sections; none when the act has none.</summary>
    public Section? GetSection(int sectionID) => sections.Length == 0 ? null : sections[Math.Clamp(sectionID, 0, sections.Length - 1)];

    /// <summary>Opens the act in the zone: after the act's title, or at once (a resumed act) with <paramref name="skipTitle"/>.</summary>
    public void DoStart(int sectionID, int zoneID, bool skipTitle = false)
    {
        CurSection = GetSection(sectionID);
        CurSection?.DoStart(zoneID);
        if (skipTitle)
        {
            OpenFirstZone(fadeOut: 0f, DefaultTravelFadeIn);
        }
        else if (Main.Instance?.GameManager.LevelManager.CutScenesManager is { } cutScenesManager)
        {
            cutScenesManager.ExecuteLevelTitleScene(OnTitleFinished);
        }
        else
        {
            OnTitleFinished();
        }
    }

    public void ZoneTravel_Start(IZoneEntity? movingEntity, Zone? fromZone, Zone? toZone, EventHandler? callbackMidway = null, bool pauseOnMidway = false, EventHandler? callbackCompleted = null, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f) =>
        StartTravel(new TravelInformation(movingEntity, fromZone, toZone, pauseOnMidway, fadeInTimeOverride, fadeOutTimeOverride), callbackMidway, callbackCompleted);

    public void ZoneTravel_Start(IZoneEntity? movingEntity, Zone? fromZone, Transform toZoneAnchor, EventHandler? callbackMidway = null, bool pauseOnMidway = false, EventHandler? callbackCompleted = null, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f) =>
        StartTravel(new TravelInformation(movingEntity, fromZone, toZoneAnchor, pauseOnMidway, fadeInTimeOverride, fadeOutTimeOverride), callbackMidway, callbackCompleted);

    public void ZoneTravel_Start(IZoneEntity? movingEntity, Transform fromZoneAnchor, Transform toZoneAnchor, EventHandler? callbackMidway = null, bool pauseOnMidway = false, EventHandler? callbackCompleted = null, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f) =>
        StartTravel(new TravelInformation(movingEntity, fromZoneAnchor, toZoneAnchor, pauseOnMidway, fadeInTimeOverride, fadeOutTimeOverride), callbackMidway, callbackCompleted);

    /// <summary>Continues a travel paused at its midway. Asked during the fade-out, it resumes at the midway; otherwise it does nothing.</summary>
    public void ZoneTravel_Resume()
    {
        if (CurTravelInfo is null)
        {
            return;
        }

        if (travelPhase == TravelPhase.FadingOut)
        {
            resumeAsked = true;
        }
        else if (travelPhase == TravelPhase.AwaitingResume)
        {
            Resume(CurTravelInfo);
        }
    }

    /// <summary>Marks the act completed: records its choice score and, for a newly reached act, saves.</summary>
    public void OnCompleted()
    {
        var status = Main.Instance?.GameManager.GameProgressManager.CurGameStatus;
        if (status is null || !status.IsLoaded)
        {
            return;
        }

        var gameData = status.GetVariable(GameProgressManagement.VariableEnum.GameData);
        var responses = status.GetVariable(GameProgressManagement.VariableEnum.GameResponsesPercentage);
        var curResponses = status.GetVariable(GameProgressManagement.VariableEnum.CurLevelResponsesPercentage);
        Runtime.Log.Debug("CurIndex: " + Index + "   " + (responses?.Values.Length ?? 0) + "   " + (curResponses?.Values.Length ?? 0) + "    " + (gameData?.Values.Length ?? 0));

        if (responses is not null && curResponses?.FirstValue is { } current && Index >= 0 && Index < responses.Values.Length)
        {
            responses.Values[Index].FloatValue = current.FloatValue;
        }

        Main.Instance?.GameManager.GameProgressManager.Checkpoints.OnActCompleted(Index);
        if (gameData?.FirstValue is { } data && Index >= data.ReachedLevelID)
        {
            data.ReachedLevelID = Index + 1;
            Main.Instance?.GameManager.GameProgressManager.SaveGameStatus();
        }
    }

    /// <summary>Drops the pending travel handlers (the act is being unloaded).</summary>
    public void DoReset()
    {
        travelMidway = null;
        travelCompleted = null;
    }

    protected override void OnFrame() => standInFade.Tick(Runtime.Time.Delta);

    private void OnTitleFinished()
    {
        var main = Main.Instance;
        var fadeIn = FadeInTime_Override > 0f ? FadeInTime_Override : DefaultOpeningFadeIn;
        if (main is { IsDevelopmentBuild: true } && main.GameConfig.DebugConfig.BypassCutsceneLevelStart)
        {
            fadeIn = 0.1f;
        }

        OpenFirstZone(-1f, fadeIn);
    }

    /// <summary>The travel that opens the act: into the current zone, at its start point.</summary>
    private void OpenFirstZone(float fadeOut, float fadeIn)
    {
        var zone = CurSection?.CurZone;
        if (zone is null)
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Name, Owner.Path, "the act has no zone to start in");
            return;
        }

        if (zone.DefaultStartPoint.IsLive())
        {
            ZoneTravel_Start(null, (Zone?)null, zone.DefaultStartPoint, fadeInTimeOverride: fadeIn, fadeOutTimeOverride: fadeOut);
        }
        else
        {
            Runtime.Log.ContentError(Owner.Scene?.SourceFile ?? Owner.Name, zone.Owner.Path, "the zone has no DefaultStartPoint: the act opens in the zone itself");
            ZoneTravel_Start(null, (Zone?)null, zone, fadeInTimeOverride: fadeIn, fadeOutTimeOverride: fadeOut);
        }
    }

    private void StartTravel(TravelInformation travel, EventHandler? midway, EventHandler? completed)
    {
        travelMidway = midway;
        travelCompleted = completed;
        CurTravelInfo = travel;
        travelPhase = TravelPhase.FadingOut;
        resumeAsked = false;
        InputConstraintsManager.AddRequest(Owner, new InputConstraints(InputConstraints.ConstraintScopeEnum.InvokingObj, true, true, true));
        var fadeOut = travel.FadeOutTimeOverride > -1f ? travel.FadeOutTimeOverride : DefaultTravelFadeOut;
        Fade(fadeOut: true, fadeOut, () => OnMidway(travel));
    }

    private void OnMidway(TravelInformation travel)
    {
        if (!ReferenceEquals(travel, CurTravelInfo))
        {
            return;
        }

        travelPhase = TravelPhase.AwaitingResume;
        Main.Instance?.GameManager.AiManager?.AbortAllSequences();
        if (!travel.PauseOnMidway || resumeAsked)
        {
            Resume(travel);
        }

        var handler = travelMidway;
        travelMidway = null;
        handler?.Invoke(this, EventArgs.Empty);
    }

    private void Resume(TravelInformation travel)
    {
        travelPhase = TravelPhase.FadingIn;
        resumeAsked = false;
        var fadeIn = travel.FadeInTimeOverride > -1f ? travel.FadeInTimeOverride : DefaultTravelFadeIn;
        Fade(fadeOut: false, fadeIn, () => OnTravelCompleted(travel));

        if (travel.ToZone is { } toZone)
        {
            var section = toZone.LinkedSection ?? CurSection;
            if (section is not null && section != CurSection)
            {
                CurSection = section;
                section.Owner.SetActive(true);
                section.ZonesContainer?.Owner.SetActive(true);
            }

            if (section is not null)
            {
                section.CurZone = toZone;
            }

            if (travel.MovingEntity is { } entity && travel.ToAnchor.IsLive())
            {
                if (toZone.GetZonePlane(ZonePlane.PlanesTypeEnum.Characters) is { } plane)
                {
                    entity.SetParent(plane.Transform, worldPosStay: true);
                }

                entity.SetPosition(travel.ToAnchor);
            }
        }

        Main.Instance?.GameManager.LevelManager.StartCurrentZone();
    }

    private void OnTravelCompleted(TravelInformation travel)
    {
        if (!ReferenceEquals(travel, CurTravelInfo))
        {
            return;
        }

        travelPhase = TravelPhase.Idle;
        InputConstraintsManager.RemoveRequester(Owner);
        var handler = travelCompleted;
        travelCompleted = null;
        handler?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Runs a fade; input is blocked from its start and the merge is redone when it ends.</summary>
    private void Fade(bool fadeOut, float seconds, Action completed)
    {
        void Done()
        {
            InputConstraintsManager.Update();
            completed();
        }

        if (fadeOut)
        {
            Fader.FadeOut(seconds, Done);
        }
        else
        {
            Fader.FadeIn(seconds, Done);
        }

        InputConstraintsManager.Update();
    }

    /// <summary>One zone travel: who moves, from where to where, the fade times and whether it waits at the midway.</summary>
    public sealed class TravelInformation
    {
        public TravelInformation(IZoneEntity? movingEntity, Zone? fromZone, Zone? toZone, bool pauseOnMidway = false, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f)
        {
            MovingEntity = movingEntity;
            FromZone = fromZone;
            ToZone = toZone;
            PauseOnMidway = pauseOnMidway;
            FadeInTimeOverride = fadeInTimeOverride;
            FadeOutTimeOverride = fadeOutTimeOverride;
        }

        public TravelInformation(IZoneEntity? movingEntity, Zone? fromZone, Transform toAnchor, bool pauseOnMidway = false, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f)
            : this(movingEntity, fromZone, ZoneOf(toAnchor), pauseOnMidway, fadeInTimeOverride, fadeOutTimeOverride) => ToAnchor = toAnchor;

        public TravelInformation(IZoneEntity? movingEntity, Transform fromAnchor, Transform toAnchor, bool pauseOnMidway = false, float fadeInTimeOverride = -1f, float fadeOutTimeOverride = -1f)
            : this(movingEntity, ZoneOf(fromAnchor), ZoneOf(toAnchor), pauseOnMidway, fadeInTimeOverride, fadeOutTimeOverride)
        {
            FromAnchor = fromAnchor;
            ToAnchor = toAnchor;
        }

        public IZoneEntity? MovingEntity { get; }

        public Transform? FromAnchor { get; }

        public Transform? ToAnchor { get; }

        public Zone? FromZone { get; }

        public Zone? ToZone { get; }

        /// <summary>Seconds; a value not greater than -1 means the default.</summary>
        public float FadeInTimeOverride { get; }

        /// <summary>Seconds; a value not greater than -1 means the default.</summary>
        public float FadeOutTimeOverride { get; }

        /// <summary>Wait on the covered picture until the travel is resumed.</summary>
        public bool PauseOnMidway { get; }

        /// <summary>The zone an anchor belongs to: the nearest zone above it.</summary>
        private static Zone? ZoneOf(Transform? anchor) => anchor.IsLive() ? anchor.Owner.GetComponentInParent<Zone>() : null;
    }

    /// <summary>Per-act images shown by cutscenes, presentations and commands.</summary>
    public sealed class TexturesConfiguration
    {
        public ExaminationConfiguration Examination { get; set; } = new();

        public MiscConfiguration Misc { get; set; } = new();

        public sealed class ExaminationConfiguration
        {
            public ImageAsset[] Sprites { get; set; } = Array.Empty<ImageAsset>();
        }

        public sealed class MiscConfiguration
        {
            public ImageAsset[] Sprites { get; set; } = Array.Empty<ImageAsset>();
        }
    }
}
