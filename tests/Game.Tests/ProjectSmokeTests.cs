/*
 * Fails when the game assembly cannot be loaded, by resolving one type from it.
 */
namespace Sipario.Game.Tests;

public class ProjectSmokeTests
{
    [Fact]
    public void The_game_assembly_loads() => Assert.NotNull(typeof(Sipario.Game.GameAssembly).Assembly);
}
