/*
 * Loads the shipped characters-sandbox scene in an EntityWorld and plays it through the host's
 * simulated input. A single long test walks Lia through idle, walk, run, stop and pointer
 * movement, so each phase starts from the state the one before left behind. Held keys and buttons
 * stay down until the test removes them.
 */
using Sipario.Engine.Input;
using Sipario.Engine.Particles;
using States = Sipario.Game.StateMachineBase.StatesEnum;

namespace Sipario.Game.Tests.Entities;

public class CharactersSandboxTests
{
    [Fact]
    public void The_sandbox_walks_runs_and_idles_Lia_by_arrow_keys_while_Bruno_stands_in_his_hat()
    {
        var world = new EntityWorld(frameDelta: 1f / 60f);
        // The game's component types are registered before the load, since the scene is built from
        // them.
        world.Runtime.Components.RegisterAssembly(GameAssembly.Assembly);
        var scene = world.Runtime.Scenes.Load("characters-sandbox");
        var input = world.Host.Input;
        Assert.Empty(world.Sink.Errors);

        world.Host.RunFrames(30);
        var lia = scene.GetComponentsInScene<Character>().Single(c => c.NameFromEnum == EntityManagement_Characters.CharactersNameEnum.Lia);
        var bruno = scene.GetComponentsInScene<Character>().Single(c => c.NameFromEnum == EntityManagement_Characters.CharactersNameEnum.Bruno);
        var dust = lia.Owner.GetComponentInChildren<ParticleSystem>()!;
        var start = lia.Transform.Position;
        Assert.True(lia.IsGrounded);
        Assert.Equal(0f, start.Y, 4);
        Assert.Equal(States.Character_Idle, lia.CurState);
        Assert.Contains(lia.GetCurrentRigAnim()?.Name, new[] { "idle", "idle-look" });

        input.KeysHeld.Add(Key.Right);
        world.Host.RunFrames(30);
        Assert.Equal(States.Character_Move, lia.CurState);
        Assert.Equal("walk", lia.GetCurrentRigAnim()?.Name);
        Assert.True(lia.Transform.Position.X > start.X + 1f);
        Assert.False(dust.IsPlaying);

        input.KeysHeld.Add(Key.LeftShift);
        world.Host.RunFrames(10);
        Assert.Equal("run", lia.GetCurrentRigAnim()?.Name);
        Assert.True(dust.IsPlaying);

        input.KeysHeld.Clear();
        world.Host.RunFrames(5);
        // Five frames let the stop settle before the position is read. The next twenty must then
        // leave X exactly equal, with no tolerance for drift.
        var stopped = lia.Transform.Position.X;
        world.Host.RunFrames(20);
        Assert.Equal(States.Character_Idle, lia.CurState);
        Assert.Equal(stopped, lia.Transform.Position.X);
        Assert.False(dust.IsPlaying);

        input.PointerPosition = new System.Numerics.Vector2(100f, 360f);
        input.ButtonsHeld[0] = true;
        world.Host.RunFrames(20);
        Assert.True(lia.Transform.Position.X < stopped);
        Assert.True(lia.SkeletonAnim!.FlipX);
        input.ButtonsHeld[0] = false;

        // Bruno is checked last, after all the keys and pointer input, so these lines also show
        // that Lia's controls left him idle on the ground.
        Assert.Equal(States.Character_Idle, bruno.CurState);
        Assert.Equal("Hat", bruno.GetCurSuperState());
        Assert.NotNull(bruno.SkeletonAnim!.Skeleton.GetSlotAttachment("hat"));
        Assert.Equal(0f, bruno.Transform.Position.Y, 4);
    }
}
