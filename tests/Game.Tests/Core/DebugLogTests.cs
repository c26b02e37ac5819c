/*
 * Checks which messages DEBUG.Log passes on, depending on the application flags, the category
 * switches in DebugConfig and the switches of the entity concerned. DEBUG is reached statically,
 * so each test first calls Attach to connect it to a new log and configuration.
 */
using Sipario.Engine;
using Sipario.Engine.Logging;
using Sipario.Game;
using static Sipario.Game.DEBUG;

namespace Sipario.Game.Tests.Core;

public class DebugLogTests
{
    private sealed class Debuggable : IDebugable
    {
        public DebugEntityParameters DebugParams { get; set; } = new();
    }

    [Fact]
    public void A_shipped_run_writes_nothing_whatever_the_switches()
    {
        // Neither DevelopmentBuild nor AuthoringEnvironment is set here. The switches below are
        // turned on so that only the flags can explain the silence.
        var (logs, config) = Attach(new ApplicationFlags());
        config.Messages = new DebugConfig.MessageDebug { CommunicationMessages = true, Listeners = true, AImanager = true, Audio = true };
        var entity = new Debuggable { DebugParams = new DebugEntityParameters { Initializations = true, Anims = true, MachineStates = true, AI = true, SkinManagers = true, Effects = true } };

        foreach (var type in Enum.GetValues<TypeEnum>())
        {
            DEBUG.Log(type, "message", entity);
        }

        DEBUG.Log(new System.Numerics.Vector2(1, 2));
        Assert.Empty(logs.Lines);
    }

    /// <summary>
    /// Initializations needs an entity whose own switch is on. AI without an entity follows
    /// AImanager, which the test turns on; with an entity it follows that entity's AI switch, which
    /// the test leaves alone, so nothing is written.
    /// </summary>
    [Theory]
    [InlineData(TypeEnum.GENERIC, false, true)]
    [InlineData(TypeEnum.InputConstraints, false, true)]
    [InlineData(TypeEnum.Initializations, false, false)]
    [InlineData(TypeEnum.Initializations, true, true)]
    [InlineData(TypeEnum.Anims, false, false)]
    [InlineData(TypeEnum.MachineStates, false, false)]
    [InlineData(TypeEnum.AI, false, true)]
    [InlineData(TypeEnum.AI, true, false)]
    [InlineData(TypeEnum.Listeners, false, false)]
    public void In_development_the_category_switches_filter(TypeEnum type, bool withEntity, bool written)
    {
        var (logs, config) = Attach(new ApplicationFlags { DevelopmentBuild = true });
        config.Messages.AImanager = true;
        var entity = withEntity ? new Debuggable { DebugParams = new DebugEntityParameters { Initializations = true } } : null;

        DEBUG.Log(type, "hello", entity);

        Assert.Equal(written, logs.Lines.Count == 1);
    }

    [Fact]
    public void Warnings_carry_the_frame_number_and_colours_prefix_the_rest()
    {
        var (logs, _) = Attach(new ApplicationFlags { AuthoringEnvironment = true });

        DEBUG.Log(TypeEnum.WARNING, "careful");
        DEBUG.Log(TypeEnum.GENERIC, "plain");

        // No frame has run, hence the 0. The warning gets the frame number and no colour tag.
        Assert.Equal((LogLevel.Warning, "[0] careful"), logs.Lines[0]);
        Assert.Equal((LogLevel.Debug, "<color=grey>plain"), logs.Lines[1]);
        Assert.Equal("1.5 , -2", DEBUG.Vector(new System.Numerics.Vector2(1.5f, -2f)));
    }

    /// <summary>
    /// Returns the same configuration object that DEBUG was given. Tests change its switches after
    /// attaching, so the filter has to read them at the time of each call. The sink is added before
    /// the runtime is built, so a line logged during construction would be counted too.
    /// </summary>
    private static (MemoryLogSink Logs, DebugConfig Config) Attach(ApplicationFlags flags)
    {
        var log = new Log();
        var logs = new MemoryLogSink();
        log.AddSink(logs);
        var runtime = new Runtime(new RuntimeOptions { ContentRoot = Path.GetTempPath(), Flags = flags, Log = log });
        var config = new DebugConfig();
        DEBUG.Attach(runtime, config);
        return (logs, config);
    }
}
