using Sipario.Engine;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Blender;

/// <summary>Plugs the transform blender into a runtime: the "transform-blender" track kind.</summary>
public static class TimelineTransformBlenderPackage
{
    /// <summary>Safe to call more than once; call it before the first timeline file is read.</summary>
    public static void Install(Runtime runtime)
    {
        var kinds = TimelineSystem.Of(runtime).Kinds;
        if (kinds.Find(TimelineTransformBlenderTrackKind.KindName) is not TimelineTransformBlenderTrackKind)
        {
            kinds.Register(new TimelineTransformBlenderTrackKind(runtime));
        }
    }
}
