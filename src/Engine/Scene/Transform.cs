using System.Numerics;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Scene;

/// <summary>
/// Position, rotation (Euler degrees) and scale of an object relative to its parent, and the
/// ordered list of its children. Every object has exactly one, first in its component list.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private List<ITransformWatcher>? watchers;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;

    public Transform? Parent { get; private set; }

    /// <summary>The children in sibling order; a <c>foreach</c> over them allocates nothing.</summary>
    public ReadOnlyListView<Transform> Children => new(children);

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => Rotation.FromEulerDegrees(localEuler);
        set => LocalEulerAngles = Rotation.ToEulerDegrees(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
            }

            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get => Parent is null ? LocalRotation : LocalRotation * Parent.WorldRotation;
        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.WorldRotation);
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.ToEulerDegrees(WorldRotation);
        set => WorldRotation = Rotation.FromEulerDegrees(value);
    }

    /// <summary>World scale, read off the matrix (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Matrix4x4.Decompose(WorldMatrix, out var scale, out _, out _);
            return scale;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(WorldMatrix, out var inverse) ? Vector3.Transform(worldPoint, inverse) : worldPoint - Position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(WorldRotation));

    public int SiblingIndex => Parent is not null ? Parent.children.IndexOf(this) : Owner.Scene?.IndexOfRoot(Owner) ?? 0;

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform among its siblings; the index is clamped.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        }
        else
        {
            Owner.Scene?.MoveRoot(Owner, index);
        }
    }

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="keepWorldPosition"/> the world position,
    /// rotation and scale stay as they were; otherwise the local values stay. Moving under an
    /// object of another scene moves the subtree into that scene. Null makes it a root of its scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(newParent, Parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{Owner.Path}' under its own descendant '{newParent.Owner.Path}'.");
        }

        var worldBefore = WorldMatrix;
        var wasActive = Owner.ActiveInHierarchy;

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Owner.Scene?.RemoveRoot(Owner);
        }

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.Owner.Scene, Owner.Scene))
            {
                Owner.SetSceneRecursive(newParent.Owner.Scene);
            }
        }
        else
        {
            Owner.Scene?.AddRoot(Owner);
        }

        if (keepWorldPosition)
        {
            var local = worldBefore;
            if (newParent is not null && Matrix4x4.Invert(newParent.WorldMatrix, out var inverseParent))
            {
                local = worldBefore * inverseParent;
            }

            Matrix4x4.Decompose(local, out var scale, out var rotation, out var translation);
            localPosition = translation;
            localScale = scale;
            localEuler = Rotation.ToEulerDegrees(rotation);
        }

        MarkDirty();
        Owner.Runtime.Lifecycle.OnHierarchyActivationMaybeChanged(Owner, wasActive);
    }

    /// <summary>Depth-first search for a descendant by name path ("A/B/C").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Asks to be told the first time the world transform changes after each reading of it (a parent's
    /// change counts): whoever caches something derived from it drops the cache then.
    /// </summary>
    internal void AddWatcher(ITransformWatcher watcher)
    {
        watchers ??= new List<ITransformWatcher>(1);
        if (!watchers.Contains(watcher))
        {
            watchers.Add(watcher);
        }
    }

    internal void RemoveWatcher(ITransformWatcher watcher) => watchers?.Remove(watcher);

    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
        Owner.Runtime.Lifecycle.HierarchyChanged();
    }

    internal void DetachRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
        Owner.Runtime.Lifecycle.HierarchyChanged();
    }

    internal void SetLocalRaw(Vector3 position, Vector3 euler, Vector3 scale)
    {
        localPosition = position;
        localEuler = euler;
        localScale = scale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants: each one recomputes through its parents.
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        if (watchers is not null)
        {
            for (var i = 0; i < watchers.Count; i++)
            {
                watchers[i].OnWorldChanged();
            }
        }

        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }
}

/// <summary>Something that caches what it derives from a transform's world matrix.</summary>
internal interface ITransformWatcher
{
    void OnWorldChanged();
}
