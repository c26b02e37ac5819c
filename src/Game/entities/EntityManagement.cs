using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>Holder of the game-world entities; its one member is the character registry.</summary>
public sealed class EntityManagement : Component, IEntityManagement
{
    public EntityManagement_Characters Characters { get; set; } = new();

    ICharacterRegistry? IEntityManagement.Characters => Characters;

    /// <summary>The registry's <see cref="EntityManagement_Characters.MainCharacterLayerOrder"/>, as a scene sets it.</summary>
    public int MainCharacterLayerOrder
    {
        get => Characters.MainCharacterLayerOrder;
        set => Characters.MainCharacterLayerOrder = value;
    }

    /// <summary>The registry of the running game, when the game has one.</summary>
    public static EntityManagement_Characters? CurrentRegistry => Main.Instance?.GameManager?.EntityManager?.Characters as EntityManagement_Characters;

    public void Init() => Characters.Init();
}
