using Sipario.Engine;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>Plugs the event package into a runtime: the "events" track kind and the package's own registered classes.</summary>
public static class TimelineEzEventsPackage
{
    /// <summary>Safe to call more than once; call it before the first director plays.</summary>
    public static void Install(Runtime runtime)
    {
        var kinds = TimelineSystem.Of(runtime).Kinds;
        if (kinds.Find(TimelineEzEventsTrackKind.KindName) is not TimelineEzEventsTrackKind)
        {
            kinds.Register(new TimelineEzEventsTrackKind());
        }

        RegisterMethods(MethodRegistry.Shared);
    }

    /// <summary>The package's own classes whose methods events may call.</summary>
    public static void RegisterMethods(MethodRegistry registry)
    {
        registry.RegisterEnum(typeof(MyPlayableDirectorManager.MyEnum), "MyPlayableDirectorManager+MyEnum");
        registry.RegisterEnum(typeof(MyPlayableDirectorManager.ResultEnum), "MyPlayableDirectorManager+ResultEnum");
        registry.RegisterClass<MyPlayableDirectorManager>("MyPlayableDirectorManager");
    }
}
