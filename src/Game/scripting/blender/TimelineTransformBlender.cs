using Sipario.Engine.Logging;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>
/// Drives one target object: its activation, its entities' disabled state, its position, rotation
/// and scale, its colour, alpha and audio volume, each from a start to an end value along a tween
/// curve, or as a fixed value. Blenders of one frame add up in the target's <see cref="BlendData"/>.
/// </summary>
public sealed partial class TimelineTransformBlender
{
    /// <summary>π/2 as a 32-bit float: the start slope of the deceleration curve.</summary>
    public const float k_RightAngleInRads = 1.5707963705062866f;

    public const string CurveNotNormalisedMessage = "Custom Curve is not normalised.  Curve must start at 0,0 and end at 1,1.";

    private bool curveErrorLogged;

    public TimelineTransformBlender()
    {
    }

    public TimelineTransformBlender(TimelineTransformBlenderClip? clip)
    {
        if (clip is not null)
        {
            LinkedToClip = clip;
            LinkedToPlayableDirector = clip.LinkedPlayableDirector;
        }
    }

    public enum TransformOperatingModeEnum
    {
        StartToEnd = 0,
        FixedValue = 1,
    }

    public enum AlphaOperatingModeEnum
    {
        StartToEnd = 0,
        FixedValue = 1,
    }

    public enum AudioOperatingModeEnum
    {
        StartToEnd = 0,
        FixedValue = 1,
    }

    public enum AlphaTargetTypeEnum
    {
        CanvasGroup = 0,
        SpriteRenderer = 1,
    }

    public enum TweenTypeEnum
    {
        Linear = 0,
        Deceleration = 1,
        Harmonic = 2,
        Custom = 3,
    }

    public Director? LinkedToPlayableDirector { get; set; }

    public TimelineTransformBlenderContainer? LinkedToBlendersContainer { get; set; }

    public TimelineTransformBlenderTrack? LinkedToTrack { get; set; }

    public TimelineTransformBlenderClip? LinkedToClip { get; set; }

    /// <summary>The blender's object references; entry 0 is the target.</summary>
    public ObjectExposedReferenceManagement ObjectExposedReferenceManager { get; set; } = new();

    /// <summary>The target as scene files name it (a path); becomes reference entry 0.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The target as timeline files name it: a path from the director's scene roots or relative to the director.</summary>
    public string TargetPath { get; set; } = string.Empty;

    public bool IsEnabled { get; set; } = true;

    public bool isActivated { get; set; }

    public bool isDisabled { get; set; }

    public TimelineTransformBlenderHelper.Vector3StartEnd StartEndPosition { get; set; }

    public TimelineTransformBlenderHelper.Vector3StartEnd StartEndRotationAngles { get; set; }

    public TimelineTransformBlenderHelper.Vector3StartEnd StartEndScale { get; set; } = new() { StartVector = System.Numerics.Vector3.One, EndVector = System.Numerics.Vector3.One };

    public Color startColor { get; set; } = Color.White;

    public Color endColor { get; set; } = Color.White;

    public float startColorLift { get; set; }

    public float endColorLift { get; set; }

    public float startAlpha { get; set; } = 1f;

    public float endAlpha { get; set; } = 1f;

    public float startAudioVolume { get; set; } = 1f;

    public float endAudioVolume { get; set; } = 1f;

    public bool tweenActivationEnable { get; set; }

    public bool tweenDisablingEnable { get; set; }

    public bool tweenPositionEnable { get; set; }

    public bool tweenRotationEnable { get; set; }

    public bool tweenScaleEnable { get; set; }

    public bool tweenColorEnable { get; set; }

    public bool tweenAlphaEnable { get; set; }

    public bool tweenAudioEnable { get; set; }

    public TransformOperatingModeEnum tweenPositionMode { get; set; }

    public TransformOperatingModeEnum tweenRotationMode { get; set; }

    public TransformOperatingModeEnum tweenScaleMode { get; set; }

    public AlphaOperatingModeEnum tweenColorMode { get; set; }

    public AlphaOperatingModeEnum tweenAlphaMode { get; set; }

    public AudioOperatingModeEnum tweenAudioMode { get; set; }

    /// <summary>Colour and alpha (and entities and audio objects) act on the target's whole subtree.</summary>
    public bool tweenColorAlphaRecursiveTarget { get; set; }

