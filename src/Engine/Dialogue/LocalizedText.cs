namespace Sipario.Engine.Dialogue;

/// <summary>
/// A text written in the database's default language, with optional translations by language
/// code. A missing or empty translation falls back to the default text.
/// </summary>
public sealed class LocalizedText
{
    public LocalizedText()
    {
    }

    public LocalizedText(string defaultText) => Default = defaultText;

    public string Default { get; set; } = "";

    /// <summary>Translations by language code ("it").</summary>
    public Dictionary<string, string> Translations { get; } = new(StringComparer.OrdinalIgnoreCase);

    public bool IsEmpty => Default.Length == 0 && Translations.Values.All(t => t.Length == 0);

    /// <summary>The text for a language code; an empty or unknown code gives the default text.</summary>
    public string Get(string? language)
    {
        if (!string.IsNullOrEmpty(language) && Translations.TryGetValue(language, out var translated) && translated.Length > 0)
        {
            return translated;
        }

        return Default;
    }

    public void Set(string? language, string text)
    {
        if (string.IsNullOrEmpty(language))
        {
            Default = text;
        }
        else
        {
            Translations[language] = text;
        }
    }

    public override string ToString() => Default;
}
