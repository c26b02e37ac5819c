using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>
/// Runs a blender track each evaluation: every clip's blenders are summed into the track's blend
/// map at the clip's weight and curve time, then the map is applied. A frame in which no clip has
/// weight changes nothing, so targets keep what the last active clip gave them, also after the
/// timeline stops.
/// </summary>
public sealed class TimelineTransformBlenderMixerBehaviour : TrackMixer
{
    public TimelineTransformBlenderMixerBehaviour(TimelineTransformBlenderTrack linkedToTrack) => LinkedToTrack = linkedToTrack;

    public TimelineTransformBlenderTrack LinkedToTrack { get; }

    public override void ProcessFrame(EvaluationFrame frame, ReadOnlySpan<MixerInput> inputs)
    {
        var track = LinkedToTrack;
        if (track.IsDisabled)
        {
            return;
        }

        var map = track.TargetTransformsBlendDataDict;
        foreach (var input in inputs)
        {
            if (input.State is not TimelineTransformBlenderClipBehaviour behaviour)
            {
                continue;
            }

            var duration = input.Clip.Duration;

            // A clip without length is at its end at once.
            var time = duration > 0 ? (float)Math.Clamp(input.LocalTime / duration, 0, 1) : 1f;
            foreach (var blender in behaviour.BlendersContainer.Blenders)
            {
                if (blender is null || !blender.IsEnabled || blender.TargetTransform is not { } target)
                {
                    continue;
                }

                TimelineTransformBlenderHelper.ProcessBlenders(map, blender, target, (float)input.Weight, blender.EvaluateCurrentCurve(time), frame.Id);
            }
        }

        TimelineTransformBlenderHelper.ApplyBlendData(map);
    }
}
