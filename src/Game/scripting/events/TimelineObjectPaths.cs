using Sipario.Engine.Content;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>Object paths in timeline files: from the director's scene roots, or relative to the director ("./", "../").</summary>
internal static class TimelineObjectPaths
{
    public static SceneObject? Resolve(Director director, string path) =>
        path.Length == 0 ? null : new BindContext(director.Runtime, string.Empty, director.Owner.Scene, director.Owner).ResolveObject(path);
}
