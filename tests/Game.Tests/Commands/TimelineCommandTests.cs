/*
 * Checks the path from a clip on a timeline to a dispatcher command: the events are built from
 * method keys, placed in clips with Tracks, and run as the director plays or evaluates. The tests
 * cover a command that blocks its own timeline, one that fails, and the registration of the
 * commands with their parameter types. The typewriter tests check a command whose result depends
 * on how far its clip has played. Results are read from the progress variables, the log and the
 * director.
 */
using System.Numerics;
using Sipario.Engine.Timeline;
using Sipario.Game.Scripting.Events;
using static Sipario.Game.Tests.Scripting.Events;

namespace Sipario.Game.Tests.Commands;

public class TimelineCommandTests
{
    [Fact]
    public void Timeline_events_reach_the_commands_of_a_dispatcher_subclass_and_block_its_timeline()
    {
        var world = new CommandWorld();
        // The variable is passed as its number, and the assertions read the result back under
        // Act1_0.
        var setVariable = Call("CommandsDispatching.GameProgress_SetVariable_Number(GameProgressManagement+VariableEnum,Single,Boolean)", "100", "2.5", "false");
        var wait = Call("CommandsDispatching.Timeline_WaitForInput(Boolean,Boolean)", "true", "false");
        var after = Call("CommandsDispatching.GameProgress_SetVariable_Bool(GameProgressManagement+VariableEnum,Boolean,Boolean)", "100", "true", "false");
        foreach (var ev in new[] { setVariable, wait, after })
        {
            // The commands are declared on the base class of TestDispatcher, which is added after
            // Director, so both flags are needed for the keys to be found.
            ev.ShowBaseMethods = true;
            ev.ShowFirstComponentOnly = false;
        }

        // The first clip sets the number and then waits, and the second begins at 1.0. The Bool
        // value can turn true only if the timeline gets past the wait.
        world.Director.Timeline = Tracks(10, ("Cutscene", new[] { (0.0, 0.5, new[] { setVariable, wait }), (1.0, 0.5, new[] { after }) }));
        world.Director.Play();
        world.Host.RunFrames(30);

        Assert.Empty(world.Logs.Errors);
        Assert.Equal(2.5f, world.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_0)!.FirstValue!.FloatValue);
        Assert.Equal(PlayState.Paused, world.Director.State);
        Assert.False(world.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_0)!.FirstValue!.BoolValue);

        // The click ends the wait, and the 90 frames after it carry the time past 1.0, where the
        // second clip runs.
        world.Host.ClickNext(new Vector2(10f, 10f));
        world.Host.RunFrames(90);

        Assert.Equal(PlayState.Playing, world.Director.State);
        Assert.True(world.Progress.GetVariable(GameProgressManagement.VariableEnum.Act1_0)!.FirstValue!.BoolValue);
    }

    [Fact]
    public void A_failing_command_is_logged_with_its_clip_and_the_timeline_goes_on()
    {
        var world = new CommandWorld();
        // The empty first argument leaves the command without an object, which makes it fail.
        var bad = Call("CommandsDispatching.GameObject_SetActiveStatus(Object,Boolean)", string.Empty, "false");
        bad.ShowBaseMethods = true;
        bad.ShowFirstComponentOnly = false;

        world.Director.Timeline = Tracks(10, ("Cutscene", new[] { (0.0, 0.5, new[] { bad }) }));
        world.Director.Play();
        world.Host.RunFrames(5);

        // Five frames inside the clip must give one error, not one per frame.
        var error = Assert.Single(world.Logs.Errors);
        Assert.Contains("GameObject_SetActiveStatus: no object given for the object", error, StringComparison.Ordinal);
        Assert.Equal(PlayState.Playing, world.Director.State);
    }

    [Fact]
    public void Every_command_binds_by_a_key_of_supported_parameter_types()
    {
        // Registered here so that the lookup below finds the class, whatever other tests have run
        // before.
        CommandsPackage.RegisterMethods(MethodRegistry.Shared);
        var commands = MethodRegistry.Shared.FindClass(typeof(CommandsDispatching))!.Methods.Where(m => !m.IsProperty).ToList();

        // Assert.All passes on an empty list, so this check keeps the next one from succeeding
        // with nothing to look at.
        Assert.NotEmpty(commands);
        Assert.All(commands, m => Assert.All(m.Parameters, p => Assert.True(p.IsSupported, m.HandlerKey)));
        Assert.Contains(commands, m => m.HandlerKey == "CommandsDispatching.Timeline_GotoTime(Double,Boolean)");
        Assert.Contains(commands, m => m.HandlerKey == "CommandsDispatching.Char_GoTo(Object,Object,Boolean,Vector3,Entity+MoveTypeEnum,Boolean)");
    }
}

public class TypeWriterClipCommandTests
{
    /// <summary>
    /// The clip starts at 1.0 and lasts 2.0, over a text of 10 letters. At time 2.0 half of it has
    /// played, giving 5 letters, and at 2.5 three quarters, giving 7.5 before rounding.
    /// </summary>
    [Theory]
    [InlineData(1.0, 0)]
    [InlineData(2.0, 5)]
    [InlineData(2.5, 8)] // 7.5 rounds to the even 8
    public void A_typewriter_reveals_the_part_of_its_text_the_clip_has_played(double time, int shown)
    {
        var world = new CommandWorld();
        var typed = world.Director.Owner.Scene!.CreateObject("Typed");
        typed.AddComponent<Engine.Text.RichTextLabel>();
        var writer = typed.AddComponent<TypeWriter>();
        // In manual mode the writer does not advance by itself, so the letter count comes from the
        // command alone.
        writer.UpdateMode = TypeWriter.UpdateModeEnum.Manual;
        writer.OriginalText = "0123456789";
        var ev = Each("CommandsDispatching.TypeWriter_TimelineClipSet(Object,EzEvent)", string.Empty, string.Empty);
        ev.ShowBaseMethods = true;
        ev.ShowFirstComponentOnly = false;
        // The target is given by its path in the scene, so the object's name must match "Typed".
        ev.ObjectExposedReferenceManager.Get(1).Add(new EzEvent.ObjectExposedReferenceManagement.ObjectExposedInfo { ObjectPath = "Typed" });
        world.Director.Timeline = Tracks(10, ("Cutscene", new[] { (1.0, 2.0, new[] { ev }) }));
        world.Director.Play();

        world.Director.Time = time;
        // Evaluates the clip at exactly the time just set, without a frame that would move it on.
        world.Director.Evaluate();

        Assert.Empty(world.Logs.Errors);
        Assert.Equal(shown, writer.CurLetterPos);

        // The last evaluation inside the clip falls short of its end: past it, the whole text shows.
        world.Director.Time = 3.2;
        // The clip ends at 3.0, so 3.2 lies past it and these frames must complete the text.
        world.Host.RunFrames(2);
        Assert.Equal(10, writer.CurLetterPos);
    }
}
