namespace Sipario.Engine.Logging;

public enum LogLevel
{
    /// <summary>Details for developers; written only while <see cref="Log.WritesDebug"/> is on.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Something that receives finished log lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The platform log. Messages go to every sink; a sink that throws never stops the caller.
/// A log made in code keeps every line verbatim (markup such as colour tags included); a
/// player's run turns off <see cref="WritesDebug"/> and turns on <see cref="PlainText"/>, so
/// its log holds information, warnings and errors as plain sentences.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    /// <summary>False drops debug lines before they reach any sink.</summary>
    public bool WritesDebug { get; set; } = true;

    /// <summary>True removes rich-text markup from every line.</summary>
    public bool PlainText { get; set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>One line about bad content, naming the file and the object it concerns.</summary>
    public void ContentError(string file, string? objectPath, string problem) =>
        Error(objectPath is null or "" ? $"Content error in {file}: {problem}" : $"Content error in {file} at '{objectPath}': {problem}");

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Debug && !WritesDebug)
        {
            return;
        }

        if (PlainText && message.Contains('<'))
        {
            message = Text.RichTextMarkup.Strip(message);
        }

        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the game down with it.
            }
        }
    }
}
