namespace Sipario.Desktop.Tests.Window;

/// <summary>Folders beside the tests where each window run keeps its data and pictures, so a failure can be looked at.</summary>
internal static class RunFolder
{
    /// <summary>An empty folder for the run named <paramref name="name"/>; the previous run's is removed.</summary>
    public static string Fresh(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "window-runs", name);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }
}
