using System.Globalization;
using System.Reflection;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;

namespace Sipario.Engine.UI;

/// <summary>
/// A call written in content: a public method of a component on <see cref="Target"/> (the first
/// one that has it, or the first of type <see cref="Component"/>), or <c>SetActive</c> of the
/// object itself. The method takes nothing, one text, number, integer, true/false or pointer
/// event: <see cref="Argument"/> gives it, else the value the control reports (a toggle's state,
/// a slider's value). A call that cannot be made logs one line, once.
/// </summary>
public sealed class UiAction
{
    private MethodInfo? method;
    private Component? receiver;
    private bool failed;

    public SceneObject? Target { get; set; }

    /// <summary>Type name of the component to call; empty for the first that has the method.</summary>
    public string Component { get; set; } = string.Empty;

    public string Method { get; set; } = string.Empty;

    public string? Argument { get; set; }

    /// <summary>Makes the call; <paramref name="source"/> names the caller in log lines.</summary>
    public void Invoke(Component source, object? value)
    {
        var log = source.Runtime.Log;
        if (failed)
        {
            return;
        }

        if (!Target.IsLive())
        {
            Fail(log, source, "its target object is missing");
            return;
        }

        try
        {
            if (Method == "SetActive")
            {
                Target.SetActive(Argument is null ? value as bool? ?? true : bool.Parse(Argument));
                return;
            }

            if (!Bind())
            {
                Fail(log, source, $"'{Target.Path}' has no usable public method '{Method}'");
                return;
            }

            var parameters = method!.GetParameters();
            var args = parameters.Length == 0 ? Array.Empty<object?>() : new[] { ArgumentFor(parameters[0].ParameterType, value) };
            method.Invoke(receiver, args);
        }
        catch (TargetInvocationException ex)
        {
            log.Error($"Call '{Method}' from '{source.Owner.Path}' failed: {ex.InnerException?.Message ?? ex.Message}");
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or InvalidOperationException)
        {
            log.Error($"Call '{Method}' from '{source.Owner.Path}' failed: {ex.Message}");
        }
    }

    private static bool Usable(MethodInfo m)
    {
        var p = m.GetParameters();
        return p.Length == 0 || (p.Length == 1 && (p[0].ParameterType == typeof(string) || p[0].ParameterType == typeof(float) || p[0].ParameterType == typeof(int)
            || p[0].ParameterType == typeof(bool) || p[0].ParameterType == typeof(PointerEvent)));
    }

    private bool Bind()
    {
        if (method is not null && receiver.IsLive() && ReferenceEquals(receiver.Owner, Target))
        {
            return true;
        }

        foreach (var component in Target!.Components)
        {
            if (Component.Length > 0 && component.GetType().Name != Component)
            {
                continue;
            }

            foreach (var candidate in component.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (candidate.Name == Method && Usable(candidate))
                {
                    method = candidate;
                    receiver = component;
                    return true;
                }
            }
        }

        return false;
    }

    private object? ArgumentFor(Type type, object? value)
    {
        if (type == typeof(PointerEvent))
        {
            return value as PointerEvent;
        }

        if (Argument is null)
        {
            return value is not null && type.IsInstanceOfType(value) ? value : type == typeof(string) ? value?.ToString() ?? string.Empty : Activator.CreateInstance(type);
        }

        return type == typeof(string) ? Argument
            : type == typeof(float) ? float.Parse(Argument, CultureInfo.InvariantCulture)
            : type == typeof(int) ? int.Parse(Argument, CultureInfo.InvariantCulture)
            : bool.Parse(Argument);
    }

    private void Fail(Log log, Component source, string why)
    {
        failed = true;
        var file = source.Owner.Scene?.SourceFile ?? source.Owner.Scene?.Name ?? "scene";
        log.ContentError(file, source.Owner.Path, $"call '{Method}' cannot be made: {why}");
    }
}
