namespace Sipario.Engine.Scene;

/// <summary>
/// Runs the component callbacks: creation, enable/disable, start, the per-frame lists and the
/// end-of-frame destruction. One instance per <see cref="Runtime"/>.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly CallbackList frame;
    private readonly CallbackList lateFrame;
    private readonly CallbackList step;
    private readonly List<Component> startQueue = new();
    private readonly List<Component> startBatch = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<EngineObject> refreshScratch = new();
    private long nextSequence;

    internal Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        static int Order(Component c) => ComponentTypeInfo.Of(c.GetType()).RunOrder;
        frame = new CallbackList(Order);
        lateFrame = new CallbackList(Order);
        step = new CallbackList(Order);
    }

    /// <summary>
    /// Counts changes to the shape of the object tree: parents changed, children added or removed,
    /// objects switched on or off. Whoever places things by their parents compares it with the
    /// count it last worked from, and works again only when it moved.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Number of components taking frame callbacks (for diagnostics and benchmarks).</summary>
    public int FrameListenerCount => frame.Count;

    internal SceneObject NewObject(string name, Scene? scene, bool asRoot)
    {
        var obj = new SceneObject(runtime, name, scene);
        if (asRoot)
        {
            scene?.AddRoot(obj);
        }

        return obj;
    }

    /// <summary>Runs the creation callback once; the component gets its place in the run order.</summary>
    internal void Create(Component component)
    {
        if (component.IsCreated)
        {
            return;
        }

        component.IsCreated = true;
        component.Sequence = nextSequence++;
        Guard(component, nameof(Component.OnCreated), static c => c.OnCreated());
    }

    /// <summary>Brings the component's live state in line with its switches, running enable/disable.</summary>
    internal void Refresh(Component component)
    {
        var shouldBeLive = component.IsCreated && !component.IsDestroyed && !component.IsTearingDown
            && component.Enabled && component.Owner.ActiveInHierarchy && !component.Owner.IsTearingDown;
        if (shouldBeLive == component.IsLiveEnabled)
        {
            return;
        }

        component.IsLiveEnabled = shouldBeLive;
        var info = ComponentTypeInfo.Of(component.GetType());
        if (shouldBeLive)
        {
            Register(component, info);
            if (!component.IsStarted && !component.IsStartQueued)
            {
                component.IsStartQueued = true;
                startQueue.Add(component);
            }

            Guard(component, nameof(Component.OnEnabled), static c => c.OnEnabled());
        }
        else
        {
            Unregister(component, info);
            Guard(component, nameof(Component.OnDisabled), static c => c.OnDisabled());
        }
    }

    /// <summary>After an activation change, refreshes every component of the subtree in pre-order.</summary>
    internal void OnHierarchyActivationMaybeChanged(SceneObject root, bool wasActive)
    {
        HierarchyVersion++;
        if (root.ActiveInHierarchy != wasActive)
        {
            RefreshSubtree(root);
        }
    }

    /// <remarks>
    /// Callbacks may add or remove components and children while this runs, so each level walks a
    /// copy. The copies share one scratch list used as a stack (a nested call appends after the
    /// caller's part and trims back to it), so switching objects on and off makes no garbage.
    /// </remarks>
    internal void RefreshSubtree(SceneObject obj)
    {
        var start = refreshScratch.Count;
        foreach (var component in obj.Components)
        {
            refreshScratch.Add(component);
        }

        var end = refreshScratch.Count;
        for (var i = start; i < end; i++)
        {
            Refresh((Component)refreshScratch[i]);
        }

        refreshScratch.RemoveRange(start, end - start);
        foreach (var child in obj.Transform.Children)
        {
            refreshScratch.Add(child);
        }

        end = refreshScratch.Count;
        for (var i = start; i < end; i++)
        {
            RefreshSubtree(((Transform)refreshScratch[i]).Owner);
        }

        refreshScratch.RemoveRange(start, end - start);
    }

    internal void CreateSubtree(SceneObject obj)
    {
        foreach (var component in obj.Components.ToArray())
        {
            Create(component);
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            CreateSubtree(child.Owner);
        }
    }

    /// <summary>Starts what became live since the last call, in run order; starts may enable more.</summary>
    internal void RunPendingStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(CompareRunOrder);
            foreach (var component in startBatch)
            {
                component.IsStartQueued = false;
                if (component.IsLiveEnabled && !component.IsStarted)
                {
                    component.IsStarted = true;
                    Guard(component, nameof(Component.OnStarted), static c => c.OnStarted());
                }
            }
        }

        startBatch.Clear();
    }

    private static int CompareRunOrder(Component a, Component b)
    {
        var c = ComponentTypeInfo.Of(a.GetType()).RunOrder.CompareTo(ComponentTypeInfo.Of(b.GetType()).RunOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    internal void RunSteps() => Run(step, nameof(Component.OnStep), static c => c.OnStep());

    internal void RunFrames() => Run(frame, nameof(Component.OnFrame), static c => c.OnFrame());

    internal void RunLateFrames() => Run(lateFrame, nameof(Component.OnLateFrame), static c => c.OnLateFrame());

    internal void RequestDestroy(EngineObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        if (target is Transform transform)
        {
            runtime.Log.Warning($"A transform cannot be destroyed on its own; destroy its object instead ('{transform.Owner.Path}').");
            return;
        }

        target.IsDestroyPending = true;
        destroyQueue.Add(target);
    }

    /// <summary>Destroys what was asked for this frame, including what destruction callbacks ask for.</summary>
    internal void ProcessDestroyQueue()
    {
        var index = 0;
        while (index < destroyQueue.Count)
        {
            var target = destroyQueue[index++];
            switch (target)
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component component:
                    DestroyNow(component);
                    break;
            }
        }

        destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its subtree at once (scene unloads use this).</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsTearingDown)
        {
            return;
        }

        MarkTearingDown(obj);
        RefreshSubtree(obj);
        obj.Transform.DetachRaw();
        obj.Scene?.RemoveRoot(obj);
        CallDestroyed(obj);
    }

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed || component.IsTearingDown)
        {
            return;
        }

        component.IsTearingDown = true;
        Refresh(component);
        component.Owner.RemoveComponentRaw(component);
        Guard(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
        component.IsDestroyed = true;
    }

    private static void MarkTearingDown(SceneObject obj)
    {
        obj.IsTearingDown = true;
        foreach (var child in obj.Transform.Children)
        {
            MarkTearingDown(child.Owner);
        }
    }

    private void CallDestroyed(SceneObject obj)
    {
        foreach (var component in obj.Components.ToArray())
        {
            Guard(component, nameof(Component.OnDestroyed), static c => c.OnDestroyed());
            component.IsDestroyed = true;
        }

        foreach (var child in obj.Transform.Children.ToArray())
        {
            CallDestroyed(child.Owner);
        }

        obj.IsDestroyed = true;
    }

    private void Register(Component component, ComponentTypeInfo info)
    {
        if (info.HasFrame)
        {
            frame.Add(component);
        }

        if (info.HasLateFrame)
        {
            lateFrame.Add(component);
        }

        if (info.HasStep)
        {
            step.Add(component);
        }
    }

    private void Unregister(Component component, ComponentTypeInfo info)
    {
        if (info.HasFrame)
        {
            frame.Remove(component);
        }

        if (info.HasLateFrame)
        {
            lateFrame.Remove(component);
        }

        if (info.HasStep)
        {
            step.Remove(component);
        }
    }

    private void Run(CallbackList list, string name, Action<Component> callback)
    {
        foreach (var component in list.Snapshot())
        {
            if (component.IsLiveEnabled && component.IsStarted)
            {
                Guard(component, name, callback);
            }
        }
    }


    /// <summary>Runs one callback; an exception is logged with its source and the next callback runs.</summary>
    private void Guard(Component component, string name, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"{component.GetType().Name}.{name} on '{component.Owner.Path}' failed: {ex}");
        }
    }
}
