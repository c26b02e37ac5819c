/*
 * Writes clip values into component members and object active states, and calls component methods
 * for clip events. A caller starts a pass with BeginPass, then calls Sample once per clip; a later
 * clip blends over what earlier ones wrote in that pass. FireEvents works apart from passes, on
 * the span of play time just covered. Both resolve names to components by reflection on first use
 * and keep the result, failures included, for the life of the sampler, so a component added after
 * a failed lookup is not picked up.
 */
using System.Reflection;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Animation;

/// <summary>
/// Applies clips to the objects below one root (the object of a clip player or state machine): binds each
/// curve to its member once, writes sampled values, blends a second clip over the first, and calls events.
/// A curve or event whose target cannot be found logs one line and then does nothing.
/// </summary>
internal sealed class ClipSampler
{
    private readonly Component owner;
    /// <summary>
    /// Keyed by target and not by clip, so two clips driving the same member share one entry;
    /// blending depends on that. A null value records a failed lookup, which keeps it from being
    /// searched and logged again.
    /// </summary>
    private readonly Dictionary<CurveTarget, BoundFloat?> floats = new();
    private readonly Dictionary<string, SceneObject?> objects = new(StringComparer.Ordinal);
    /// <summary>
    /// Each array runs parallel to the clip's Events, so that list must keep its count and order
    /// once the clip has been bound.
    /// </summary>
    private readonly Dictionary<KeyedClip, BoundEvent[]> events = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Entries start with Pass 0 and the first BeginPass makes this 1, so a member not yet written
    /// never looks written, provided BeginPass comes before Sample.
    /// </summary>
    private int pass;

    public ClipSampler(Component owner) => this.owner = owner;

    /// <summary>Starts a new sampling pass; values written in it can be blended by the next clip.</summary>
    public void BeginPass() => pass++;

    /// <summary>
    /// Writes the clip's values at <paramref name="localTime"/>. With a weight below 1, members already written in
    /// this pass move from their written value toward the clip's by that weight.
    /// </summary>
    public void Sample(KeyedClip clip, float localTime, float weight = 1f)
    {
        foreach (var curve in clip.Curves)
        {
            if (Bind(curve.Target, clip) is not { } target || !target.Component.IsAlive)
            {
                continue;
            }

            var value = curve.Evaluate(localTime);
            // With 10 written earlier in the pass, a clip value of 20 and weight 0.25, the result
            // is 10 + (20 - 10) * 0.25 = 12.5. A member no clip has written in this pass takes the
            // full value whatever the weight, as there is nothing to blend from.
            if (weight < 1f && target.Pass == pass)
            {
                value = target.Written + ((value - target.Written) * weight);
            }

            target.Pass = pass;
            target.Written = value;
            // A setter that throws is logged and the loop goes on, so the other curves and the
            // activations are still applied.
            try
            {
                target.Accessor.Set(target.Component, value);
            }
            catch (Exception ex)
            {
                owner.Runtime.Log.Error($"{clip.Source}: writing {curve.Target} on '{owner.Owner.Path}' failed: {ex.Message}");
            }
        }

        // On/off states cannot be blended, so the weight is ignored and the clip sampled last in a
        // pass decides.
        foreach (var activation in clip.Activations)
        {
            if (FindObject(activation.Path, clip) is { } obj && obj.IsAlive)
            {
                obj.SetActive(activation.Evaluate(localTime));
            }
        }
    }

