namespace Sipario.Game;

/// <summary>The AI controller an entity may carry on its object; it drives the entity's walks.</summary>
public interface IEntityAiController
{
    bool Enabled { get; set; }

    void Init(Entity entity);

    /// <summary>Stops the command the entity is carrying out.</summary>
    void Abort();
}

/// <summary>The pop-up icons and barks an entity may carry among its children.</summary>
public interface IEntityPopUpManagement
{
    void Init();

    void SetPopupIcon(int iconIndex, float lifeDuration = -1f, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true);

    void HidePopupIcons(bool skipAnims);

    void SetBark(string conversationName, int dialogueEntryId, float duration, bool restartIfPlaying = true, bool hideOnClick = true, EventHandler? clickCallback = null, bool showAlso = true);

    void HideBark(bool skipAnims);

    /// <summary>Whether the manager has an icon pop-up (with the bark flag: a bark pop-up) that a click could reach.</summary>
    bool Has(bool bark);
}
