using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>An ordered list of blenders, held by a blender clip or by a game component (an arrangement group).</summary>
public sealed class TimelineTransformBlenderContainer
{
    public enum OperatingOnEnum
    {
        None = 0,
        TimelineClip = 1,
        Manual = 2,
    }

    public TimelineTransformBlender[] Blenders { get; set; } = Array.Empty<TimelineTransformBlender>();

    /// <summary>Director whose reference table names the targets; optional for lists held by components.</summary>
    public Director? LinkedDirector { get; set; }

    public OperatingOnEnum OperateMode { get; set; }

    /// <summary>
    /// For lists held outside timelines: links every blender with no track and no clip, publishes
    /// its references and adds its target's record to <paramref name="map"/> with its start values.
    /// </summary>
    public void Init(Dictionary<Transform, TimelineTransformBlender.BlendData> map)
    {
        Blenders ??= Array.Empty<TimelineTransformBlender>();
        for (var i = 0; i < Blenders.Length; i++)
        {
            Blenders[i] ??= new TimelineTransformBlender();
            Blenders[i].Init(this, LinkedDirector, i, null, null);
        }

        TimelineTransformBlenderHelper.InitTransformBlenderObjectsDictionary(this, map, fixedValues: true);
    }

    /// <summary>A copy of the authored list; links and records are not copied.</summary>
    public TimelineTransformBlenderContainer Copy() => new()
    {
        Blenders = (Blenders ?? Array.Empty<TimelineTransformBlender>()).Select(b => b?.Copy() ?? new TimelineTransformBlender()).ToArray(),
        LinkedDirector = LinkedDirector,
        OperateMode = OperateMode,
    };
}