    /// <summary>
    /// Calls the events whose times the play time crossed going from <paramref name="from"/> (exclusive; null:
    /// nothing played yet, so events at 0 fire) to <paramref name="to"/> (inclusive). Play times run on past
    /// the length; looping clips fire their events again on every lap. <paramref name="stillPlaying"/> stops
    /// the calls when an event has stopped or replaced the playback.
    /// </summary>
    public void FireEvents(KeyedClip clip, float? from, float to, Func<bool> stillPlaying)
    {
        // No movement, as at speed 0, or a move backwards fires nothing.
        if (clip.Events.Count == 0 || (from is { } f && to <= f))
        {
            return;
        }

        // Negative infinity lies before every event time, so an event at 0 passes the exclusive
        // lower bound on the first advance.
        var start = from ?? float.NegativeInfinity;
        // The zero-length case also keeps the divisions below from dividing by 0.
        if (clip.Wrap != ClipWrap.Loop || clip.Length <= 0f)
        {
            FireLap(clip, 0f, start, to, stillPlaying);
            return;
        }

        // A long frame may cover several laps; a bound keeps a stall from calling events without end.
        var firstLap = (int)MathF.Floor(Math.Max(0f, start) / clip.Length);
        // With length 2, going from 1.5 to 4.5 covers laps 0 to 2. An event at 0.5 falls at 0.5,
        // 2.5 and 4.5, and the last two fire. At most 16 laps are handled in one call; events of
        // laps beyond that are dropped.
        var lastLap = (int)MathF.Floor(to / clip.Length);
        for (var lap = firstLap; lap <= lastLap && lap - firstLap < 16; lap++)
        {
            if (!FireLap(clip, lap * clip.Length, start, to, stillPlaying))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Returns false when an event ended the playback, which also ends the caller's lap loop.
    /// </summary>
    private bool FireLap(KeyedClip clip, float lapStart, float from, float to, Func<bool> stillPlaying)
    {
        var bound = BindEvents(clip);
        for (var i = 0; i < clip.Events.Count; i++)
        {
            var time = lapStart + clip.Events[i].Time;
            // The span excludes its start and includes its end, so an event exactly on the border
            // of two advances fires in the first and not again in the second.
            if (time <= from || time > to)
            {
                continue;
            }

            Call(clip, clip.Events[i], bound[i]);
            // Asked after each event, not after each component: every component bound to one event
            // gets its call even if the first one stops the clip.
            if (!stillPlaying())
            {
                return false;
            }
        }

        return true;
    }

    private void Call(KeyedClip clip, ClipEvent e, BoundEvent bound)
    {
        foreach (var (component, method, arguments) in bound.Calls)
        {
            // Checked before each call, because bindings outlive components and an earlier call
            // may have ended this one.
            if (!component.IsAlive)
            {
                continue;
            }

            try
            {
                method.Invoke(component, arguments);
            }
            catch (TargetInvocationException ex)
            {
                owner.Runtime.Log.Error($"{clip.Source}: event {e.Method} at {e.Time}s on '{component.Owner.Path}' failed: {ex.InnerException}");
            }
        }
    }

    private BoundFloat? Bind(CurveTarget target, KeyedClip clip)
    {
        if (floats.TryGetValue(target, out var known))
        {
            return known;
        }

        BoundFloat? bound = null;
        // A missing object was already reported by FindObject, so no second line is written here;
        // the null is still cached.
        if (FindObject(target.Path, clip) is { } obj)
        {
            var component = FindComponent(obj, target.Component);
            var accessor = component is null ? null : MemberAccessor.Find(component.GetType(), target.Member);
            if (component is null)
            {
                Report(clip, obj, $"curve {target}: no component '{target.Component}' on the object");
            }
            else if (accessor is null)
            {
                Report(clip, obj, $"curve {target}: {component.GetType().Name} has no writable float '{target.Member}'");
            }
            else
            {
                bound = new BoundFloat(component, accessor);
            }
        }

        floats[target] = bound;
        return bound;
    }

    private SceneObject? FindObject(string path, KeyedClip clip)
    {
        // An empty path means the animated object itself. Other paths are looked up once and
        // shared by curves and activations, so many curves on one missing object log a single
        // line.
        if (path.Length == 0)
        {
            return owner.Owner;
        }

        if (objects.TryGetValue(path, out var known))
        {
            return known;
        }

        var found = owner.Owner.Find(path);
        if (found is null)
        {
            Report(clip, owner.Owner, $"no object '{path}' below the animated object");
        }

        objects[path] = found;
        return found;
    }

    private BoundEvent[] BindEvents(KeyedClip clip)
    {
        if (events.TryGetValue(clip, out var known))
        {
            return known;
        }

        var bound = new BoundEvent[clip.Events.Count];
        for (var i = 0; i < bound.Length; i++)
        {
            bound[i] = BindEvent(clip, clip.Events[i]);
        }

        events[clip] = bound;
        return bound;
    }

    /// <summary>
    /// Looks only at the animated object's own components, not at objects below it. Without a
    /// component name, each component with a fitting method is called; with one, each component of
    /// that type.
    /// </summary>
    private BoundEvent BindEvent(KeyedClip clip, ClipEvent e)
    {
        var obj = owner.Owner;
        var calls = new List<(Component, MethodInfo, object?[]?)>();
        foreach (var component in obj.Components)
        {
            if (e.Component.Length > 0 && !IsType(component, e.Component))
            {
                continue;
            }

            if (FindMethod(component.GetType(), e) is { } call)
            {
                calls.Add((component, call.Method, call.Arguments));
            }
        }

        if (calls.Count == 0)
        {
            var where = e.Component.Length > 0 ? $"{e.Component}.{e.Method}" : e.Method;
            Report(clip, obj, $"event at {e.Time}s: no method {where} taking {(e.Argument is null ? "no argument" : $"a {e.Argument.GetType().Name}")} on the object");
        }

        return new BoundEvent(calls);
    }

    /// <summary>
    /// Takes the first method that fits. One without parameters fits any event, and the argument is
    /// then dropped; one with a single parameter needs an argument that converts to it. Special
    /// names are excluded, so property setters cannot be called as events.
    /// </summary>
    private static (MethodInfo Method, object?[]? Arguments)? FindMethod(Type type, ClipEvent e)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(Flags))
        {
            // Only the component's own methods: content must not reach the engine's callbacks and plumbing.
            if (method.Name != e.Method || method.IsGenericMethodDefinition || method.DeclaringType is not { } declaring
                || !declaring.IsSubclassOf(typeof(Component)) || method.IsSpecialName)
            {
                continue;
            }

            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                return (method, null);
            }

            if (parameters.Length == 1 && ConvertArgument(e.Argument, parameters[0].ParameterType, out var converted))
            {
                return (method, new[] { converted });
            }
        }