    /// <summary>Kept as authored; not read while the game runs.</summary>
    public AlphaTargetTypeEnum tweenAlphaTargetType { get; set; }

    public TweenTypeEnum tweenType { get; set; }

    public TweenCurve CustomCurve { get; set; } = TweenCurve.Linear();

    /// <summary>Where the not-normalised curve error goes; the runtime's log once the blender is initialised.</summary>
    public Log? Log { get; internal set; }

    /// <summary>The target transform: reference entry 0 when it is alive.</summary>
    public Transform? TargetTransform => ObjectExposedReferenceManager.GetResolvedObject<Transform>(0);

    public void Init(TimelineTransformBlenderContainer? blendersContainer, Director? director, int blenderIndex, TimelineTransformBlenderTrack? track, TimelineTransformBlenderClip? clip)
    {
        LinkedToBlendersContainer = blendersContainer;
        LinkedToTrack = track;
        LinkedToClip = clip;
        InitExposedReference(director, blenderIndex, track, clip);
    }

    /// <summary>Names the references and publishes them in the director's table; a directly held object wins.</summary>
    public void InitExposedReference(Director? director, int blenderIndex, TimelineTransformBlenderTrack? track = null, TimelineTransformBlenderClip? clip = null)
    {
        LinkedToPlayableDirector = director;
        // Entry 0 is the target: the authored object when there is one, else the director's table entry.
        var authored = Target.IsLive() ? Target.Transform : null;
        if (ObjectExposedReferenceManager.GetCount() == 0)
        {
            ObjectExposedReferenceManager.Set(0, string.Empty, -1, -1, blenderIndex, 0, authored);
        }
        else if (authored is not null && AsTransform(ObjectExposedReferenceManager.Get(0)!.ResolvedObj) is null)
        {
            ObjectExposedReferenceManager.Get(0)!.ResolvedObj = authored;
        }

        var trackIndex = track?.IndexOnTimeline ?? -1;
        var clipIndex = clip?.IndexOnTrack ?? -1;
        for (var i = 0; i < ObjectExposedReferenceManager.GetCount(); i++)
        {
            var entry = ObjectExposedReferenceManager.Get(i)!;
            var name = TimelineTransformBlenderHelper.GenerateObjectReferenceExposedName(trackIndex, clipIndex, blenderIndex, entry.ArgIndex);
            var held = AsTransform(entry.ResolvedObj);
            ObjectExposedReferenceManager.Set(i, name, trackIndex, clipIndex, blenderIndex, entry.ArgIndex, held);
            ObjectExposedReferenceManager.Store(i, director, store: held is null);
        }
    }

    /// <summary>The tween curve's value at <paramref name="time"/> (0..1).</summary>
    public float EvaluateCurrentCurve(float time)
    {
        switch (tweenType)
        {
            case TweenTypeEnum.Linear:
                return time;
            case TweenTypeEnum.Deceleration:
                return TweenCurve.Hermite(0f, k_RightAngleInRads, 1f, 0f, 0f, 1f, time);
            case TweenTypeEnum.Harmonic:
                return TweenCurve.Hermite(0f, 0f, 1f, 0f, 0f, 1f, time);
            default:
                if (CustomCurve is null || !CustomCurve.IsNormalised())
                {
                    // Said once per blender: the curve is evaluated every frame.
                    if (!curveErrorLogged)
                    {
                        curveErrorLogged = true;
                        (Log ?? LinkedToPlayableDirector?.Runtime.Log)?.Error(CurveNotNormalisedMessage);
                    }

                    return 0f;
                }

                return CustomCurve.Evaluate(time);
        }
    }

    /// <summary>A copy of the authored settings; links and resolved references are not copied.</summary>
    public TimelineTransformBlender Copy()
    {
        var copy = (TimelineTransformBlender)MemberwiseClone();
        copy.ObjectExposedReferenceManager = ObjectExposedReferenceManager.Copy();
        copy.LinkedToBlendersContainer = null;
        copy.LinkedToClip = null;
        copy.LinkedToTrack = null;
        copy.LinkedToPlayableDirector = null;
        return copy;
    }

    internal static Transform? AsTransform(object? value) => value switch
    {
        Transform t when t.IsAlive => t,
        SceneObject o when o.IsAlive => o.Transform,
        _ => null,
    };
}
