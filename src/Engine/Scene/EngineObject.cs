using System.Runtime.CompilerServices;

namespace Sipario.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed (at the end of the frame in which
/// destruction was asked for) an object compares equal to null, so stale references read as "none".
/// </summary>
public abstract class EngineObject
{
    internal bool IsDestroyed { get; set; }

    /// <summary>Being destroyed right now: callbacks still run, but nothing may come alive.</summary>
    internal bool IsTearingDown { get; set; }

    /// <summary>Destruction was asked for this frame; the object still works until the frame ends.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True until the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNone = a is null || a.IsDestroyed;
        var bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
        {
            return aNone && bNone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference names an object that exists and is not destroyed.</summary>
    public static bool IsLive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? value) => value is not null && !value.IsDestroyed;
}
