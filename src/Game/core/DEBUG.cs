using System.Globalization;
using System.Numerics;
using Sipario.Engine;
using Sipario.Engine.Logging;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Something that carries per-entity development-log switches.</summary>
public interface IDebugable
{
    DEBUG.DebugEntityParameters DebugParams { get; set; }
}

/// <summary>
/// The game's development log, by message category. It writes only in a development build or
/// inside the authoring environment; otherwise every call returns at once. Output goes to the
/// platform log: warnings and errors to their channels with the frame number, everything else
/// as information with the category's colour prefix.
/// </summary>
public static class DEBUG
{
    private static Runtime? runtime;
    private static DebugConfig? config;

    public enum TypeEnum
    {
        GENERIC = 0,
        ERROR = 1,
        WARNING = 2,
        Initializations = 3,
        CommunicationMessages = 4,
        Anims = 5,
        MachineStates = 6,
        Listeners = 7,
        AI = 8,
        Skins = 9,
        Effects = 10,
        Audio = 11,
        InputConstraints = 12,
    }

    /// <summary>True when the development configuration is active (development build or authoring environment).</summary>
    public static bool IsActive => runtime is { } r && (r.Flags.DevelopmentBuild || r.Flags.AuthoringEnvironment);

    /// <summary>Binds the log to the running game and its switches; the application root calls it at creation.</summary>
    public static void Attach(Runtime? running, DebugConfig? switches)
    {
        runtime = running;
        config = switches;
    }

    public static void Log(TypeEnum msgType, string msg, IDebugable? e = null, bool forcedView = false, SceneObject? context = null, bool pauseEditor = false)
    {
        _ = pauseEditor;
        if (!IsActive || runtime is null)
        {
            return;
        }

        // forcedView writes the message whatever its category's switch says.
        if (!forcedView && !IsEnabled(msgType, e, config))
        {
            return;
        }

        var where = context is null ? string.Empty : $" ({context.Path})";
        switch (msgType)
        {
            case TypeEnum.ERROR:
                runtime.Log.Error($"[{runtime.Time.FrameCount}] {msg}{where}");
                break;
            case TypeEnum.WARNING:
                runtime.Log.Warning($"[{runtime.Time.FrameCount}] {msg}{where}");
                break;
            default:
                runtime.Log.Debug(ColourPrefix(msgType) + msg + where);
                break;
        }
    }

    public static void Log(Vector2 v) => Log(TypeEnum.GENERIC, Vector(v));

    public static void Log(Vector3 v) => Log(TypeEnum.GENERIC, Vector(v));

    public static string Vector(Vector2 v) => v.X.ToString(CultureInfo.InvariantCulture) + " , " + v.Y.ToString(CultureInfo.InvariantCulture);

    public static string Vector(Vector3 v) =>
        v.X.ToString(CultureInfo.InvariantCulture) + " , " + v.Y.ToString(CultureInfo.InvariantCulture) + " , " + v.Z.ToString(CultureInfo.InvariantCulture);

    /// <summary>A hook for drawing an object's debug data over the game view; it draws nothing.</summary>
    public static void DrawOverlayData(object? obj) => _ = obj;

    /// <summary>The category filter of the development configuration.</summary>
    public static bool IsEnabled(TypeEnum msgType, IDebugable? e, DebugConfig? switches)
    {
        var messages = switches?.Messages ?? new DebugConfig.MessageDebug();
        var entity = e?.DebugParams;
        return msgType switch
        {
            TypeEnum.GENERIC or TypeEnum.ERROR or TypeEnum.WARNING or TypeEnum.InputConstraints => true,
            TypeEnum.Initializations => entity?.Initializations ?? false,
            TypeEnum.CommunicationMessages => messages.CommunicationMessages,
            TypeEnum.Anims => entity?.Anims ?? false,
            TypeEnum.MachineStates => entity?.MachineStates ?? false,
            TypeEnum.Listeners => messages.Listeners,
            TypeEnum.AI => entity?.AI ?? messages.AImanager,
            TypeEnum.Skins => entity?.SkinManagers ?? false,
            TypeEnum.Effects => entity?.Effects ?? false,
            TypeEnum.Audio => messages.Audio,
            _ => false,
        };
    }

    public static string ColourPrefix(TypeEnum msgType) => msgType switch
    {
        TypeEnum.GENERIC => "<color=grey>",
        TypeEnum.Initializations => "<color=lime>",
        TypeEnum.CommunicationMessages => "<color=white>",
        TypeEnum.Anims => "<color=yellow>",
        TypeEnum.MachineStates => "<color=cyan>",
        TypeEnum.Listeners => "<color=blue>",
        TypeEnum.AI => "<color=teal>",
        TypeEnum.Skins => "<color=purple>",
        TypeEnum.Effects => "<color=maroon>",
        _ => string.Empty,
    };

    /// <summary>Development switches, honoured only in development builds or the authoring environment.</summary>
    public sealed class DebugConfig
    {
        public bool BypassMainMenuOnStart { get; set; }

        public bool BypassCutsceneLevelStart { get; set; }

        public bool BypassLoadSaveProgress { get; set; }

        public bool BypassAndLaunchRythmGame { get; set; }

        public int Start_ZoneIndex { get; set; }

        public MessageDebug Messages { get; set; } = new();

        /// <summary>Global log switches, all off by default.</summary>
        public sealed class MessageDebug
        {
            public bool DISABLE_ALL { get; set; }

            public bool Warnings { get; set; }

            public bool CommunicationMessages { get; set; }

            public bool Listeners { get; set; }

            public bool AImanager { get; set; }

            public bool Audio { get; set; }
        }
    }

    /// <summary>Per-entity log switches, all off by default.</summary>
    public sealed class DebugEntityParameters
    {
        public bool OverlayData { get; set; }

        public bool Initializations { get; set; }

        public bool MachineStates { get; set; }

        public bool Anims { get; set; }

        public bool AI { get; set; }

        public bool SkinManagers { get; set; }

        public bool Effects { get; set; }
    }
}
