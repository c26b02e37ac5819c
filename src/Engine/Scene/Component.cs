namespace Sipario.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual callbacks:
/// <list type="bullet">
/// <item><see cref="OnCreated"/> once, when the scene loads or the object is created or copied, active or not.</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/> synchronously whenever the component starts or stops
/// being enabled on an object active in the hierarchy.</item>
/// <item><see cref="OnStarted"/> once, before the first frame or step callback, only while enabled.</item>
/// <item><see cref="OnFrame"/>, <see cref="OnLateFrame"/> and <see cref="OnStep"/> while enabled, in
/// <see cref="RunOrderAttribute"/> order, then creation order.</item>
/// <item><see cref="OnDestroyed"/> when the object or component is destroyed at the end of a frame.</item>
/// <item><see cref="OnTriggerEntered"/>, <see cref="OnTriggerStayed"/>, <see cref="OnTriggerExited"/> after the component
/// steps of each physics step, for trigger contacts of the object's colliders (see docs/physics.md).</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Transform Transform => Owner.Transform;

    public Runtime Runtime => Owner.Runtime;

    /// <summary>Creation order; ties in run order are broken by it.</summary>
    internal long Sequence { get; set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>Whether OnEnabled has run without a matching OnDisabled.</summary>
    internal bool IsLiveEnabled { get; set; }

    /// <summary>The component's own switch. Changing it runs OnEnabled/OnDisabled inside the call.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Owner?.Runtime.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLiveEnabled;

    public string Name => Owner?.Name ?? string.Empty;

    /// <summary>Asks for this component to be removed at the end of the frame.</summary>
    public void Destroy() => Owner?.Runtime.Lifecycle.RequestDestroy(this);

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnStep()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A body collider and a trigger collider began to overlap; <paramref name="other"/> is the other side's collider.</summary>
    protected internal virtual void OnTriggerEntered(Physics2D.Collider2D other)
    {
    }

    /// <summary>Every physics step while a body collider and a trigger collider overlap, the entering step included.</summary>
    protected internal virtual void OnTriggerStayed(Physics2D.Collider2D other)
    {
    }

    /// <summary>The overlap ended, or one side was disabled, deactivated or destroyed.</summary>
    protected internal virtual void OnTriggerExited(Physics2D.Collider2D other)
    {
    }

    /// <summary>Shallow copy used by template copies; reference remapping happens afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.IsCreated = false;
        copy.IsStarted = false;
        copy.IsStartQueued = false;
        copy.IsLiveEnabled = false;
        copy.IsDestroyPending = false;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {Owner?.Path}";
}

/// <summary>
/// Places a component type in the per-frame and per-step order: lower values run first,
/// the default is 0. Equal values run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public RunOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
