using Sipario.Engine.Content;
using Sipario.Engine.Hosting;
using Sipario.Engine.Logging;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game.Tools.ContentCheck;

/// <summary>
/// Every template file builds on its own, without content errors: its components, settings,
/// relative references and the templates it uses. Scenes check the instances they make; this
/// catches a template before any scene uses it.
/// </summary>
public sealed class TemplateContentCheck
{
    public ContentCheckReport Run(string contentRoot)
    {
        var files = TemplateNames(contentRoot);
        var messages = new List<string>();
        foreach (var name in files)
        {
            var log = new Log();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var host = new HeadlessHost(contentRoot, log: log);
            GameAssembly.Install(host.Runtime);
            host.Runtime.Scenes.LoadTemplate(name);
            messages.AddRange(sink.Errors.Where(e => e.Contains(TemplateExpander.TemplatePath(name), StringComparison.Ordinal)));
        }

        return new ContentCheckReport(messages.Distinct().ToList(), files.Count);
    }

    /// <summary>Template names ("anchors/door") of the files under templates/, sorted.</summary>
    public static List<string> TemplateNames(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, "templates");
        if (!Directory.Exists(folder))
        {
            return new List<string>();
        }

        var names = Directory.GetFiles(folder, "*.template.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/')[..^".template.json".Length])
            .ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
