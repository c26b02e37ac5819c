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
    /// While a setting's value is being read: where an unknown key inside it (a misspelt member of a
    /// plain data class, however deep) is reported, already prefixed with the settings that lead to it.
    /// The key is then ignored and the rest of the value still reads.
    /// </summary>
    internal Action<string>? ReportInnerProblem { get; set; }

    /// <summary>
    /// Finds an object by reference path: absolute from the scene roots ("Level/Zone"), or relative
    /// to the owning object when it starts with "./" or "../".
    /// </summary>
    public SceneObject? ResolveObject(string path)
    {
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal) || path == "." || path == "..")
        {
            // Walking above a root object reaches the scene itself, whose children are the roots.
            var current = Owner?.Transform;
            var atSceneRoot = false;
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == ".")
                {
                    continue;
                }

                if (atSceneRoot)
                {
                    current = part == ".." ? null : Scene?.RootObjects.FirstOrDefault(r => r.Name == part)?.Transform;
                    atSceneRoot = false;
                }
                else if (current is null)
                {
                    return null;
                }
                else if (part == "..")
                {
                    atSceneRoot = current.Parent is null;
                    current = current.Parent;
                }
                else
                {
                    current = current.Find(part);
                }

                if (current is null && !atSceneRoot)
                {
                    return null;
                }
            }

            return current?.Owner;
        }

        return Scene?.FindByPath(path);
    }
}