        return null;
    }

    /// <summary>
    /// A null argument never converts, so an event without one can reach only parameterless
    /// methods.
    /// </summary>
    private static bool ConvertArgument(object? argument, Type type, out object? converted)
    {
        converted = null;
        switch (argument)
        {
            case null:
                return false;
            case float f when type == typeof(float):
                converted = f;
                return true;
            case float f when type == typeof(double):
                converted = (double)f;
                return true;
            // Whole numbers alone may become int: 3f is passed as 3, while 2.5f does not fit and
            // the method is passed over.
            case float f when type == typeof(int) && f == MathF.Round(f):
                converted = (int)f;
                return true;
            case string s when type == typeof(string):
                converted = s;
                return true;
            case bool b when type == typeof(bool):
                converted = b;
                return true;
            default:
                if (type == typeof(object))
                {
                    converted = argument;
                    return true;
                }

                return false;
        }
    }

    /// <summary>
    /// With several components of the same type, the first in component order is the one animated.
    /// </summary>
    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var component in obj.Components)
        {
            if (IsType(component, typeName))
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>
    /// Compares the exact runtime type by short or full name; naming a base class does not match a
    /// derived component.
    /// </summary>
    private static bool IsType(Component component, string typeName)
    {
        var type = component.GetType();
        return type.Name == typeName || type.FullName == typeName;
    }

    private void Report(KeyedClip clip, SceneObject obj, string problem) => owner.Runtime.Log.ContentError(clip.Source, obj.Path, problem);

    /// <summary>
    /// A class, not a struct, so that Sample updates Pass and Written on the cached entry itself
    /// and the next clip in the pass sees them.
    /// </summary>
    private sealed class BoundFloat
    {
        public BoundFloat(Component component, MemberAccessor accessor)
        {
            Component = component;
            Accessor = accessor;
        }

        public Component Component { get; }

        public MemberAccessor Accessor { get; }

        public int Pass { get; set; }

        public float Written { get; set; }
    }

    /// <summary>
    /// Calls is empty when nothing matched, which makes the event do nothing. The argument arrays
    /// are built once at binding and reused for each call.
    /// </summary>
    private sealed record BoundEvent(List<(Component Component, MethodInfo Method, object?[]? Arguments)> Calls);
}
