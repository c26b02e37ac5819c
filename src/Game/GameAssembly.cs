namespace Sipario.Game;

/// <summary>Marks the game assembly so hosts can register its components by type.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
