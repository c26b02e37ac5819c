/*
 * Turns an event's stored texts and object references into arguments and runs the methods bound to
 * it. Invoke picks the slots to run and passes each to CallMethod, which gets its array from
 * BuildArguments or the per-slot cache, calls the registered method and reports the finished call
 * to the debugger. CurrentFrameData has to be set before Invoke, because building and refreshing
 * arguments both read it. Failures go through Report, which finds the log by way of the bound
 * targets or the director.
 */
using Sipario.Engine;
using Sipario.Engine.Scene;
using Sipario.Engine.Timeline;

namespace Sipario.Game.Scripting.Events;

/// <summary>
/// Calls one bound event: the condition slot decides between the main and the alternate slot.
/// Each slot's argument list is built once and reused; an each-frame event only refreshes the
/// frame record in it. Bad argument data and exceptions thrown by the called method are logged
/// and the call returns null; they never reach the caller.
/// </summary>
public sealed class TimelineEzEventsInvocationManagement
{
    private readonly TimelineEzEventsHelper.BehaviourMethodData targetBehaviourConditionMethodData;
    private readonly TimelineEzEventsHelper.BehaviourMethodData targetBehaviourMethodData;
    private readonly TimelineEzEventsHelper.BehaviourMethodData targetBehaviourAlternateMethodData;
    private readonly EzEvent linkedEvent;
    /// <summary>
    /// Indexed by slot: 0 condition, 1 main, 2 alternate. The same numbers index the event's
    /// MethodConfigurations and its object references, so the order must match in all three. A null
    /// entry has not been built yet.
    /// </summary>
    private readonly object?[]?[] cachedInvokeArgs = new object?[]?[3];
    /// <summary>
    /// Set when a slot's arguments cannot be built and not cleared afterwards, so the slot stays
    /// off for the life of this object, even while authoring.
    /// </summary>
    private readonly bool[] badArguments = new bool[3];
    private int frameDataArgPos = -1;

    public TimelineEzEventsInvocationManagement(EzEvent evt, TimelineEzEventsHelper.BehaviourMethodData behaviourConditionMethodData, TimelineEzEventsHelper.BehaviourMethodData behaviourMethodData, TimelineEzEventsHelper.BehaviourMethodData behaviourAlternateMethodData)
    {
        linkedEvent = evt;
        targetBehaviourConditionMethodData = behaviourConditionMethodData;
        targetBehaviourMethodData = behaviourMethodData;
        targetBehaviourAlternateMethodData = behaviourAlternateMethodData;
    }

    /// <summary>The frame record of the evaluation being invoked.</summary>
    public EvaluationFrame? CurrentFrameData { get; set; }

    /// <summary>Types a stored argument may have: the fourteen codes and any enumeration.</summary>
    public static bool IsArgOfSupportedType(EzType type) => type.IsSupported;

    /// <summary>
    /// A null or empty list passes, so a method without parameters counts as supported; one
    /// unsupported type rejects the whole list.
    /// </summary>
    public static bool IsArgOfSupportedType(IEnumerable<EzType>? parameters) => parameters?.All(p => p.IsSupported) ?? true;

    /// <summary>The condition (when bound), then the main or the alternate method; their result, or null.</summary>
    public object? Invoke()
    {
        // Without a bound condition the main slot runs, and neither the inversion flag nor the
        // alternate slot matters.
        if (targetBehaviourConditionMethodData.HasData())
        {
            var condition = CallMethod(0, targetBehaviourConditionMethodData);
            // Equality means the condition failed. Not inverted, a true result compares true with
            // false and goes on to the main slot, while a false result matches and takes the
            // alternate; inversion swaps the two.
            if (TimelineEzEventsDebugger.IsTrue(condition) == linkedEvent.ConditionResultInverted)
            {
                return CallMethod(2, targetBehaviourAlternateMethodData);
            }
        }

        return CallMethod(1, targetBehaviourMethodData);
    }

    private object? CallMethod(int slot, TimelineEzEventsHelper.BehaviourMethodData data)
    {
        // An unbound slot is a normal case: a failed condition with no alternate method just gives
        // null, with nothing logged.
        if (!data.HasData() || badArguments[slot])
        {
            return null;
        }

        var method = data.MethodInfos![0];
        var target = data.TargetObject;
        var args = cachedInvokeArgs[slot];
        // While authoring, the array is rebuilt for each call so that edited argument values take
        // effect.
        if (args is not null && !IsAuthoring())
        {
            if (linkedEvent.OnClipInvocationTime == EzEvent.OnClipInvocationTimeEnum.EachFrame && frameDataArgPos >= 0 && frameDataArgPos < args.Length)
            {
                args[frameDataArgPos] = CurrentFrameData;
            }
        }
        else
        {
            args = BuildArguments(slot, method);
            if (args is null)
            {
                // Logged once; the slot stays silent so an each-frame event does not flood the log.
                badArguments[slot] = true;
                return null;
            }

            cachedInvokeArgs[slot] = args;
        }

        object? result;
        try
        {
            result = method.Invoke(target, args);
        }
        catch (Exception e)
        {
            // Unlike bad arguments, an exception does not switch the slot off: the next invocation
            // calls the method again and logs again if it still throws.
            Report($"{method.HandlerKey} threw {e.GetType().Name}: {e.Message}");
            return null;
        }

