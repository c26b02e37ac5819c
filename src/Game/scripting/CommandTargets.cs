using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// How commands find their targets: character names, scene objects stored in events and the
/// current level and zone. A missing object or component is a scene configuration error: the
/// command throws, and the event that called it logs the error with its file and clip.
/// </summary>
public static class CommandTargets
{
    /// <summary>The scene object an argument names: the object itself, or a component's object.</summary>
    public static SceneObject? ObjectOf(EngineObject? obj) => obj switch
    {
        SceneObject o when o.IsLive() => o,
        Component c when c.IsLive() => c.Owner,
        _ => null,
    };

    /// <summary>The component of type <typeparamref name="T"/> on the argument's object; throws when there is none.</summary>
    public static T Require<T>(EngineObject? obj, string command, string what)
        where T : class
    {
        if (obj is T direct && (direct is not EngineObject e || e.IsLive()))
        {
            return direct;
        }

        var owner = ObjectOf(obj);
        return owner?.GetComponent<T>() ?? throw Missing(owner, command, what);
    }

    /// <summary>The scene object of the argument; throws when there is none.</summary>
    public static SceneObject RequireObject(EngineObject? obj, string command, string what) =>
        ObjectOf(obj) ?? throw new InvalidOperationException($"{command}: no object given for the {what}");

    /// <summary><c>none</c> gives none, <c>CURRENT</c> the current main character, any other name the first registered character of that name.</summary>
    public static Character? Character(EntityManagement_Characters.CharactersNameEnum name) =>
        (Main.Instance?.GameManager?.EntityManager?.Characters?.GetCharacter((int)name) as Character) is { } c && c.IsLive() ? c : null;

    /// <summary>The character a name resolves to; throws when it resolves to none.</summary>
    public static Character RequireCharacter(EntityManagement_Characters.CharactersNameEnum name, string command) =>
        Character(name) ?? throw new InvalidOperationException($"{command}: no character '{name}'");

    public static Character? CurrentMainCharacter =>
        (Main.Instance?.GameManager?.EntityManager?.Characters?.CurrentMainCharacter as Character) is { } c && c.IsLive() ? c : null;

    public static Level? CurrentLevel => Main.Instance?.GameManager?.LevelManager.CurLevel;

    public static Zone? CurrentZone => CurrentLevel?.CurSection?.CurZone;

    /// <summary>The AI sequences.</summary>
    public static ICharacterWalks? Walks => Main.Instance?.GameManager?.AiManager switch
    {
        ICharacterWalks walks => walks,
        AIManagement ai => new AiSequenceWalks(ai),
        _ => null,
    };

    /// <summary>The anchor point (any kind) on the argument's object; throws when there is none.</summary>
    public static IAnchorPointDestination RequireAnchorPoint(EngineObject? obj, string command)
    {
        var owner = ObjectOf(obj);
        return owner?.GetComponent<IAnchorPointDestination>()
            ?? (owner?.GetComponent<AnchorPoint>() is { } anchor ? new AnchorPointTarget(anchor) : null)
            ?? throw Missing(owner, command, "anchor point");
    }

    /// <summary>The interactible anchor point on the argument's object; throws when there is none.</summary>
    public static IInteractibleAnchorPoint RequireInteractible(EngineObject? obj, string command)
    {
        var owner = ObjectOf(obj);
        return owner?.GetComponent<IInteractibleAnchorPoint>()
            ?? (owner?.GetComponent<AnchorPointInteractible>() is { } anchor ? new AnchorPointTarget(anchor) : null)
            ?? throw Missing(owner, command, "interactible anchor point");
    }

    private static InvalidOperationException Missing(SceneObject? owner, string command, string what) =>
        new(owner is null ? $"{command}: no object given for the {what}" : $"{command}: '{owner.Path}' has no {what}");
}
