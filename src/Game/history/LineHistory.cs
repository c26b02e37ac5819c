using Sipario.Engine;
using Sipario.Engine.Dialogue;

namespace Sipario.Game;

/// <summary>One line of the history as it reads now: who said it, their portrait, and the line, in the current language.</summary>
public sealed record HistoryLine(string SpeakerName, string PortraitPath, string Text, bool IsPlayerLine);

/// <summary>
/// The lines said in this act so far, in order, for the history panel. It keeps references to the
/// entries (conversation id and entry id), never their texts: rendering reads them again, so the
/// history follows a change of language and a writer's reloaded database. Emptied when an act starts.
/// </summary>
public sealed class LineHistory
{
    /// <summary>Lines kept at most; the oldest go first. An act says a few hundred.</summary>
    public const int MaxLines = 2000;

    /// <summary>Portrait of speakers whose actor names none, as the speech box finds them.</summary>
    public const string DefaultPortraitPattern = "art/dialogue/portrait-{0}.png";

    private readonly DialogueRunner runner;
    private readonly List<EntryLink> lines = new();

    private LineHistory(DialogueRunner runner)
    {
        this.runner = runner;
        runner.LineSaid += Record;
    }

    /// <summary>Counts every change, so a panel on show knows when to render again.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<EntryLink> Entries => lines;

    public static LineHistory Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new LineHistory(DialogueRunner.Of(r)));

    public void Clear()
    {
        lines.Clear();
        Version++;
    }

    /// <summary>The lines in the runner's current language; an entry the database no longer holds is left out.</summary>
    public List<HistoryLine> Render(string portraitPattern = DefaultPortraitPattern)
    {
        var rendered = new List<HistoryLine>(lines.Count);
        foreach (var link in lines)
        {
            if (runner.Database.FindEntry(link) is not { } entry)
            {
                continue;
            }

            var speaker = runner.Database.FindActor(entry.SpeakerId);
            var portrait = speaker is null ? string.Empty
                : speaker.Portrait.Length > 0 ? speaker.Portrait
                : portraitPattern.Replace("{0}", speaker.Name.ToLowerInvariant(), StringComparison.Ordinal);
            var text = runner.GetText(entry).Replace("\\n", "\n", StringComparison.Ordinal);
            rendered.Add(new HistoryLine(runner.GetDisplayName(speaker), portrait, text, speaker?.IsPlayer ?? false));
        }

        return rendered;
    }

    private void Record(DialogueEntry entry)
    {
        if (lines.Count >= MaxLines)
        {
            lines.RemoveAt(0);
        }

        lines.Add(new EntryLink(entry.ConversationId, entry.Id));
        Version++;
    }
}
