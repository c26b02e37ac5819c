using Sipario.Desktop.CommandLine;

namespace Sipario.Desktop.Tests;

public sealed class CheckContentCommandTests
{
    [Fact]
    public void Problems_are_listed_by_file_and_object_and_fail_the_check()
    {
        var (code, output, error) = Run("check-content", "--content", FixtureContent.Root);

        Assert.Equal(1, code);
        Assert.Contains("scenes/broken.scene.json", error);
        Assert.Contains("art/missing.png", error);
        Assert.DoesNotContain("scenes/probe.scene.json", error);
        Assert.Contains("problem(s)", output);
    }

    [Fact]
    public void The_shipped_content_passes()
    {
        var (code, output, error) = Run("check-content");

        Assert.True(code == 0, error);
        Assert.Contains("no problems", output);
    }

    [Fact]
    public void A_missing_content_folder_is_a_usage_error()
    {
        var (code, _, error) = Run("check-content", "--content", "/no/such/folder");

        Assert.Equal(DesktopCommandLine.UsageError, code);
        Assert.Contains("/no/such/folder", error);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = new DesktopCommandLine(_ => throw new InvalidOperationException("no window here")).Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
