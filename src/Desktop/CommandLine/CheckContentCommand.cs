/*
 * Defines the check-content command, whose action picks a folder, runs the content check and turns
 * its report into console text and an exit code. Problems go to the error writer and the summary
 * to the output writer, both taken from the invocation's configuration so that a caller can
 * redirect them.
 */
using System.CommandLine;
using Sipario.Engine.Content;
using Sipario.Game.Tools.ContentCheck;

namespace Sipario.Desktop.CommandLine;

/// <summary>`sipario check-content`: checks every scene, dialogue database and timeline, without a window.</summary>
internal static class CheckContentCommand
{
    public static Command Create()
    {
        var content = new Option<string?>("--content") { Description = "Content folder to check instead of the one found beside the program", HelpName = "DIR" };
        var command = new Command("check-content", "Check every scene, dialogue database and timeline of the content folder") { content };
        command.SetAction(result =>
        {
            var error = result.InvocationConfiguration.Error;
            // An explicit folder wins; the search runs only when the option gives no value.
            var root = result.GetValue(content) ?? ContentLocator.Find();
            // A null root means nothing was found, a missing directory means a wrong path; both
            // end as a usage error before the check starts.
            if (root is null || !Directory.Exists(root))
            {
                error.WriteLine(root is null ? "No content folder was found; pass --content DIR." : $"Content folder '{root}' does not exist.");
                return DesktopCommandLine.UsageError;
            }

            var report = new GameContentCheck().Run(Path.GetFullPath(root));
            foreach (var message in report.Messages)
            {
                error.WriteLine(message);
            }

            var summary = report.Messages.Count == 0 ? "no problems" : $"{report.Messages.Count} problem(s)";
            result.InvocationConfiguration.Output.WriteLine($"Checked {report.CheckedFiles} file(s): {summary}.");
            return report.ExitCode;
        });
        return command;
    }
}
