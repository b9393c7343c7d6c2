namespace Nightlens.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Each world owns one, so headless runs never share output;
/// replace <see cref="Sink"/> to capture or redirect entries.
/// </summary>
public sealed class Log
{
    /// <summary>Where entries go; the default writes to standard error.</summary>
    public Action<LogEntry> Sink { get; set; } = WriteToConsole;

    public void Info(string message) => Sink(new LogEntry(LogLevel.Info, message));
    public void Warning(string message) => Sink(new LogEntry(LogLevel.Warning, message));
    public void Error(string message) => Sink(new LogEntry(LogLevel.Error, message));

    public static void WriteToConsole(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        // Messages carry text from files and servers: no escape sequence reaches the terminal.
        Console.Error.WriteLine(prefix + Platform.LogText.ForTerminal(entry.Message));
    }

    /// <summary>A log that keeps every entry in the returned list; tests read it.</summary>
    public static (Log Log, List<LogEntry> Entries) Capturing()
    {
        var entries = new List<LogEntry>();
        var log = new Log { Sink = entries.Add };
        return (log, entries);
    }
}
