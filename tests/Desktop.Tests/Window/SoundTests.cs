namespace Sipario.Desktop.Tests.Window;

/// <summary>
/// Sound through the real device layer. The sound library's null driver stands in for a sound
/// card, so the whole output path runs on machines without one; a driver list it cannot use
/// shows what players without a device get.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SoundTests
{
    private const string DriverVariable = "ALSOFT_DRIVERS";
    private readonly XDisplay display;

    public SoundTests(XDisplay display) => this.display = display;

    [Fact]
    public void A_looping_sound_plays_through_the_device_without_errors()
    {
        var run = RunSoundScene("with-device", "null");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Contains("Sound plays through the sound device.", run.LogText);
        Assert.DoesNotContain("[error]", run.LogText);
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_silently()
    {
        var run = RunSoundScene("without-device", "no-such-driver");

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("No sound device", StringComparison.Ordinal));
        Assert.DoesNotContain("[error]", run.LogText);
    }

    private ProgramRun RunSoundScene(string name, string driver)
    {
        var folder = RunFolder.Fresh(name);
        return ProgramRun.Start(
            display, folder, new Dictionary<string, string> { [DriverVariable] = driver }, "--content", FixtureContent.Root, "--scene", "sound", "--frames", "60");
    }
}
