using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>A graphic under the pointer and the canvas it belongs to.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas)
{
    public SceneObject Object => Graphic.Owner;
}

/// <summary>
/// The UI of one runtime: finds the canvases, keeps rectangles in step with their transforms,
/// rebuilds layouts, hit-tests and runs the pointer events. Made on first use; each frame it
/// rebuilds pending layouts and handles the pointer right after input sampling, and rebuilds
/// again after the late frame callbacks so the picture shows this frame's changes.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<(Graphic Graphic, RectF? Clip)> candidates = new();
    private readonly UiDrawContext drawContext = new();

    // The object tree's change count the rectangles were last all placed from.
    private int syncedVersion = -1;

    private UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Layout = new LayoutRebuilder(runtime);
        Events = new UiEventSystem(runtime, this);
        runtime.Phases.OnFrameBegan(BeginFrame);
        runtime.Phases.OnAfterLateFrame(EndFrame);
    }

    public UiEventSystem Events { get; }

    /// <summary>Told of every button press that runs its actions (pointer, keyboard or code), before them: one place for press feedback.</summary>
    public event Action<Button>? ButtonPressed;

    public LayoutRebuilder Layout { get; }

    internal void RaiseButtonPressed(Button button) => ButtonPressed?.Invoke(button);

    public static UiSystem Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new UiSystem(r));

    /// <summary>The camera that draws the world: the one the last frame drew with, else the live camera of highest depth.</summary>
    public static Camera? FindGameCamera(Runtime runtime)
    {
        if (runtime.Renderer.MainCamera is { IsActiveAndEnabled: true } drawn)
        {
            return drawn;
        }

        Camera? best = null;
        foreach (var scene in runtime.Scenes.Loaded)
        {
            foreach (var camera in scene.GetComponentsInScene<Camera>(includeInactive: false))
            {
                if (camera.IsActiveAndEnabled && (best is null || camera.Depth > best.Depth))
                {
                    best = camera;
                }
            }
        }

        return best;
    }

    /// <summary>The live root canvases in drawing order (sorting order, then hierarchy).</summary>
    public ReadOnlyListView<Canvas> CollectCanvases()
    {
        canvases.Clear();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                CollectCanvases(root);
            }
        }

        // Insertion sort: stable, so equal orders keep hierarchy order.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > item.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = item;
        }

        return new(canvases);
    }

    /// <summary>Every graphic under a window pixel, top-most first.</summary>
    public void RaycastAll(Vector2 window, List<UiHit> results)
    {
        results.Clear();
        var viewport = Letterbox.Fit(runtime.Input.WindowSize);
        if (!viewport.Contains(window))
        {
            return;
        }

        var list = CollectCanvases();
        for (var c = list.Count - 1; c >= 0; c--)
        {
            var canvas = list[c];
            var view = CanvasView.For(canvas, viewport, null);
            if (!view.IsValid || !view.TryToWorld(window, out var world))
            {
                continue;
            }

            candidates.Clear();
            CollectTargets(canvas.Owner, null, true, view);
            for (var i = candidates.Count - 1; i >= 0; i--)
            {
                var (graphic, clip) = candidates[i];
                if (clip is { } mask && !mask.Contains(window))
                {
                    continue;
                }

                var local = graphic.Transform.InverseTransformPoint(world);
                if (graphic.ContainsLocalPoint(new Vector2(local.X, local.Y)))
                {
                    results.Add(new UiHit(graphic, canvas));
                }
            }
        }
    }

    /// <summary>The top-most graphic under a window pixel.</summary>
    public UiHit? Raycast(Vector2 window)
    {
        var hits = new List<UiHit>();
        RaycastAll(window, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>
    /// Places every canvas on the screen, and every rectangle from its anchors when the object tree
    /// changed since the last time. A rectangle's own changes (anchors, size, position, a parent's
    /// new size) place it and those below it at once; a transform moved from outside gives its new
    /// anchored position when that is read. What only a full pass catches is a rectangle that moved
    /// to another parent, was switched on, or gained a parent rectangle.
    /// </summary>
    public void SyncAll()
    {
        var version = runtime.Lifecycle.HierarchyVersion;
        var treeChanged = version != syncedVersion;
        foreach (var canvas in CollectCanvases())
        {
            canvas.PlaceScreenRoot();
            if (treeChanged)
            {
                canvas.RectTransform.SyncSubtree();
            }
        }

        syncedVersion = version;
    }

    internal void Draw(Canvas canvas, RenderContext context)
    {
        var view = CanvasView.For(canvas, context.Viewport, context.Projection);
        if (!view.IsValid)
        {
            return;
        }

        if (runtime.Lifecycle.HierarchyVersion != syncedVersion)
        {
            // The tree changed after the frame's last pass: this canvas is placed again before it is drawn.
            canvas.RectTransform.SyncSubtree();
        }

        drawContext.Render = context;
        drawContext.View = view;
        DrawObject(canvas.Owner, 1f, null);
        drawContext.Render = null;
    }

    private void BeginFrame()
    {
        Layout.ProcessPending();
        SyncAll();
        Events.Process();
    }

    private void EndFrame()
    {
        Layout.ProcessPending();
        SyncAll();
    }

    private void CollectCanvases(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
        {
            canvases.Add(canvas);
            return;
        }

        foreach (var child in obj.Transform.Children)
        {
            CollectCanvases(child.Owner);
        }
    }

    private void DrawObject(SceneObject obj, float alpha, RectF? clip)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (alpha <= 0f)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                drawContext.Alpha = alpha;
                drawContext.Clip = clip;
                drawContext.Source = obj.Name;
                try
                {
                    graphic.Draw(drawContext);
                }
                catch (Exception ex)
                {
                    runtime.Log.Error($"{graphic.GetType().Name} on '{obj.Path}' failed to draw: {ex.Message}");
                }
            }
        }

        clip = ApplyMask(obj, clip, drawContext.View);
        if (clip is { Width: <= 0f } or { Height: <= 0f })
        {
            return;
        }

        foreach (var child in obj.Transform.Children)
        {
            DrawObject(child.Owner, alpha, clip);
        }
    }

    private void CollectTargets(SceneObject obj, RectF? clip, bool hits, in CanvasView view)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            hits = group.IgnoreParentGroups ? group.BlocksRaycasts : hits && group.BlocksRaycasts;
        }

        if (hits)
        {
            var components = obj.Components;
            for (var i = 1; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic)
                {
                    candidates.Add((graphic, clip));
                }
            }
        }

        clip = ApplyMask(obj, clip, view);
        foreach (var child in obj.Transform.Children)
        {
            CollectTargets(child.Owner, clip, hits, view);
        }
    }

    private static RectF? ApplyMask(SceneObject obj, RectF? clip, in CanvasView view)
    {
        if (obj.GetComponent<RectMask>() is not { IsActiveAndEnabled: true } mask)
        {
            return clip;
        }

        if (!view.TryWindowBounds(mask.RectTransform, out var bounds))
        {
            return new RectF(0, 0, 0, 0);
        }

        return clip is { } outer ? CanvasView.Intersect(outer, bounds) : bounds;
    }
}
