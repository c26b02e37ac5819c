/*
 * Runs the content checks one after another over a folder and joins their messages into one
 * report. Scenes and dialogue databases are checked here, each with its own capturing log whose
 * errors become messages; images, fonts, timelines, references and templates are left to other
 * checks, which return their own messages. Each step reads the folder by itself, so no loaded
 * state passes between them.
 */
using Sipario.Engine.Dialogue;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// The writers' check of a whole content folder, without a window: every scene loads and runs a
/// few frames without content errors, every dialogue database reads and holds together, every
/// image decodes and every font is whole, and every timeline calls what exists with arguments
/// that decode. One line per problem.
/// </summary>
public sealed class GameContentCheck
{
    private const int FramesPerScene = 3;

    public ContentCheckReport Run(string contentRoot)
    {
        var messages = new List<string>();
        var checkedFiles = 0;

        foreach (var scene in ListScenes(contentRoot))
        {
            checkedFiles++;
            messages.AddRange(CheckScene(contentRoot, scene));
        }

        foreach (var file in DialogueFiles(contentRoot))
        {
            checkedFiles++;
            messages.AddRange(CheckDatabase(contentRoot, file));
        }

        var (fileMessages, files) = ImageAndFontCheck.Run(contentRoot);
        checkedFiles += files;
        messages.AddRange(fileMessages);

        var timelines = new TimelineContentCheck().Run(contentRoot);
        checkedFiles += timelines.CheckedFiles;
        messages.AddRange(timelines.Messages);
        // Only the messages are taken: this check reports a file count of 0, so nothing is added
        // to checkedFiles.
        messages.AddRange(new ContentReferenceCheck().Run(contentRoot).Messages);
        var templates = new TemplateContentCheck().Run(contentRoot);
        checkedFiles += templates.CheckedFiles;
        messages.AddRange(templates.Messages);
        // Distinct drops lines that several checks report word for word; the file count is
        // unaffected.
        return new ContentCheckReport(messages.Distinct().ToList(), checkedFiles);
    }

    private static IReadOnlyList<string> ListScenes(string contentRoot) =>
        new Engine.Content.ContentStore(contentRoot, new Log()).ListScenes();

    /// <summary>
    /// Each scene gets a new host and log, so errors are credited to the right scene.
    /// </summary>
    private static IEnumerable<string> CheckScene(string contentRoot, string scene)
    {
        var (log, sink) = CapturingLog();
        var host = new HeadlessHost(contentRoot, log: log);
        GameAssembly.Install(host.Runtime);
        try
        {
            // The frames run after loading so that errors logged while the scene is running are
            // captured too. The arrangement check returns nothing used here; its findings can
            // reach the report only through the log or an exception.
            var loaded = host.Runtime.Scenes.Load(scene);
            host.RunFrames(FramesPerScene);
            ArrangementContentCheck.Run(loaded);
        }
        catch (Exception ex)
        {
            // An exception becomes this single line, replacing errors logged before it, and the
            // remaining scenes are still checked. Creating the host and installing the game lie
            // outside the try, so a failure there ends the whole run.
            return new[] { $"scenes/{scene}.scene.json: the scene failed while running: {ex.Message}" };
        }

        return sink.Errors.Select(message => $"scenes/{scene}.scene.json: {message}");
    }

    private static IEnumerable<string> CheckDatabase(string contentRoot, string file)
    {
        var (log, sink) = CapturingLog();
        var shown = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        var database = DialogueDatabaseFile.Load(file, log);
        // Load must come first, as it fills the sink read here. Its errors are passed on as
        // logged, while structural problems get the file's relative path in front.
        return sink.Errors.Concat(DialogueDatabaseCheck.Check(database).Select(problem => $"{shown}: {problem}"));
    }

    /// <summary>
    /// Yields full paths in ordinal order, which keeps the report's order stable; a missing
    /// dialogue folder gives no files.
    /// </summary>
    private static IEnumerable<string> DialogueFiles(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "dialogue");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.db.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();
    }

    /// <summary>
    /// The sink is attached before the log is handed out, so it receives messages from the first
    /// one on.
    /// </summary>
    private static (Log Log, MemoryLogSink Sink) CapturingLog()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (log, sink);
    }
}
