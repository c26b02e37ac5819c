using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>The authored settings of a blender track ("data" of the track in timeline files).</summary>
public sealed class TimelineTransformBlenderTrackSettings : KindContent
{
    /// <summary>Also evaluated in previews of the authoring environment.</summary>
    public bool EvaluateDuringEdit { get; set; } = true;

    /// <summary>A disabled track applies nothing.</summary>
    public bool IsDisabled { get; set; }
}

/// <summary>
/// A blender track in a director's timeline copy. Blender tracks are numbered among themselves
/// and named "TransformBlenderTrack_" + number, with "(DISABLED)" in front while disabled.
/// </summary>
public sealed class TimelineTransformBlenderTrack
{
    public const string TrackPrefix = "TransformBlenderTrack";

    private readonly List<TimelineTransformBlenderClip> clips = new();
    private bool isDisabled;

    public bool EvaluateDuringEdit { get; set; } = true;

    /// <summary>A disabled track stops changing its targets; the name follows at once.</summary>
    public bool IsDisabled
    {
        get => isDisabled;
        set
        {
            isDisabled = value;
            if (IndexOnTimeline >= 0)
            {
                TimelineTransformBlenderHelper.UpdateTrackName(this, IndexOnTimeline);
            }
        }
    }

    /// <summary>The track's blend map: one record per target of any of its blenders.</summary>
    public Dictionary<Transform, TimelineTransformBlender.BlendData> TargetTransformsBlendDataDict { get; private set; } = new();

    public Director? LinkedToPlayableDirector { get; set; }

    public int IndexOnTimeline { get; set; } = -1;

    /// <summary>The director's copy of the track.</summary>
    public Track Track { get; private set; } = new();

    public TimelineTransformBlenderMixerBehaviour? Mixer { get; private set; }

    public IReadOnlyList<TimelineTransformBlenderClip> Clips => clips;

    /// <summary>Sets the track up while its director builds its copy: mixer, number and name, clips and their blenders, the blend map.</summary>
    public TimelineTransformBlenderMixerBehaviour CreateTrackMixer(TrackSetup setup)
    {
        LinkedToPlayableDirector = setup.Director;
        Track = setup.Track;
        Mixer = new TimelineTransformBlenderMixerBehaviour(this);
        TargetTransformsBlendDataDict = new Dictionary<Transform, TimelineTransformBlender.BlendData>();
        if (setup.Track.Content is TimelineTransformBlenderTrackSettings settings)
        {
            EvaluateDuringEdit = settings.EvaluateDuringEdit;
            isDisabled = settings.IsDisabled;
        }

        // Blender tracks before this one in the copy, counted as AssignTracksIndex counts them.
        var number = 0;
        for (var i = 0; i < setup.TrackIndex; i++)
        {
            if (setup.Instance.Timeline.Tracks[i].Kind == TimelineTransformBlenderTrackKind.KindName)
            {
                number++;
            }
        }

        TimelineTransformBlenderHelper.UpdateTrackName(this, number);
        for (var n = 0; n < setup.Track.Clips.Count; n++)
        {
            var clip = setup.Track.Clips[n];
            if (clip.Content is not TimelineTransformBlenderClip blenderClip)
            {
                blenderClip = new TimelineTransformBlenderClip();
                clip.Content = blenderClip;
            }

            blenderClip.LinkedTrack = this;
            blenderClip.IndexOnTrack = n;
            blenderClip.LinkedPlayableDirector = setup.Director;
            blenderClip.UpdateDuration(clip);
            blenderClip.InitBlenders(setup.Director);
            TimelineTransformBlenderHelper.InitTransformBlenderObjectsDictionary(blenderClip.behaviourTemplate.BlendersContainer, TargetTransformsBlendDataDict, fixedValues: false);
            clips.Add(blenderClip);
        }

        TimelineTransformBlenderHelper.PopulateTransformBlenderObjectsInDictionary(TargetTransformsBlendDataDict);
        return Mixer;
    }
}