        var container = linkedEvent.LinkedEzEventsContainer;
        TimelineEzEventsDebugger.OnMethodInvoked(
            RuntimeOf(target),
            container is null ? -1 : Array.IndexOf(container.Events, linkedEvent),
            slot == 0,
            linkedEvent.ConditionResultInverted,
            result,
            container?.OperateMode ?? TimelineEzEventsContainer.OperatingOnEnum.None,
            method,
            target,
            args);
        return result;
    }

    private object?[]? BuildArguments(int slot, RegisteredMethod method)
    {
        // Missing texts count as an empty list, which suits only a method without parameters.
        // Object, frame and event parameters need an entry too, although their text is not read,
        // because the counts must match.
        var texts = linkedEvent.MethodConfigurations[slot].ArgValues ?? Array.Empty<string>();
        if (texts.Length != method.Parameters.Count)
        {
            Report($"{method.HandlerKey} takes {method.Parameters.Count} arguments but {texts.Length} are stored: not called");
            return null;
        }

        var args = new object?[texts.Length];
        // Counts object parameters only. For (int, Object, string, Object) the references are
        // fetched at 0 and 1, not at positions 1 and 3.
        var objectIndex = 0;
        for (var i = 0; i < method.Parameters.Count; i++)
        {
            var parameter = method.Parameters[i];
            switch (parameter.Code)
            {
                case EzTypeCode.Object:
                    var entry = linkedEvent.ObjectExposedReferenceManager.Get(slot, objectIndex++);
                    var resolved = entry?.ResolvedObj;
                    // A reference that is missing, of the wrong type or no longer present becomes
                    // null, and the method is still called.
                    args[i] = resolved is not null && method.Info.GetParameters()[i].ParameterType.IsInstanceOfType(resolved) && TimelineEzEventsHelper.IsPresent(resolved) ? resolved : null;
                    break;
                case EzTypeCode.FrameData:
                    args[i] = CurrentFrameData;
                    frameDataArgPos = i;
                    break;
                case EzTypeCode.EzEvent:
                    args[i] = linkedEvent;
                    break;
                default:
                    if (parameter.IsSupported)
                    {
                        if (!ExtensionMethods.TryDecode(texts[i], parameter, out var value))
                        {
                            // One undecodable text rejects the whole call; the null returned here
                            // makes CallMethod silence the slot.
                            Report($"Argument parse error for value: {texts[i]} inside method {method.Name} (argument {i}, {parameter.Name}): not called");
                            return null;
                        }

                        args[i] = value;
                    }
                    else
                    {
                        // An unsupported type is logged but does not stop the call: the parameter
                        // gets its default, such as zero for a number or null for a reference
                        // type.
                        Report($"Argument parse error for value: {texts[i]} inside method {method.Name}");
                        args[i] = method.Info.GetParameters()[i].ParameterType.IsValueType ? Activator.CreateInstance(method.Info.GetParameters()[i].ParameterType) : null;
                    }

                    break;
            }
        }

        return args;
    }

    private void Report(string problem)
    {
        var (file, where) = Where();
        // The first non-null target in the order main, alternate, condition leads to the log; if
        // no runtime is found, the problem is dropped silently.
        var runtime = RuntimeOf(targetBehaviourMethodData.TargetObject ?? targetBehaviourAlternateMethodData.TargetObject ?? targetBehaviourConditionMethodData.TargetObject);
        runtime?.Log.ContentError(file, where, problem);
    }

    /// <summary>The file and object an event comes from, for its log lines.</summary>
    private (string File, string Where) Where()
    {
        var container = linkedEvent.LinkedEzEventsContainer;
        var index = container is null ? -1 : Array.IndexOf(container.Events, linkedEvent);
        // Clip events are located by the timeline's source and the clip's authored name, others by
        // the scene file and the owner's path. The index is -1 when the event is not in a
        // container.
        if (linkedEvent.LinkedEzClip is { } clip)
        {
            var file = linkedEvent.LinkedPlayableDirector?.Instance?.Timeline.Source ?? string.Empty;
            return (file, $"{clip.AuthoredName} event {index}");
        }

        var owner = container?.TargetGameObject;
        return (owner?.Scene?.SourceFile ?? owner?.Scene?.Name ?? "events", $"{owner?.Path} event {index}");
    }

    /// <summary>
    /// The type patterns already exclude null, so the added comparisons matter only where the type
    /// defines its own. A target that fails them falls through to the runtime of the director's
    /// owner.
    /// </summary>
    private Runtime? RuntimeOf(object? target) => target switch
    {
        Component c when c != null => c.Runtime,
        SceneObject o when o != null => o.Runtime,
        _ => linkedEvent.LinkedPlayableDirector?.Owner?.Runtime,
    };

    /// <summary>
    /// Judged by the main slot's target for all slots; with no runtime to ask, the answer is false
    /// and cached arguments are used.
    /// </summary>
    private bool IsAuthoring() => RuntimeOf(targetBehaviourMethodData.TargetObject)?.Flags.AuthoringEnvironment ?? false;
}
