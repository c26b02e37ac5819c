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
    void Init(Entity entity);

    void SetPopupIcon(int iconIndex, bool blocking, Action? clicked);

    void HidePopupIcons(bool skipAnims);

    void SetBark(string text, float duration);

    void HideBarks(bool skipAnims);
}