/// <summary>The data of one blender clip: its blender list and the links made when a director sets it up.</summary>
public sealed class TimelineTransformBlenderClip : ClipContent
{
    public TimelineTransformBlenderClipBehaviour behaviourTemplate { get; set; } = new();

    public Director? LinkedPlayableDirector { get; set; }

    public Clip? LinkedTimelineClip { get; set; }

    public TimelineTransformBlenderTrack? LinkedTrack { get; set; }

    public int IndexOnTrack { get; set; }

    public double TimeLine_StartTime { get; set; }

    public double TimeLine_EndTime { get; set; }

    public double TimeLine_Duration { get; set; }

    /// <summary>Where the clip is in its file ("Lamp/clip 0 'Light up'"), for log lines.</summary>
    public string AuthoredName { get; set; } = string.Empty;

    /// <summary>Extrapolation and blending.</summary>
    public static ClipCaps clipCaps => ClipCaps.Extrapolation | ClipCaps.Blending;

    public void UpdateDuration(Clip clip)
    {
        LinkedTimelineClip = clip;
        TimeLine_StartTime = clip.Start;
        TimeLine_EndTime = clip.End;
        TimeLine_Duration = clip.End - clip.Start;
    }

    /// <summary>The clip's behaviour for its director; its list's director is the graph's.</summary>
    public TimelineTransformBlenderClipBehaviour CreatePlayable(Director director)
    {
        LinkedPlayableDirector = director;
        behaviourTemplate.BlendersContainer.LinkedDirector = director;
        return behaviourTemplate;
    }

    /// <summary>Links every blender to the list, the track and this clip, and resolves its target.</summary>
    public void InitBlenders(Director director)
    {
        var list = behaviourTemplate.BlendersContainer;
        list.LinkedDirector = director;
        list.Blenders ??= Array.Empty<TimelineTransformBlender>();
        for (var i = 0; i < list.Blenders.Length; i++)
        {
            var blender = list.Blenders[i] ??= new TimelineTransformBlender();
            blender.Log = director.Runtime.Log;
            ResolveTargetPath(director, blender, i);
            blender.Init(list, director, i, LinkedTrack, this);
            if (blender.TargetTransform is null && blender.IsEnabled)
            {
                director.Runtime.Log.ContentError(director.Instance?.Timeline.Source ?? director.Timeline?.Source ?? string.Empty, $"{AuthoredName} blender {i}", "the blender has no target: skipped");
            }
        }
    }

    public override KindContent Copy() => new TimelineTransformBlenderClip
    {
        AuthoredName = AuthoredName,
        behaviourTemplate = new TimelineTransformBlenderClipBehaviour { BlendersContainer = behaviourTemplate.BlendersContainer.Copy() },
    };

    private void ResolveTargetPath(Director director, TimelineTransformBlender blender, int index)
    {
        if (blender.TargetPath.Length == 0 || blender.Target.IsLive())
        {
            return;
        }

        blender.Target = new Engine.Content.BindContext(director.Runtime, string.Empty, director.Owner.Scene, director.Owner).ResolveObject(blender.TargetPath);
        if (blender.Target is null)
        {
            director.Runtime.Log.ContentError(director.Instance?.Timeline.Source ?? director.Timeline?.Source ?? string.Empty, $"{AuthoredName} blender {index}", $"target '{blender.TargetPath}' names nothing in scene '{director.Owner.Scene?.Name}'");
        }
    }
}

/// <summary>The behaviour of a blender clip: its list of blenders. It does nothing per frame itself.</summary>
public sealed class TimelineTransformBlenderClipBehaviour
{
    public TimelineTransformBlenderContainer BlendersContainer { get; set; } = new() { OperateMode = TimelineTransformBlenderContainer.OperatingOnEnum.TimelineClip };
}
