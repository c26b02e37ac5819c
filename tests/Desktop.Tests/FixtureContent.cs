namespace Sipario.Desktop.Tests;

/// <summary>The small content folder the tests run the program against.</summary>
internal static class FixtureContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
}
