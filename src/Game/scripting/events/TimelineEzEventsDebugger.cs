/*
 * Builds the event package's log lines and passes invocation notices on to registered listeners.
 * OnMethodInvoked formats one line, logs it and then calls the listeners with that same text. The
 * listener list is static and shared by the whole process, so subscribers hear about invocations
 * from any runtime and must remove themselves when they go away. The other two entry points only
 * log: one for a method that was not found, one for a clip that ran late.
 */
using Sipario.Engine;
using Sipario.Engine.Scene;

namespace Sipario.Game.Scripting.Events;

/// <summary>The log lines of the event package, and notices of every logged invocation.</summary>
public static class TimelineEzEventsDebugger
{
    /// <summary>
    /// Guarded by locking the list itself; adding, removing and copying take that lock.
    /// </summary>
    private static readonly List<EventHandler<MethodInvokeEventArg>> methodInvokeHandler = new();

    public static void AddListener_OnMethodInvoke(EventHandler<MethodInvokeEventArg> callback)
    {
        lock (methodInvokeHandler)
        {
            methodInvokeHandler.Add(callback);
        }
    }

    /// <summary>
    /// Removes one registration per call. Delegates compare by target and method, so passing the
    /// same method group again finds the earlier entry, and removing a callback that was not added
    /// has no effect.
    /// </summary>
    public static void RemoveListener_OnMethodInvoke(EventHandler<MethodInvokeEventArg> callback)
    {
        lock (methodInvokeHandler)
        {
            methodInvokeHandler.Remove(callback);
        }
    }

    /// <summary>Writes the invocation line (development builds only) and tells the listeners.</summary>
    public static void OnMethodInvoked(Runtime? runtime, int eventIndex, bool isConditionMethod, bool conditionInverted, object? returnObj, TimelineEzEventsContainer.OperatingOnEnum operateMode, RegisteredMethod methodInfo, object? targetObject, object?[] args)
    {
        if (runtime is null || !runtime.Flags.DevelopmentBuild)
        {
            return;
        }

        // Shows the outcome after inversion: a method that returned false with inversion on gives
        // False != True, so the line says "True".
        var condition = isConditionMethod ? "(Condition-><b>" + (IsTrue(returnObj) != conditionInverted ? "True" : "False") + "</b>)" : string.Empty;
        var arguments = args.Length > 0 ? " <i> args: </i> " + TimelineEzEventsHelper.MethodArgsToPrettyString(args) : string.Empty;
        var line = "TimelineEzEvents (" + operateMode + ")" + condition + "[<b> " + eventIndex + " </b>] invoked:<color=white><b> "
            + methodInfo.DeclaringClass.FullName + "." + methodInfo.Name + " </b></color> on: <b> " + NameOf(targetObject) + " </b> " + arguments;
        runtime.Log.Debug(line);
        // The handlers are copied under the lock and called outside it, so a handler may add or
        // remove listeners without disturbing this loop. One removed after the copy still receives
        // this notice.
        EventHandler<MethodInvokeEventArg>[] handlers;
        lock (methodInvokeHandler)
        {
            handlers = methodInvokeHandler.ToArray();
        }

        foreach (var handler in handlers)
        {
            // The sender is the object the method ran on, possibly null; MyPlayableDirectorManager
            // uses it to ignore other scenes.
            handler(targetObject, new MethodInvokeEventArg(methodInfo, line));
        }
    }

    public static void ConsoleLogLostMethod(Runtime runtime, bool asError, object? targetGameObject, string methodName, string additional = "")
    {
        var line = "TimelineEzEvents - Method :<b>" + methodName + "</b>  not found on <i>" + targetGameObject + "</i>. Probably it has been renamed, deleted or arguments changed. Use Search tools to find all the invalid methods or just inspect the event and fix it." + additional;
        if (asError)
        {
            runtime.Log.Error(line);
        }
        else
        {
            runtime.Log.Warning(line);
        }
    }

    public static void ConsoleLogClipSkipped(Runtime runtime, string directorName, string clipName)
    {
        // A skipped cutscene runs on long frames on purpose: its late clips are expected.
        if (CutsceneSkip.Of(runtime).IsSkipping)
        {
            return;
        }

        runtime.Log.Warning("TimelineEzEvents - " + directorName + " -> " + clipName + " executed afterward. Probably framerate drop occured.");
    }

    /// <summary>
    /// A bool counts as itself, null as false, and any other value as true, even a zero.
    /// </summary>
    internal static bool IsTrue(object? result) => result is bool b ? b : result is not null;

    private static string NameOf(object? target) => target switch
    {
        Component c => c.Name,
        SceneObject o => o.Name,
        null => "none",
        _ => target.ToString() ?? string.Empty,
    };

    public sealed class MethodInvokeEventArg : EventArgs
    {
        public MethodInvokeEventArg(RegisteredMethod methodInf, string outputText)
        {
            MethodInf = methodInf;
            this.outputText = outputText;
        }

        public RegisteredMethod MethodInf { get; }

        public string outputText { get; }
    }
}
