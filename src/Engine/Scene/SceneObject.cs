namespace Sipario.Engine.Scene;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an own active flag, a transform and an ordered
/// component list whose first entry is the transform.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Runtime runtime, string name, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform { Owner = this };
        components.Add(Transform);
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = string.Empty;

    /// <summary>Physics and rendering layer number (0..31).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; null only for objects whose scene was unloaded.</summary>
    public Scene? Scene { get; private set; }

    public ReadOnlyListView<Component> Components => new(components);

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner.activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>Path from the scene root, names joined by "/".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.Owner.Path + "/" + Name;

    /// <summary>Switches the object on or off; enable/disable callbacks run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        Runtime.Lifecycle.OnHierarchyActivationMaybeChanged(this, wasActive);
    }

    /// <summary>Adds a component; its creation and (if live) enable callbacks run inside the call.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        AttachComponentRaw(component);
        Runtime.Lifecycle.Create(component);
        Runtime.Lifecycle.Refresh(component);
        return component;
    }

    /// <summary>Creates a child object under this one (active, at the local origin).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = Runtime.Lifecycle.NewObject(name, Scene, asRoot: false);
        Transform.AttachChildRaw(child.Transform);
        Runtime.Lifecycle.Create(child.Transform);
        return child;
    }

    /// <summary>Asks for this object and its subtree to be destroyed at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.RequestDestroy(this);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T found && !c.IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T found && !c.IsDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>The first component of the type on this object or below it, depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of the type on this object and below it, depth-first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.Owner.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The nearest component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeSelf = true)
        where T : class
    {
        for (var t = includeSelf ? Transform : Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name path ("A/B").</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.Owner;

    public override string ToString() => Path;

    internal void AttachComponentRaw(Component component)
    {
        component.Owner = this;
        components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => components.Remove(component);

    internal void SetActiveRaw(bool value) => activeSelf = value;

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.Owner.SetSceneRecursive(scene);
        }
    }
}
