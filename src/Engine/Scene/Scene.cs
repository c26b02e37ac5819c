namespace Sipario.Engine.Scene;

/// <summary>A named tree of objects loaded from one scene file (or made in code).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(Runtime runtime, string name, string? sourceFile)
    {
        Runtime = runtime;
        Name = name;
        SourceFile = sourceFile;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>Content-relative path of the file it came from, if any.</summary>
    public string? SourceFile { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public ReadOnlyListView<SceneObject> RootObjects => new(roots);

    /// <summary>The images its file named when it loaded (images loaded later by code are not listed).</summary>
    public IReadOnlyCollection<Rendering.ImageAsset> Images => ImagesNamed;

    internal HashSet<Rendering.ImageAsset> ImagesNamed { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Creates an active root object in this scene.</summary>
    public SceneObject CreateObject(string name)
    {
        var obj = Runtime.Lifecycle.NewObject(name, this, asRoot: true);
        Runtime.Lifecycle.Create(obj.Transform);
        return obj;
    }

    /// <summary>Finds an object by its path from the roots ("Level/Section/Zone").</summary>
    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Components of the type on the root objects themselves, in root order.</summary>
    public List<T> GetRootComponents<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (var root in roots)
        {
            root.GetComponents(results);
        }

        return results;
    }

    /// <summary>Components of the type anywhere in the scene, depth-first in hierarchy order.</summary>
    public List<T> GetComponentsInScene<T>(bool includeInactive = true)
        where T : class
    {
        var results = new List<T>();
        foreach (var root in roots)
        {
            root.CollectInChildren(results, includeInactive);
        }

        return results;
    }

    public override string ToString() => Name;

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (roots.Remove(obj))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        }
    }
}
