using System.Globalization;
using System.Numerics;
using Sipario.Engine.Animation;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// The rhythm game of every act: notes fly to tap zones and the player taps the zone while its note is
/// over it. Sequences are won by enough successful taps, each unlocking one slide of the act's gallery;
/// the game ends when the act's budget of notes is played or on the skip button. The best number of
/// unlocked slides per act is kept in the progress. Its timeline presents it through the commands below.
/// Everything the game judges runs on <see cref="Clock"/>, the music's own time.
/// </summary>
public sealed partial class CutSceneRythmGame : CutSceneBase
{
    /// <summary>Animation state of a result, without making a new text each time.</summary>
    internal static string StateNameOf(NoteResult result) => result switch
    {
        NoteResult.Missed => "Missed",
        NoteResult.Fail => "Fail",
        NoteResult.Success => "Success",
        _ => "None",
    };

    /// <summary>Shortest flight or interval accepted; a zero would stop time or divide by it.</summary>
    public const float MinimumDuration = 0.05f;

    /// <summary>How far a tap's ray reaches into the scene.</summary>
    public const float TapRayLength = 800f;

    /// <summary>Sums of fractional note worths land a hair under whole numbers.</summary>
    internal const float WorthTolerance = 1e-4f;

    private const string TapLayerName = "RythmTap";

    private readonly List<RayHit> tapHits = new();
    private readonly RythmNoteTapZone?[] tappedZonesArr = new RythmNoteTapZone?[4];
    private int prevSequenceIndex = -1;
    private int _curSequenceIndex;
    private bool gameIsRunning;
    private int layerMask;
    private int rythmGameLevelIndex = -1;
    private int totalSequences;
    private double showMessageBigStartTime;
    private double showMessageBigDuration;
    private double showMessageSmallStartTime;
    private double showMessageSmallDuration;

    public enum NoteResult
    {
        None = 0,
        Missed = 1,
        Fail = 2,
        Success = 3,
    }

    /// <summary>Timeline time of the ending that <see cref="SkipToEnd"/> jumps to.</summary>
    public float SkipTimelineTime { get; set; } = 41f;

    /// <summary>Length of the music in seconds, for the authoring calculation.</summary>
    public float MusicDuration { get; set; }

    public EmissionManagement EmissionManager { get; set; } = new();

    /// <summary>Parent of the slide pictures; child i shows slide i.</summary>
    public Transform? Container_SlidesImages { get; set; }

    public GuiProgressCircular? ProgressUI { get; set; }

    public TextLabel? Text_BigMessage { get; set; }

    public TextLabel? Text_SmallMessage { get; set; }

    /// <summary>The camera taps are cast through; by default the input service's game camera.</summary>
    public Camera? TapCamera { get; set; }

    public RythmClock Clock { get; } = new();

    public bool IsRunning => gameIsRunning;

    public double GameStartTime { get; private set; }

    public int RythmGameLevelIndex => rythmGameLevelIndex;

    public int TotalSequences => totalSequences;

    /// <summary>Number of sequences won in this run.</summary>
    public int UnlockedCount => EmissionManager.GetCurLevel()?.UnlockedCount ?? 0;

    /// <summary>Reading gives the current sequence; writing begins it (once per new index) and shows its subtitle.</summary>
    public int CurSequenceIndex
    {
        get => _curSequenceIndex;
        set
        {
            if (value != prevSequenceIndex)
            {
                EmissionManager.GetCurLevel()?.BeginSequence(value);
                var subtitles = ActConfig()?.SlidesSubtitlesConversations ?? Array.Empty<string>();
                SlideShowImg_SetText(value >= 0 && value < subtitles.Length ? subtitles[value] : string.Empty, 0f, AnimationTimeMode.Scaled);
            }

            prevSequenceIndex = value;
            _curSequenceIndex = value;
        }
    }

