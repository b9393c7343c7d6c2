namespace Nightlens.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Each world owns one, so headless runs never share output;
/// replace <see cref="Sink"/> to capture or redirect entries.
/// </summary>
public sealed class Log
{
    /// <summary>Where entries go; the default writes to standard error.</summary>
    public Action<LogEntry> Sink { get; set; } = WriteToConsole;

    /// <summary>Entries below this level are dropped before they reach the sink; debug lines are off in normal play.</summary>
    public LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Detail for whoever is tracing a problem; only passed on when <see cref="Level"/> is <see cref="LogLevel.Debug"/>.</summary>
    public void Debug(string message)
    {
        if (Level <= LogLevel.Debug)
            Sink(new LogEntry(LogLevel.Debug, message));
    }

    public void Info(string message) => Sink(new LogEntry(LogLevel.Info, message));
    public void Warning(string message) => Sink(new LogEntry(LogLevel.Warning, message));
    public void Error(string message) => Sink(new LogEntry(LogLevel.Error, message));

    public static void WriteToConsole(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            LogLevel.Debug => "debug: ",
            _ => "",
        };
        // Messages carry text from files and servers: no escape sequence reaches the terminal.
        Console.Error.WriteLine(prefix + Platform.LogText.ForTerminal(entry.Message));
    }

    /// <summary>A log that keeps every entry in the returned list; tests read it.</summary>
    public static (Log Log, List<LogEntry> Entries) Capturing()
    {
        var entries = new List<LogEntry>();
        var log = new Log { Sink = entries.Add, Level = LogLevel.Debug };
        return (log, entries);
    }
}
