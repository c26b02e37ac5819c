using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Every character of the loaded act by name, and the current main character (the one the
/// player controls). Announces main-character changes and teleports of the main character.
/// </summary>
public sealed class EntityManagement_Characters : ICharacterRegistry
{
    private readonly List<Character> characters = new();
    private readonly List<EventHandler<EventArgs_MainCharChanged>> mainCharChanged = new();
    private readonly List<EventHandler<EventArgs_MainCharChanged>> mainCharTeleported = new();
    private Character? currentMainCharacter;

    /// <summary>Character identifiers, stored in scenes and scripts: the numbers never change.</summary>
    public enum CharactersNameEnum
    {
        none = 0,
        CURRENT = 1,
        Lia = 2,
        Bruno = 3,
        Marta = 10,
        Teo = 11,
        Pina = 12,
        Dario = 13,
        Nadia = 14,
        Mamma = 15,
        Ugo = 16,
        Giulia = 17,
        Sandro = 18,
        Elena = 19,
        Piero = 20,
        Rosa = 21,
        Franco = 22,
        Irene = 23,
        Matteo = 24,
        Carla = 25,
        Luca = 26,
        Stella = 27,
    }

    /// <summary>Template copied under every character at its initialisation.</summary>
    public SceneObject? Prefab_PopUpManager { get; set; }

    /// <summary>
    /// The sorting order a character gets when it becomes the main character. Acts whose people
    /// are drawn at orders above 1 give a higher one, or the player's character is drawn behind
    /// everyone (and behind counters meant to be in front of the people behind them).
    /// </summary>
    public int MainCharacterLayerOrder { get; set; } = 1;

    public IReadOnlyList<Character> Characters => characters;

    public Character? CurrentMainCharacter => currentMainCharacter.IsLive() ? currentMainCharacter : null;

    IZoneEntity? ICharacterRegistry.CurrentMainCharacter => CurrentMainCharacter;

    public void Init()
    {
        var main = Main.Instance;
        if (main is null)
        {
            return;
        }

        main.LoadManager?.AddListener_LevelSceneLoaded(OnLevelSceneLoaded);
        main.GameManager?.LevelManager.AddListener_LevelIsStarting(static (_, _) => { });
        main.GameManager?.LevelManager.AddListener_ZoneIsStarting(static (_, _) => { });
    }

    /// <summary><c>none</c> gives none, <c>CURRENT</c> the main character, any other value the first character of that name.</summary>
    public Character? GetCharacter(CharactersNameEnum nameEnum)
    {
        switch (nameEnum)
        {
            case CharactersNameEnum.none:
                return null;
            case CharactersNameEnum.CURRENT:
                return CurrentMainCharacter;
        }

        foreach (var character in characters)
        {
            if (character.IsLive() && character.NameFromEnum == nameEnum)
            {
                return character;
            }
        }

        return null;
    }

    IZoneEntity? ICharacterRegistry.GetCharacter(int nameEnum) => GetCharacter((CharactersNameEnum)nameEnum);

    public void SetMainCharacter(CharactersNameEnum nameEnum, bool hidePrevious, float blendTime = 0f)
    {
        var character = GetCharacter(nameEnum);
        if (character is null)
        {
            // The previous main character stays; content asking for someone absent is told once per call.
            if (nameEnum > CharactersNameEnum.CURRENT)
            {
                Main.Instance?.Runtime.Log.Warning($"Main character {nameEnum} asked for, but no character of that name is in the act; the main character stays as it was.");
            }

            return;
        }

        if (character != CurrentMainCharacter)
        {
            if (hidePrevious && CurrentMainCharacter is { } previous)
            {
                previous.Owner.SetActive(false);
            }

            character.Owner.SetActive(true);
            currentMainCharacter = character;
            character.Runtime.Log.Debug("SET MAIN CHARACTER: " + character.Owner.Name + " blend: " + blendTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Raise(mainCharChanged, new EventArgs_MainCharChanged(blendTime));
        }

        character.RendererLayerOrderID = MainCharacterLayerOrder;
    }

    void ICharacterRegistry.SetMainCharacter(int nameEnum, bool hidePrevious, float blendTime) => SetMainCharacter((CharactersNameEnum)nameEnum, hidePrevious, blendTime);

    public void SetCharacterActiveState(Character? ch, bool active)
    {
        if (ch.IsLive())
        {
            ch.Owner.SetActive(active);
        }
    }

    /// <summary>Copies the pop-up template under the entity, keeping the template's local placement.</summary>
    public void AddPopUpManager(Entity entity)
    {
        if (!Prefab_PopUpManager.IsLive())
        {
            return;
        }

        var copy = entity.Runtime.Instantiate(Prefab_PopUpManager);
        var local = Prefab_PopUpManager.Transform;
        copy.Transform.SetParent(entity.Transform, keepWorldPosition: false);
        copy.Transform.LocalPosition = local.LocalPosition;
        copy.Transform.LocalRotation = local.LocalRotation;
        copy.Transform.LocalScale = local.LocalScale;
    }

    /// <summary>Raises the teleport event (with no arguments object) when the entity is the main character.</summary>
    public void CharacterHasBeenTeleported(Entity entity)
    {
        if (entity is not null && ReferenceEquals(entity, CurrentMainCharacter))
        {
            Raise(mainCharTeleported, null);
        }
    }

    public void AddListener_CurMainCharacterChanged(EventHandler<EventArgs_MainCharChanged> handler) => mainCharChanged.Add(handler);

    public void AddListener_CurMainCharacterTeleported(EventHandler<EventArgs_MainCharChanged> handler) => mainCharTeleported.Add(handler);

    /// <summary>Replaces the list by every character under the root, in hierarchy order, and initialises each with its zone.</summary>
    public void CollectCharacters(SceneObject? root)
    {
        if (!root.IsLive())
        {
            characters.Clear();
            return;
        }

        Register(root.GetComponentsInChildren<Character>());
    }

    /// <summary>Replaces the list by the given characters, in order, and initialises each with the nearest zone above it.</summary>
    public void Register(IEnumerable<Character> found)
    {
        characters.Clear();
        characters.AddRange(found.Where(static c => c.IsLive()));
        foreach (var character in characters)
        {
            character.LinkedRegistry = this;
            character.Init(character.Owner.GetComponentInParent<Zone>());
        }
    }

    private void OnLevelSceneLoaded(object? sender, EventArgs args) =>
        CollectCharacters(Main.Instance?.GameManager?.LevelManager.CurLevel?.Owner);

    private void Raise(List<EventHandler<EventArgs_MainCharChanged>> handlers, EventArgs_MainCharChanged? args)
    {
        foreach (var handler in handlers.ToArray())
        {
            handler(this, args!);
        }
    }

    /// <summary>A new main character, with the camera's blend time in seconds.</summary>
    public sealed class EventArgs_MainCharChanged : EventArgs
    {
        public EventArgs_MainCharChanged(float blendTime) => BlendTime = blendTime;

        public float BlendTime { get; }
    }
}
