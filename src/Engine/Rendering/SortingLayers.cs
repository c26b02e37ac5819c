namespace Sipario.Engine.Rendering;

/// <summary>Named sorting layers drawn in list order; "Default" always exists.</summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly List<string> names = new() { DefaultName };
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the layer list; "Default" is added first if missing.</summary>
    public void Define(IEnumerable<string> layerNames)
    {
        names.Clear();
        names.AddRange(layerNames.Distinct(StringComparer.Ordinal));
        if (!names.Contains(DefaultName))
        {
            names.Insert(0, DefaultName);
        }
    }

    /// <summary>Index of a layer; unknown names draw on "Default" and are reported once.</summary>
    public int IndexOf(string? name, Action<string>? report = null)
    {
        var index = names.IndexOf(name ?? DefaultName);
        if (index >= 0)
        {
            return index;
        }

        if (report is not null && reported.Add(name!))
        {
            report($"Unknown sorting layer '{name}'; drawing on '{DefaultName}'. Known layers: {string.Join(", ", names)}");
        }

        return names.IndexOf(DefaultName);
    }
}
