/*
 * Each Build walks the loaded scenes once, gathering enabled renderers and cameras into shared
 * lists, picks a camera, then runs three drawing passes over the same gathered renderers. Each
 * pass filters them, sorts them and lets each one emit commands into the shared draw list through
 * the context. The viewport and projection must be set on the context before the first pass,
 * because emitting reads them. Lists and sort buffer are kept between frames, so a Build
 * overwrites the result of the one before.
 */
using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Rendering;

/// <summary>
/// Builds the frame's draw list: the world through the game camera (sorting layer, sorting
/// order, then hierarchy order), then screen-space renderers (sorting order, then hierarchy).
/// Hierarchy order is depth-first over the loaded scenes in load order.
/// </summary>
public sealed class Renderer
{
    private readonly Runtime runtime;
    private readonly DrawList list = new();
    private readonly RenderContext context;
    private readonly List<RendererComponent> collected = new();
    private readonly List<Camera> cameras = new();

    // Made once: a method group passed per sprite would allocate a delegate every frame.
    private readonly Action<string> reportUnknownLayer;
    /// <summary>
    /// Scratch space for one pass at a time; only the first count slots filled by the current Draw
    /// are meaningful, the rest may hold stale entries.
    /// </summary>
    private SortEntry[] entries = new SortEntry[256];

    /// <summary>
    /// The warning delegate is bound to the log found here, so runtime.Log must be set before a
    /// Renderer is constructed.
    /// </summary>
    internal Renderer(Runtime runtime)
    {
        this.runtime = runtime;
        context = new RenderContext(list);
        reportUnknownLayer = runtime.Log.Warning;
    }

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>The camera that drew the world in the last built frame.</summary>
    public Camera? MainCamera { get; private set; }

    /// <summary>The list built last; reused from frame to frame.</summary>
    public DrawList LastDrawList => list;

    public DrawList Build(Vector2 windowSize)
    {
        list.Clear();
        list.WindowSize = windowSize;
        list.Viewport = Letterbox.Fit(windowSize);
        context.Viewport = list.Viewport;

        collected.Clear();
        cameras.Clear();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                Collect(root);
            }
        }

        MainCamera = PickCamera();
        list.ClearColor = MainCamera?.BackgroundColor ?? Mathematics.Color.Black;
        // With no camera the projection is null, and AddWorldQuad then drops its quads, while
        // screen-space commands are still added.
        context.Projection = MainCamera?.GetProjection(list.Viewport);

        Draw(RenderPass.World);
        Draw(RenderPass.WorldCanvas);
        // Must be read between these passes: the count so far is exactly the camera's image, and
        // screen commands added later stay out of the copy.
        list.CameraImageCount = list.Count;
        list.CameraImageMaterial = MainCamera is null ? null : ImagePassOf(MainCamera);
        Draw(RenderPass.Screen);
        return list;
    }

    /// <summary>
    /// Visits a parent before its children, so position in the collected list is the hierarchy
    /// order that later breaks sorting ties. Returning early on an inactive or destroyed object
    /// skips its whole subtree.
    /// </summary>
    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is RendererComponent renderer)
            {
                collected.Add(renderer);
            }
            else if (component is Camera camera)
            {
                cameras.Add(camera);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].Owner);
        }
    }

    /// <summary>The material of the first enabled image pass on the camera's object.</summary>
    private static ImageMaterial? ImagePassOf(Camera camera)
    {
        var components = camera.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICameraImagePass { Material: { } material } && components[i].IsActiveAndEnabled)
            {
                return material;
            }
        }

        return null;
    }

    private Camera? PickCamera()
    {
        Camera? best = null;
        foreach (var camera in cameras)
        {
            // Strictly greater, so on equal depth the camera met first in the hierarchy wins:
            // depths 0, 1, 1 pick the second camera.
            if (best is null || camera.Depth > best.Depth)
            {
                best = camera;
            }
        }

        return best;
    }

    private void Draw(RenderPass pass)
    {
        if (entries.Length < collected.Count)
        {
            // Old entries need no copying because each pass refills from slot 0. Growing from 256
            // for 300 renderers gives 512, the larger of 300 and the doubled length.
            entries = new SortEntry[Math.Max(collected.Count, entries.Length * 2)];
        }

        var count = 0;
        for (var i = 0; i < collected.Count; i++)
        {
            var renderer = collected[i];
            if (renderer.Pass != pass)
            {
                continue;
            }

            // Outside the world pass the layer is a constant 0, which leaves sorting order and
            // hierarchy to decide.
            var layer = pass == RenderPass.World ? SortingLayers.IndexOf(renderer.SortingLayer, reportUnknownLayer) : 0;
            entries[count++] = new SortEntry(layer, renderer.SortingOrder, i);
        }

        Array.Sort(entries, 0, count);
        for (var i = 0; i < count; i++)
        {
            var renderer = collected[entries[i].Index];
            try
            {
                // A renderer that throws is logged and the others still draw; commands it added
                // before failing remain in the list.
                renderer.Emit(context);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"{renderer.GetType().Name} on '{renderer.Owner.Path}' failed to draw: {ex.Message}");
            }
        }
    }

    private readonly record struct SortEntry(int Layer, int Order, int Index) : IComparable<SortEntry>
    {
        public int CompareTo(SortEntry other)
        {
            var c = Layer.CompareTo(other.Layer);
            if (c != 0)
            {
                return c;
            }

            // Array.Sort is not stable, so the collected index settles ties. As (layer, order,
            // index), (0, 5, 2) precedes (0, 5, 7), and both precede (1, -3, 0).
            c = Order.CompareTo(other.Order);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }
}
