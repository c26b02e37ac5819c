/*
 * Builds the `convert` command with one subcommand for each direction of the conversion. Create
 * only declares the arguments and wires the actions; no script or database is touched until the
 * parsed command line is invoked. The chosen action then makes a ConversationTextTool for the
 * working folder, runs it and hands the outcome to Report, which prints its messages and returns
 * its exit code.
 */
using System.CommandLine;
using Sipario.Game.Tools.ConversationText;

namespace Sipario.Desktop.CommandLine;

/// <summary>
/// `sipario convert`: the writers' converter between conversation scripts and the dialogue
/// database, without a window. Relative paths are taken from the current folder; absolute paths and
/// paths outside it are the writer's to give.
/// </summary>
internal static class ConvertCommand
{
    /// <summary>
    /// The folder is passed as a function and called inside the actions, so it is looked up when a
    /// conversion runs and not while the command tree is being built.
    /// </summary>
    public static Command Create(Func<string> workingFolder)
    {
        var scripts = new Argument<string[]>("scripts") { Description = "Conversation scripts (.txt) to read", Arity = ArgumentArity.OneOrMore };
        var databaseOutput = new Option<string>("--output", "-o") { Description = "Dialogue database to write (.json)", HelpName = "FILE", Required = true };
        var aliases = new Option<string?>("--aliases") { Description = "Short actor names used in the scripts (.json)", HelpName = "FILE" };
        var translations = new Option<string[]>("--translation") { Description = "Translated lines to merge in (.json); may be repeated", HelpName = "FILE" };
        var toDatabase = new Command("to-database", "Turn conversation scripts into one dialogue database")
        {
            scripts, databaseOutput, aliases, translations,
        };
        // The parser rejects a line without scripts or --output before this action runs, so the
        // required reads have values; --aliases may still arrive as null.
        toDatabase.SetAction(result => Report(
            result,
            new ConversationTextTool(workingFolder()).ScriptToDatabase(
                result.GetRequiredValue(scripts), result.GetRequiredValue(databaseOutput), result.GetValue(aliases), result.GetValue(translations))));

        var database = new Argument<string>("database") { Description = "Dialogue database to read (.json)" };
        var scriptOutput = new Option<string>("--output", "-o") { Description = "Conversation script to write (.txt)", HelpName = "FILE", Required = true };
        var toScript = new Command("to-script", "Write the conversations of a dialogue database as one script")
        {
            database, scriptOutput,
        };
        toScript.SetAction(result => Report(
            result,
            new ConversationTextTool(workingFolder()).DatabaseToScript(result.GetRequiredValue(database), result.GetRequiredValue(scriptOutput))));

        return new Command("convert", "Convert between conversation scripts and the dialogue database") { toDatabase, toScript };
    }

    private static int Report(ParseResult result, ToolResult outcome)
    {
        // All messages of one outcome go to a single writer, chosen by the exit code. Both writers
        // come from the invocation, so they are the ones handed to DesktopCommandLine.Run.
        var writer = outcome.ExitCode == ToolResult.Success ? result.InvocationConfiguration.Output : result.InvocationConfiguration.Error;
        foreach (var message in outcome.Messages)
        {
            writer.WriteLine(message);
        }

        return outcome.ExitCode;
    }
}
