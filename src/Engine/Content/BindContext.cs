using Sipario.Engine.Scene;

namespace Sipario.Engine.Content;

/// <summary>Where a value being bound comes from: its file, its scene and the object that owns it.</summary>
public sealed class BindContext
{
    public BindContext(Runtime runtime, string file, Scene.Scene? scene, SceneObject? owner)
    {
        Runtime = runtime;
        File = file;
        Scene = scene;
        Owner = owner;
    }

    public Runtime Runtime { get; }

    public string File { get; }

    public Scene.Scene? Scene { get; }

    public SceneObject? Owner { get; }

    /// <summary>
    /// Finds an object by reference path: absolute from the scene roots ("Level/Zone"), or relative
    /// to the owning object when it starts with "./" or "../".
    /// </summary>
    public SceneObject? ResolveObject(string path)
    {
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal) || path == "." || path == "..")
        {
            var current = Owner?.Transform;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (current is null)
                {
                    return null;
                }

                current = part switch
                {
                    "." => current,
                    ".." => current.Parent,
                    _ => current.Find(part),
                };
            }

            return current?.Owner;
        }

        return Scene?.FindByPath(path);
    }
}
