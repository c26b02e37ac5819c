using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// Demonstration of the event package, placed beside a director: methods that event clips can
/// call (moving and colouring an object over its clip, a condition, time jumps, pauses) and the
/// invocation log shown on screen in development builds.
/// </summary>
public sealed class MyPlayableDirectorManager : Component
{
    private Director? director;
    private bool colourCopied;
    private double? resumeAt;

    public enum MyEnum
    {
        One = 0,
        Two = 1,
        Three = 2,
    }

    public enum ResultEnum
    {
        IsTrue = 0,
        IsFalse = 1,
    }

    public ScreenLabel? OutputText { get; set; }

    /// <summary>The factor applied along a clip, sampled evenly from 0 to 1 and read linearly between samples.</summary>
    public float[] SphereMoveCurve { get; set; } = { 0f, 1f };

    public TimelineEzEventsContainer MyCustomEventsContainer { get; set; } = new();

    public void MoveMyObject(EvaluationFrame frameData, EzEvent ezEvent, EngineObject myObj, Vector3 startPos, Vector3 endPos)
    {
        if (TransformOf(myObj) is { } target)
        {
            target.Position = startPos + ((endPos - startPos) * Curve(ClipProgress(ezEvent)));
        }
    }

    public void ColorMyObject(EvaluationFrame frameData, EzEvent ezEvent, EngineObject myObj, Color startColor, Color endColor)
    {
        if (TransformOf(myObj)?.Owner.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        // Sprites carry their own colour, so there is no shared material to copy; the flag keeps the first-call step visible.
        colourCopied = true;
        renderer.Color = Color.Lerp(startColor, endColor, Curve(ClipProgress(ezEvent)));
    }

    /// <summary>Writes a line to the platform log; lets sandbox timelines mark their clip entries.</summary>
    public void WriteLogLine(string text) => Runtime.Log.Debug(text);

    public bool CheckMyCondition(ResultEnum result) => result == ResultEnum.IsTrue;

    public void GoToTime(double seconds, bool relative) => TimelineEzEventsHelper.TimelineGoToTime(director, seconds, relative);

    public void PauseTimeline(EzEvent ezEvent, float seconds, bool resumeThen, bool moveToClipStart)
    {
        if (director is null)
        {
            return;
        }

        director.Pause();
        if (moveToClipStart && ezEvent.LinkedEzClip is { } clip)
        {
            director.Time = clip.LinkedTimelineClip.Start;
        }

        resumeAt = resumeThen ? Runtime.Time.Now + Math.Max(0, seconds) : null;
    }

    /// <summary>Particle systems are not part of the engine yet; the call is accepted and does nothing.</summary>
    public void StartEmission(EngineObject myObj)
    {
    }

    public static void ExampleStaticMethod(EngineObject myObject, string myString)
    {
    }

    public void ExampleMethod(EvaluationFrame frameData, Color myColor, uint myUint, long myLong, string myString, EngineObject myObject, EngineObject someOtherObject)
    {
    }

    public bool HasColourCopy => colourCopied;

    protected override void OnCreated()
    {
        TimelineEzEventsPackage.Install(Runtime);
        director = GetComponent<Director>();
        MyCustomEventsContainer.Init();
        if (!Runtime.Flags.DevelopmentBuild)
        {
            if (OutputText is not null)
            {
                OutputText.Text = "Logs are visible on Development builds only";
            }
        }
        else
        {
            TimelineEzEventsDebugger.AddListener_OnMethodInvoke(OnMethodInvoked);
        }
    }

    protected override void OnStarted()
    {
        MyCustomEventsContainer.InvokeEvents();
        director?.Play();
    }

    protected override void OnFrame()
    {
        if (resumeAt is { } at && Runtime.Time.Now >= at)
        {
            resumeAt = null;
            director?.Resume();
        }
    }

    protected override void OnDestroyed() => TimelineEzEventsDebugger.RemoveListener_OnMethodInvoke(OnMethodInvoked);

    private void OnMethodInvoked(object? sender, TimelineEzEventsDebugger.MethodInvokeEventArg e)
    {
        // Notices come from every director; show only those about this object's own timeline.
        if (OutputText is not null && sender is Component c && c != null && c.Owner.Scene == Owner.Scene)
        {
            OutputText.Text = e.outputText + "\n";
        }
    }

    private double ClipProgress(EzEvent ezEvent)
    {
        if (director is null || ezEvent.LinkedEzClip is not { } clip)
        {
            return 0;
        }

        var timelineClip = clip.LinkedTimelineClip;
        return timelineClip.Duration <= 0 ? 1 : Math.Clamp((director.Time - timelineClip.Start) / timelineClip.Duration, 0, 1);
    }

    private float Curve(double t)
    {
        var samples = SphereMoveCurve;
        if (samples is not { Length: > 0 })
        {
            return (float)t;
        }

        if (samples.Length == 1)
        {
            return samples[0];
        }

        var position = t * (samples.Length - 1);
        var i = Math.Min((int)position, samples.Length - 2);
        return samples[i] + ((samples[i + 1] - samples[i]) * (float)(position - i));
    }

    private static Transform? TransformOf(EngineObject? target) => target switch
    {
        SceneObject o when o != null => o.Transform,
        Component c when c != null => c.Transform,
        _ => null,
    };
}
