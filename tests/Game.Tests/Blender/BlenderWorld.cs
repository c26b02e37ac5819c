/*
 * Gives the blender tests a small world and short ways to build and play timelines in it. The
 * constructor installs the blender track kind and creates one target with the components the
 * blenders drive. Tests build blenders with Make, turn them into clips with Track or Timeline,
 * start them with Play and then step with At, which evaluates the director directly instead of
 * running frames. The runtime, scene, director and logs belong to the wrapped EventWorld, so
 * disposing this object disposes that one.
 */
using System.Numerics;
using Sipario.Engine.Logging;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;
using Sipario.Engine.UI;
using Sipario.Game.Scripting.Blender;
using Sipario.Game.Tests.Scripting;

namespace Sipario.Game.Tests.Blender;

/// <summary>A headless runtime with the blender track kind, a director and a target with a sprite and a canvas group.</summary>
public sealed class BlenderWorld : IDisposable
{
    private readonly EventWorld world = new();

    public BlenderWorld()
    {
        // Must come before a timeline is read or played, as the runtime has to know the blender
        // track kind by then.
        TimelineTransformBlenderPackage.Install(world.Runtime);
        Target = world.Scene.CreateObject("Target");
        Sprite = Target.AddComponent<SpriteRenderer>();
        Group = Target.AddComponent<CanvasGroup>();
    }

    public Engine.Runtime Runtime => world.Runtime;

    public Scene Scene => world.Scene;

    public Director Director => world.Director;

    public SceneObject Target { get; }

    public SpriteRenderer Sprite { get; }

    public CanvasGroup Group { get; }

    /// <summary>
    /// The query runs anew at each enumeration, so errors logged after the property was read are
    /// included too.
    /// </summary>
    public IEnumerable<string> Errors => world.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>
    /// The new blender has no target unless the action sets one. Track fills the gap later.
    /// </summary>
    public static TimelineTransformBlender Make(Action<TimelineTransformBlender> set)
    {
        var blender = new TimelineTransformBlender();
        set(blender);
        return blender;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>One blender track of clips (start, duration, ease in, ease out, blenders) targeting <see cref="Target"/>.</summary>
    public Sipario.Engine.Timeline.Timeline Timeline(double duration, params (double Start, double Duration, double EaseIn, double EaseOut, TimelineTransformBlender[] Blenders)[] clips)
    {
        var timeline = new Sipario.Engine.Timeline.Timeline { Source = "timelines/blend.timeline.json", Duration = duration };
        timeline.Tracks.Add(Track(clips));
        return timeline;
    }

    public Track Track(params (double Start, double Duration, double EaseIn, double EaseOut, TimelineTransformBlender[] Blenders)[] clips)
    {
        var track = new Track { Name = "Blend", Kind = TimelineTransformBlenderTrackKind.KindName };
        foreach (var (start, length, easeIn, easeOut, blenders) in clips)
        {
            foreach (var blender in blenders)
            {
                // Writes into the caller's blender, but a target that is already set stays, so a
                // test can aim a blender at another object.
                blender.Target ??= Target;
            }

            var content = new TimelineTransformBlenderClip();
            content.behaviourTemplate.BlendersContainer.Blenders = blenders;
            track.Clips.Add(new Clip { Start = start, Duration = length, EaseIn = easeIn, EaseOut = easeOut, Content = content });
        }

        // Sorting after the loop lets callers pass clips in any order.
        track.SortClips();
        return track;
    }

    public void Play(Sipario.Engine.Timeline.Timeline timeline)
    {
        Director.Timeline = timeline;
        Director.Play();
    }

    /// <summary>
    /// Jumps straight to the time and evaluates once, so results do not depend on frame length.
    /// Play has to set the timeline first, and the same time may be evaluated again after a change.
    /// </summary>
    public void At(double time)
    {
        Director.Time = time;
        Director.Evaluate();
    }

    public void Dispose() => world.Dispose();
}
