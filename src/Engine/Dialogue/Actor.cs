namespace Sipario.Engine.Dialogue;

/// <summary>Someone who speaks in conversations.</summary>
public sealed class Actor
{
    public int Id { get; set; }

    /// <summary>Name used by code and scripts to find the actor; never shown.</summary>
    public string Name { get; set; } = "";

    /// <summary>Name shown to the player; empty falls back to <see cref="Name"/>.</summary>
    public LocalizedText DisplayName { get; set; } = new();

    /// <summary>Lines of player actors become response menus. The game changes this at run time.</summary>
    public bool IsPlayer { get; set; }

    /// <summary>Content path of the portrait image; empty when none.</summary>
    public string Portrait { get; set; } = "";

    /// <summary>
    /// The name shown for the actor: the name for the language, else the default one, else the
    /// actor's own name. A name written out per language and left empty in every one of them is
    /// a voice without a name (the narrator): it shows no name at all.
    /// </summary>
    public string GetDisplayName(string? language)
    {
        if (DisplayName.Translations.Count > 0 && DisplayName.IsEmpty)
        {
            return "";
        }

        var shown = DisplayName.Get(language);
        return shown.Length > 0 ? shown : Name;
    }
}
