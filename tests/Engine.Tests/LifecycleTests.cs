/*
 * Pins down when components are called and how the scene tree behaves: activation, start, frame
 * order, destruction, searches, copying and reparenting. Tests build a small tree in a TestWorld,
 * attach probes that write "label:event" to a shared journal, then compare the journal with the
 * exact order expected. The journal is often cleared after setup so that creation and enabling
 * entries do not mix with the step under test. Private components at the end supply a throwing
 * callback, an early run order, a timed destruction and references to copy.
 */
using Sipario.Engine.Scene;

namespace Sipario.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Activation_runs_enable_and_disable_inside_the_call_in_hierarchy_order()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        var grandchild = world.Create("Grandchild", child);
        parent.SetActive(false);
        Add(parent, "p", journal);
        Add(child, "c", journal);
        Add(grandchild, "g", journal);
        // The grandchild's own flag is off, so switching the parent on must not enable it.
        grandchild.SetActive(false);
        journal.Clear();

        parent.SetActive(true);
        Assert.Equal(new[] { "p:enabled", "c:enabled" }, journal);

        journal.Clear();
        grandchild.SetActive(true);
        child.SetActive(false);
        // Switching the child off also disables the grandchild beneath it, from the top down and
        // before SetActive returns.
        Assert.Equal(new[] { "g:enabled", "c:disabled", "g:disabled" }, journal);

        // A component switched off on an inactive object changes nothing visible.
        journal.Clear();
        grandchild.GetComponent<Probe>()!.Enabled = false;
        // The grandchild is active again, but its probe was switched off by itself and must stay
        // silent.
        child.SetActive(true);
        Assert.Equal(new[] { "c:enabled" }, journal);
    }

    [Fact]
    public void Creation_runs_for_inactive_objects_start_waits_until_active_and_precedes_the_first_frame()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var obj = world.Create("Obj");
        obj.SetActive(false);
        Add(obj, "a", journal);
        // Creation is reported at once even on an inactive object, while enabling and starting
        // wait.
        Assert.Equal(new[] { "a:created" }, journal);

        world.Host.FrameDelta = 0.005f; // no physics step in these frames
        world.Host.RunFrame();
        Assert.Equal(new[] { "a:created" }, journal);

        obj.SetActive(true);
        world.Host.RunFrame();
        // Enabling happens inside SetActive; the start comes in the next frame, just ahead of the
        // first frame callback.
        Assert.Equal(new[] { "a:created", "a:enabled", "a:started", "a:frame", "a:late" }, journal);
    }

    [Fact]
    public void Frame_callbacks_follow_run_order_then_creation_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var obj = world.Create("Obj");
        // Added first, so its exception comes before the second probe's turn and would silence
        // that probe if it ended the pass.
        obj.AddComponent(new Thrower());
        Add(obj, "second", journal);
        var early = new EarlyProbe { Journal = journal, Label = "first" };
        // Added last, yet its run order of -10 puts it ahead of the others.
        obj.AddComponent(early);
        journal.Clear();

        world.Host.FrameDelta = 0.01f;
        world.Host.RunFrame();

        Assert.Equal(new[] { "first:started", "second:started", "first:frame", "second:frame", "first:late", "second:late" }, journal);
        Assert.Contains(world.Logs.Errors, e => e.Contains("Thrower.OnFrame") && e.Contains("'Obj'"));
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_then_the_object_compares_equal_to_null()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var parent = world.Create("Parent");
        var child = world.Create("Child", parent);
        Add(parent, "p", journal);
        Add(child, "c", journal);
        var killer = parent.AddComponent<DestroyOnFrame>();
        killer.Target = parent;
        // This frame takes care of the start callbacks, and it makes the next one frame 2, in
        // which DestroyOnFrame acts.
        world.Host.RunFrame();
        journal.Clear();

        world.Host.RunFrame();

        // Still called in the frame it was destroyed, then disabled and destroyed at the end.
        Assert.Equal(new[] { "p:frame", "c:frame", "p:late", "c:late", "p:disabled", "c:disabled", "p:destroyed", "c:destroyed" }, journal.Where(j => !j.Contains("step")));
        // The variable still holds a reference; the equality operator is what reports a destroyed
        // object as null.
        Assert.True(parent == null);
        Assert.True(child.GetComponent<Probe>() == null);
        Assert.False(child.IsAlive);
        Assert.Empty(world.Scene.RootObjects);

        journal.Clear();
        // Another frame shows that the destroyed probes get no further callbacks.
        world.Host.RunFrame();
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_object()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var obj = world.Create("Obj");
        var probe = Add(obj, "p", journal);
        probe.Destroy();
        // Destroy just marks the component, which stays alive until the frame ends.
        Assert.True(probe.IsAlive);
        world.Host.RunFrame();
        Assert.True(probe == null);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<Probe>());
        // One component remains, which the object had without the probe.
        Assert.Single(obj.Components);
    }

    [Fact]
    public void Searches_find_inactive_objects_depth_first_in_sibling_order_unless_told_otherwise()
    {
        using var world = new TestWorld();
        var root = world.Create("Root");
        var a = world.Create("A", root);
        var a1 = world.Create("A1", a);
        var b = world.Create("B", root);
        a.SetActive(false);
        var pa1 = a1.AddComponent<Probe>();
        pa1.Label = "a1";
        var pb = b.AddComponent<Probe>();
        pb.Label = "b";
        // The root's probe is added last but expected first, so results follow the tree and not
        // the order of creation.
        var pRoot = root.AddComponent<Probe>();
        pRoot.Label = "root";

        Assert.Equal(new[] { "root", "a1", "b" }, root.GetComponentsInChildren<Probe>().Select(p => p.Label));
        // A1 is active itself but sits under the inactive A, so it is left out.
        Assert.Equal(new[] { "root", "b" }, root.GetComponentsInChildren<Probe>(includeInactive: false).Select(p => p.Label));
        Assert.Same(pRoot, root.GetComponentInChildren<Probe>());
        Assert.Same(pa1, a.GetComponentInChildren<Probe>());
        Assert.Null(a.GetComponentInChildren<Probe>(includeInactive: false));
        Assert.Same(pRoot, a1.GetComponentInParent<Probe>(includeSelf: false));
        Assert.Same(pa1, a1.GetComponentInParent<Probe>());
        // Looks at root objects without going down into their children.
        Assert.Equal(new[] { "root" }, world.Scene.GetRootComponents<Probe>().Select(p => p.Label));
        Assert.Same(a1, world.Scene.FindByPath("Root/A/A1"));
    }

    [Fact]
    public void Template_copy_remaps_references_inside_the_subtree_and_keeps_outside_ones()
    {
        using var world = new TestWorld();
        var outside = world.Create("Outside");
        var template = world.Create("Template");
        template.SetActive(false);
        var part = world.Create("Part", template);
        // The linker holds references singly, in a list and in an array, to check that copying
        // handles these shapes alike.
        var linker = template.AddComponent<Linker>();
        linker.Inside = part;
        linker.InsideComponent = part.Transform;
        linker.Outside = outside;
        linker.Many = new List<SceneObject> { part, outside };
        linker.Array = new[] { part };

        var container = world.Create("Container");
        var copy = world.Runtime.Instantiate(template, container.Transform);
        var copied = copy.GetComponent<Linker>()!;
        var copiedPart = copy.Find("Part")!;

        Assert.NotSame(part, copiedPart);
        Assert.Same(copiedPart, copied.Inside);
        Assert.Same(copiedPart.Transform, copied.InsideComponent);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { copiedPart, outside }, copied.Many);
        // The copy needs a list of its own, or remapping its entries would change the template.
        Assert.NotSame(linker.Many, copied.Many);
        Assert.Same(copiedPart, copied.Array[0]);
        Assert.Same(part, linker.Array[0]);
        // The inactive state is copied with the template, so whoever makes the copy has to switch
        // it on.
        Assert.False(copy.ActiveSelf);
        Assert.Same(container.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_position_and_moves_the_object_into_the_new_scene()
    {
        using var world = new TestWorld();
        var other = world.Runtime.Scenes.CreateEmpty("Other");
        var anchor = other.CreateObject("Anchor");
        anchor.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        anchor.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var mover = world.Create("Mover");
        var child = world.Create("Child", mover);
        mover.Transform.LocalPosition = new System.Numerics.Vector3(4, 2, 0);

        mover.Transform.SetParent(anchor.Transform, keepWorldPosition: true);
        AssertNear(new System.Numerics.Vector3(4, 2, 0), mover.Transform.Position);
        // The anchor is at x 10 with scale 2, so the local position is ((4 - 10) / 2, 2 / 2, 0),
        // which is (-3, 1, 0).
        AssertNear(new System.Numerics.Vector3(-3, 1, 0), mover.Transform.LocalPosition);
        Assert.Same(other, mover.Scene);
        Assert.Same(other, child.Scene);
        Assert.DoesNotContain(mover, world.Scene.RootObjects);

        // Without keeping the world position, the local (-3, 1, 0) is carried over and becomes the
        // world position. The object turns into a root of the scene it is in, not of the one it
        // came from.
        mover.Transform.SetParent(null, keepWorldPosition: false);
        AssertNear(new System.Numerics.Vector3(-3, 1, 0), mover.Transform.Position);
        Assert.Contains(mover, other.RootObjects);
    }

    [Fact]
    public void Sibling_moves_reorder_children_and_roots()
    {
        using var world = new TestWorld();
        var root = world.Create("Root");
        var a = world.Create("A", root);
        var b = world.Create("B", root);
        var c = world.Create("C", root);
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        // From A, B, C, moving C first gives C, A, B, and moving A last then gives C, B, A, with A
        // at index 2.
        Assert.Equal(new[] { "C", "B", "A" }, root.Transform.Children.Select(t => t.Owner.Name));
        Assert.Equal(2, a.Transform.SiblingIndex);

        var second = world.Create("Second");
        // Root objects have no parent to order them, so the scene's own root list has to change.
        second.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "Second", "Root" }, world.Scene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void Deactivating_by_reparenting_under_an_inactive_object_runs_disable()
    {
        using var world = new TestWorld();
        var journal = new List<string>();
        var hidden = world.Create("Hidden");
        hidden.SetActive(false);
        var obj = world.Create("Obj");
        Add(obj, "o", journal);
        journal.Clear();
        // The object's own active flag is not touched; the inactive new parent alone causes the
        // disable, inside this call.
        obj.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "o:disabled" }, journal);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, since positions worked out through scaled
    /// parents can carry rounding errors.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Label and journal are set before the probe is attached, because its creation is reported
    /// during AddComponent.
    /// </summary>
    private static Probe Add(SceneObject obj, string label, List<string> journal) =>
        (Probe)obj.AddComponent(new Probe { Label = label, Journal = journal });

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Lower values run earlier, and -10 comes before components without the attribute.
    /// </summary>
    [RunOrder(-10)]
    private sealed class EarlyProbe : Probe
    {
    }

    private sealed class DestroyOnFrame : Component
    {
        public SceneObject? Target { get; set; }

        protected internal override void OnFrame()
        {
            // Tied to the frame count, so a test using this must run exactly one frame before the
            // one it examines.
            if (Runtime.Time.FrameCount == 2)
            {
                Target?.Destroy();
            }
        }
    }

    private sealed class Linker : Component
    {
        public SceneObject? Inside { get; set; }

        public Transform? InsideComponent { get; set; }

        public SceneObject? Outside { get; set; }

        public List<SceneObject> Many { get; set; } = new();

        public SceneObject[] Array { get; set; } = System.Array.Empty<SceneObject>();
    }
}
