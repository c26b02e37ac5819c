using Sipario.Engine.Logging;

namespace Sipario.Engine.Skeleton;

/// <summary>
/// Rigs read once per runtime and shared by every component that uses them. A rig file that
/// cannot be used is reported once, with the file and the object inside it, and then stays
/// unusable for the rest of the run.
/// </summary>
public sealed class RigLibrary
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, RigData?> rigs = new(StringComparer.Ordinal);

    private RigLibrary(Runtime runtime) => this.runtime = runtime;

    public static RigLibrary Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new RigLibrary(r));

    /// <summary>The rig at a content path, or null (reported once) when it is missing or broken.</summary>
    public RigData? Get(string path, string? usedBy = null)
    {
        var key = path.Replace('\\', '/');
        if (rigs.TryGetValue(key, out var cached))
        {
            return cached;
        }

        RigData? rig = null;
        try
        {
            rig = RigReader.Read(runtime.Content, key);
        }
        catch (RigFormatException ex)
        {
            var user = usedBy is null ? string.Empty : $" (used by '{usedBy}')";
            runtime.Log.ContentError(key, ex.ObjectPath, $"{ex.Message}: the rig is not drawn{user}");
        }

        rigs[key] = rig;
        return rig;
    }
}
