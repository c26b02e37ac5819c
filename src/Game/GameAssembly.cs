using Sipario.Engine;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>Marks the game assembly and plugs the game into a runtime.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>
    /// Everything a runtime needs before it opens a game scene: the game's components by type
    /// and the timeline kinds and callable classes of the game. Safe to call more than once.
    /// </summary>
    public static void Install(Runtime runtime)
    {
        runtime.Components.RegisterAssembly(Assembly);
        TimelineEzEventsPackage.Install(runtime);
        CommandsPackage.RegisterMethods(MethodRegistry.Shared);
        CutScenesPackage.RegisterMethods(MethodRegistry.Shared);
        Scripting.Blender.TimelineTransformBlenderPackage.Install(runtime);
        if (runtime.Flags.DevelopmentBuild)
        {
            Tools.LiveReload.LiveReload.Of(runtime);
        }
    }
}
