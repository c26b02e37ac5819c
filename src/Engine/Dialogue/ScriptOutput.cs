using Sipario.Engine.Logging;

namespace Sipario.Engine.Dialogue;

/// <summary>
/// Where a dialogue script's <c>print</c> goes: debug lines of the log, at most
/// <see cref="LineLimit"/> lines and <see cref="CharacterLimit"/> characters per conversation
/// (a script printing in a loop would otherwise fill the disk). The first line over the limit
/// is replaced by one warning; the rest of the conversation prints nothing. Each new
/// conversation starts with the whole allowance again.
/// </summary>
public sealed class ScriptOutput
{
    public const int LineLimit = 200;

    public const int CharacterLimit = 20_000;

    /// <summary>Longer lines are cut to this length, so one line cannot take the whole allowance.</summary>
    public const int LineLengthLimit = 1_000;

    private readonly Log log;
    private int lines;
    private int characters;
    private bool warned;

    public ScriptOutput(Log log) => this.log = log;

    /// <summary>Called as each conversation starts.</summary>
    public void Reset()
    {
        lines = 0;
        characters = 0;
        warned = false;
    }

    public void Print(string? text)
    {
        text ??= string.Empty;
        if (text.Length > LineLengthLimit)
        {
            text = string.Concat(text.AsSpan(0, LineLengthLimit), "…");
        }

        if (lines >= LineLimit || characters + text.Length > CharacterLimit)
        {
            if (!warned)
            {
                warned = true;
                log.Warning($"Dialogue script: more output than {LineLimit} lines or {CharacterLimit} characters in one conversation; the rest of it is not logged.");
            }

            return;
        }

        lines++;
        characters += text.Length;
        log.Debug("Dialogue script: " + text);
    }
}