    public override void Init()
    {
        base.Init();
        EmissionManager.Init(this);
        layerMask = PhysicsWorld.Of(Runtime).Layers.MaskOf(TapLayerName);
        if (PhysicsWorld.Of(Runtime).Layers.NumberOf(TapLayerName) < 0)
        {
            Runtime.Log.ContentError(RuntimeSettingsFile, Owner.Path, $"no physics layer \"{TapLayerName}\" is defined: taps reach tap zones on every layer");
            layerMask = Engine.Physics2D.PhysicsLayers.AllLayers;
        }

        if (Director.IsLive() && Director.Duration > 0 && (SkipTimelineTime < 0f || SkipTimelineTime > Director.Duration))
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? string.Empty, Owner.Path, $"SkipTimelineTime {SkipTimelineTime.ToString(CultureInfo.InvariantCulture)} lies outside the timeline (0..{Director.Duration.ToString(CultureInfo.InvariantCulture)}): it is clamped");
            SkipTimelineTime = (float)Math.Clamp(SkipTimelineTime, 0d, Director.Duration);
        }
    }

    public override void Execute(int levelIndex = -1, CutSceneBase? cutSceneResumeOnFinish = null, EngineObject[]? objs = null)
    {
        if (IsExecuting)
        {
            return;
        }

        base.Execute(levelIndex, cutSceneResumeOnFinish, objs);
        CutScene_BtnContinue(false);
        rythmGameLevelIndex = levelIndex;
        Clock.Reset();
        Clock.InputLatency = RythmClock.ReadLatency(Runtime.Preferences);
        SetMessageEnabled(Text_BigMessage, false);
        SetMessageEnabled(Text_SmallMessage, false);
        gameIsRunning = false;
        SlidesAcquire(objs);
        SlidesHide();
        UpdateProgress();

        var level = EmissionManager.GetCurLevel();
        if (levelIndex < 0 || level is null || level.GetTotalSequences() == 0)
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? string.Empty, Owner.Path, $"the rhythm game has nothing to play (act {levelIndex.ToString(CultureInfo.InvariantCulture)}, {EmissionManager.Levels.Length.ToString(CultureInfo.InvariantCulture)} emission levels): it ends at once");
            CutScene_Finish();
            return;
        }

        var subtitles = ActConfig()?.SlidesSubtitlesConversations.Length ?? 0;
        if (subtitles != level.GetTotalSequences())
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? string.Empty, Owner.Path, $"the act has {subtitles.ToString(CultureInfo.InvariantCulture)} slide subtitles for {level.GetTotalSequences().ToString(CultureInfo.InvariantCulture)} sequences");
        }
    }

    public override void DoReset()
    {
        StopGame();
        EmissionManager.ReturnAllToPool();
        base.DoReset();
        if (Owner.IsLive())
        {
            Owner.SetActive(false);
        }
    }

    /// <summary>Any button of the rhythm game skips to its ending.</summary>
    public override void onBtnClicked(int btnIndex)
    {
        if (gameIsRunning)
        {
            SkipToEnd();
            return;
        }

        base.onBtnClicked(btnIndex);
    }

    /// <summary>Per frame: the clock, due emissions, the frame's taps, then the notes and zones in play, in that order.</summary>
    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsExecuting)
        {
            return;
        }

        Clock.Advance(Runtime);
        var now = Clock.Now;
        if (gameIsRunning && Runtime.Time.Scale > 0f)
        {
            EmissionManager.DoUpdate(now);
            ReadTaps();
        }

        EmissionManager.TickInPlay(now, Clock.InputLatency);
    }

    // ---- commands of the timeline ----

    /// <summary>Shows the act's title in the overlay; the timeline waits until it is over.</summary>
    public void ShowTitle()
    {
        if (ActConfig() is not { } config || string.IsNullOrEmpty(config.ConversationName_Title))
        {
            return;
        }

        Dialogue_StartConversation(config.ConversationName_Title, 0, GuiManagement.DialogConversationUiTypeEnum.Overlay, true);
    }

    /// <summary>Plays the act's music from its start, once, at full volume; the clock follows it.</summary>
    public void MusicPlay()
    {
        if (ActConfig() is not { } config || string.IsNullOrEmpty(config.MusicName))
        {
            return;
        }

        var music = (Main.Instance?.AudioManager as AudioManagement)?.PlayMusic(config.MusicName, 0f, loop: false, restart: true, fadeDuration: 0f, volume: 1f);
        Clock.Follow(music?.Source);
    }

    public void StartGame()
    {
        var level = EmissionManager.GetCurLevel();
        if (level is null || level.GetTotalSequences() == 0)
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? string.Empty, Owner.Path, "StartGame: no emission level with sequences; the game skips to its end");
            SkipToEnd();
            return;
        }

        prevSequenceIndex = -1;
        totalSequences = level.GetTotalSequences();
        GameStartTime = Clock.Now;
        EmissionManager.Begin(0, Clock.Now);
        CurSequenceIndex = 0;
        UpdateProgress();
        gameIsRunning = true;
        CutScene_BtnContinue(true);
    }

    /// <summary>No more notes; those in play end without a result.</summary>
    public void StopGame()
    {
        var wasRunning = gameIsRunning;
        gameIsRunning = false;
        EmissionManager.DestroyRunningNotes(Clock.Now);
        if (wasRunning && ActConfig() is { MusicName.Length: > 0 } config)
        {
            (Main.Instance?.AudioManager as AudioManagement)?.StopMusic(config.MusicName, 1f);
        }
    }

    /// <summary>Ends the game (budget reached or skip) and jumps the timeline to its ending.</summary>
    public void SkipToEnd()
    {
        StopGame();
        Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
        if (Director.IsLive())
        {
            // A jump the timeline events are told of, so the waits the game skipped over do not run late.
            Timeline_GotoTime(SkipTimelineTime, false);
            Director.Evaluate();
        }

        CutScene_BtnContinue(false);
    }

    public void ShowMessageBig(string text, float duration = 3f)
    {
        PlayAnim(Text_BigMessage, "Show");
        if (Text_BigMessage.IsLive())
        {
            Text_BigMessage.Text = text ?? string.Empty;
            SetMessageEnabled(Text_BigMessage, true);
        }

        showMessageBigStartTime = Runtime.Time.Now;
        showMessageBigDuration = duration;
    }

    public void StartHideMessageBigAnim() => PlayAnim(Text_BigMessage, "Hide");

    /// <summary>Shows the first line of a conversation as the small message (the slide's subtitle); an empty name shows nothing.</summary>
    public void SlideShowImg_SetText(string conversationName, float duration, AnimationTimeMode timeMode)
    {
        var text = string.IsNullOrEmpty(conversationName) ? string.Empty : GuiManagement.Current?.Dialogue_GetConversationText(conversationName, 0) ?? string.Empty;
        showMessageSmall(text, duration, timeMode);
    }

    public void StartHideMessageSmallAnim() => PlayAnim(Text_SmallMessage, "Hide");

    /// <summary>Shows the final score in the overlay (the timeline waits for it) and keeps it when it beats the act's best.</summary>
    public void ShowFinalScoreMsg()
    {
        var unlocked = UnlockedCount;
        if (Engine.Dialogue.DialogueRunner.Of(Runtime) is { } runner)
        {
            runner.Variables.Set("rythmGameUnlockedImages", unlocked);
            runner.Variables.Set("rythmGameTotalImages", totalSequences);
        }

        RecordBest(unlocked);
        if (ActConfig() is { } config && !string.IsNullOrEmpty(config.ConversationName_FinalScore))
        {
            Dialogue_StartConversation(config.ConversationName_FinalScore, 0, GuiManagement.DialogConversationUiTypeEnum.Overlay, Color.Black, 0, true);
        }
    }

    /// <summary>Child i of the slides container shows picture i of <paramref name="objs"/> (none past its end).</summary>
    public void SlidesAcquire(EngineObject[]? objs)
    {
        if (objs is null || !Container_SlidesImages.IsLive())
        {
            return;
        }

        for (var i = 0; i < Container_SlidesImages.ChildCount; i++)
        {
            var picture = i < objs.Length && objs[i] is SlideImage slide ? new Sprite(slide.Image) : null;
            var child = Container_SlidesImages.GetChild(i).Owner;
            if (child.GetComponent<Image>() is { } image)
            {
                image.Sprite = picture;
            }
            else if (child.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Sprite = picture;
            }
        }
    }

    public void SlidesHide()
    {
        if (!Container_SlidesImages.IsLive())
        {
            return;
        }

        Container_SlidesImages.Owner.SetActive(true);
        for (var i = 0; i < Container_SlidesImages.ChildCount; i++)
        {
            Container_SlidesImages.GetChild(i).Owner.SetActive(false);
        }
    }

    /// <summary>Shows the progress of the sequence, unlocks it when won, and ends the game when the note budget is played.</summary>
    public void UpdateProgress()
    {
        var level = EmissionManager.GetCurLevel();
        var seq = level?.GetSequence(_curSequenceIndex);
        if (ProgressUI.IsLive())
        {
            ProgressUI.SetProgressValue(seq is { NotesToUnlock: > 0 } ? Math.Clamp(seq.NotesClickedSuccess / seq.NotesToUnlock, 0f, 1f) : 0f);
            ProgressUI.SetProgressText(_curSequenceIndex.ToString(CultureInfo.CurrentCulture) + " / " + totalSequences.ToString(CultureInfo.CurrentCulture));
        }

        if (level is null || seq is null)
        {
            return;
        }

        var finished = gameIsRunning && level.HasFinished();
        var justWon = seq.HasUnlocked() && !seq.Unlocked;
        if (justWon)
        {
            RevealSlide(seq.Index);
        }

        if (!finished && justWon)
        {
            Timeline_PlayControl(TimelinePlayStatusEnum.Resume);
            ProgressUI?.StartParticleFx_0();
            if (level.GetSequence(_curSequenceIndex + 1) is not null)
            {
                CurSequenceIndex = _curSequenceIndex + 1;
            }
            else
            {
                // Every sequence is won: nothing is left to emit, so the game ends here.
                finished = gameIsRunning;
            }
        }

        if (seq.HasUnlocked())
        {
            seq.Unlocked = true;
        }

        if (finished)
        {
            SkipToEnd();
        }
    }

    // ---- taps and results ----

    /// <summary>A tap on a zone at clock time <paramref name="time"/>: a success when its note is over it, else a fail.</summary>
    public void OnNoteTapZoneClicked(RythmNoteTapZone tapZone, double time)
    {
        if (!gameIsRunning || tapZone is null || tapZone.ClickedOnce || !tapZone.AcceptsTapAt(time))
        {
            return;
        }

        if (tapZone.HasNoteOver(time))
        {
            EmissionManager.GetCurLevel()?.GetSequence(_curSequenceIndex)?.AddClickedNoteSuccess(tapZone.Worth);
            tapZone.ApplyResult(NoteResult.Success, time);
        }
        else
        {
            tapZone.ApplyResult(NoteResult.Fail, time);
        }
    }

    /// <summary>Called by a zone when it gets its result: the notes played grow by its worth.</summary>
    internal void OnNoteResult(RythmNoteTapZone zone)
    {
        if (EmissionManager.GetCurLevel() is { } level)
        {
            level.NotesPassed += zone.Worth;
        }

        UpdateProgress();
    }

    /// <summary>Each press of this frame casts a ray through its screen point; of the (at most four) zones hit that accept it, the one whose note is over it wins, else the earliest.</summary>
    private void ReadTaps()
    {
        var presses = Runtime.Input.Presses;
        var camera = TapCamera.IsLive() ? TapCamera : (Main.Instance?.InputManager as InputManagement)?.GameCamera;
        if (presses.Count == 0 || IsInputDisabled || camera is null)
        {
            return;
        }

        for (var p = 0; p < presses.Count && gameIsRunning; p++)
        {
            var time = Clock.TapTime(presses[p].Age);
            var ray = camera.ScreenPointToRay(presses[p].Position);
            PhysicsWorld.Of(Runtime).IntersectRay(ray.Origin, ray.Direction, tapHits, TapRayLength, layerMask, includeTriggers: true);
            Array.Clear(tappedZonesArr);
            var found = 0;
            for (var h = 0; h < tapHits.Count && found < tappedZonesArr.Length; h++)
            {
                if (tapHits[h].Collider?.Owner.GetComponentInParent<RythmNoteTapZone>() is { } zone && zone.AcceptsTapAt(time) && Array.IndexOf(tappedZonesArr, zone) < 0)
                {
                    tappedZonesArr[found++] = zone;
                }
            }

            if (Choose(found, time) is { } chosen)
            {
                OnNoteTapZoneClicked(chosen, time);
            }
        }
    }

    private RythmNoteTapZone? Choose(int found, double time)
    {
        RythmNoteTapZone? earliest = null;
        for (var i = 0; i < found; i++)
        {
            var zone = tappedZonesArr[i]!;
            if (zone.HasNoteOver(time))
            {
                return zone;
            }

            if (earliest is null || zone.EndTime < earliest.EndTime)
            {
                earliest = zone;
            }
        }

        return earliest;
    }

    // ---- helpers ----

    private void RevealSlide(int index)
    {
        if (Container_SlidesImages.IsLive() && index >= 0 && index < Container_SlidesImages.ChildCount)
        {
            Container_SlidesImages.GetChild(index).Owner.SetActive(true);
        }
    }

    /// <summary>Keeps the act's best number of unlocked slides; a worse run never lowers it. Only that record is written to the save.</summary>
    private void RecordBest(int unlocked)
    {
        var progress = Main.Instance?.GameManager.GameProgressManager;
        if (progress?.GetVariable(GameProgressManagement.VariableEnum.RythmGame) is not { } record)
        {
            return;
        }

        if (rythmGameLevelIndex < 0 || rythmGameLevelIndex >= record.Values.Length)
        {
            Runtime.Log.Warning($"Rhythm game '{Owner.Path}': act {rythmGameLevelIndex.ToString(CultureInfo.InvariantCulture)} has no place in the rhythm-game record ({record.Values.Length.ToString(CultureInfo.InvariantCulture)} places); the score is not kept");
            return;
        }

        var slot = record.Values[rythmGameLevelIndex];
        if (slot.FloatValue < unlocked)
        {
            slot.FloatValue = unlocked;
            progress.CurGameStatus.SaveVariable(GameProgressManagement.VariableEnum.RythmGame);
        }
    }

    private void showMessageSmall(string text, float duration = 3f, AnimationTimeMode timeMode = AnimationTimeMode.Scaled)
    {
        if (Text_SmallMessage.IsLive())
        {
            Text_SmallMessage.Text = text;
            SetMessageEnabled(Text_SmallMessage, true);
        }

        PlayAnim(Text_SmallMessage, "Show");
        showMessageSmallStartTime = timeMode == AnimationTimeMode.Unscaled ? Runtime.Time.UnscaledNow : Runtime.Time.Now;
        showMessageSmallDuration = duration;
    }

    private static void SetMessageEnabled(TextLabel? label, bool enabled)
    {
        if (label.IsLive())
        {
            label.Enabled = enabled;
        }
    }

    private static void PlayAnim(Component? target, string state)
    {
        if (target.IsLive() && target.Owner.GetComponent<AnimationStateMachine>() is { } animator && animator.HasState(state))
        {
            animator.Play(state);
        }
    }

    private GameConfiguration.SceneConfigurationManagement.LevelsConfiguration.SceneConfigObject.RythmGameConfiguration? ActConfig()
    {
        var atti = Main.Instance?.GameConfig.SceneConfiguration.LevelsConfig.Atti;
        return atti is not null && rythmGameLevelIndex >= 0 && rythmGameLevelIndex < atti.Length ? atti[rythmGameLevelIndex].RythmGameConfig : null;
    }

    private const string RuntimeSettingsFile = "config/engine.json";

    /// <summary>A pattern or sequence order: 0, 1, 2, ... when missing or of another length, then shuffled in place when asked (from the previous order).</summary>
    internal static int[] BuildSuccession(int[]? order, int length, bool shuffle, Random random)
    {
        if (order is null || order.Length != length)
        {
            order = new int[length];
            for (var i = 0; i < length; i++)
            {
                order[i] = i;
            }
        }

        if (shuffle)
        {
            new Random(random.Next(0, int.MaxValue)).Shuffle(order);
        }

        return order;
    }
}

/// <summary>A picture handed to a cutscene as one of its objects (the rhythm game's slides).</summary>
public sealed class SlideImage : EngineObject
{
    public SlideImage(ImageAsset image) => Image = image;

    public ImageAsset Image { get; }
}
