namespace Sipario.Engine.Timeline;

/// <summary>The track kinds timeline files may name. The engine's own kinds are there from the start.</summary>
public sealed class TrackKindRegistry
{
    private readonly Dictionary<string, TrackKind> kinds = new(StringComparer.Ordinal);

    public TrackKindRegistry() => Register(new ActivationTrackKind());

    public IEnumerable<string> Names => kinds.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>Adds a kind, replacing one of the same name.</summary>
    public void Register(TrackKind kind) => kinds[kind.Name] = kind;

    public TrackKind? Find(string name) => kinds.GetValueOrDefault(name);
}
