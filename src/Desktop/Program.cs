using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Desktop;

public static class Program
{
    /// <summary>When Main began, so --stats can tell the runtime's own start from the game's.</summary>
    internal static long MainBegan;

    public static int Main(string[] args)
    {
        MainBegan = System.Diagnostics.Stopwatch.GetTimestamp();
        TerminalWriter.Install();
        // A start from the desktop names nothing: the parser, a good part of a start, has nothing to read.
        if (args.Length == 0)
            return Start(CommandLine.Defaults);
        var root = CommandLine.Build(Start);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            // The problem in one line each; the whole help after it would bury it.
            foreach (var error in parse.Errors)
                Console.Error.WriteLine(error.Message);
            return ExitCodes.BadCommandLine;
        }
        return parse.Invoke();
    }

    private static int Start(DesktopOptions options)
    {
        // Debug lines are not even made below the debug level.
        var log = new Log { Level = options.LogLevel };
        var file = OpenLogFile(options);
        log.Sink = entry =>
        {
            if (entry.Level < options.LogLevel)
                return;
            Log.WriteToConsole(entry);
            file?.Write(entry);
        };
        // A fault on another thread ends the process too: it is written down first, and the exit code says so.
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Environment.Exit(Fault(e.ExceptionObject as Exception, file));
        try
        {
            if (file == null)
                log.Warning("No log file is written this run: the logs folder cannot be made.");
            else
                file.Write(new LogEntry(LogLevel.Info, $"Nightlens {BuildVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}"));
            var content = ContentLocator.Find(Environment.GetEnvironmentVariable(ContentLocator.Variable), AppContext.BaseDirectory);
            if (options.ListComponents)
            {
                // The same types and binder the scenes are read with.
                using var world = new World(new WorldOptions { Log = log, ContentRoot = content, ComponentAssemblies = GameAssemblies.All });
                Console.Out.Write(Engine.Scenes.ComponentCatalog.Text(world));
                return ExitCodes.Ok;
            }
            if (options.WriteIcons != null)
            {
                using var world = new World(new WorldOptions { Log = log, ContentRoot = content });
                Platform.AppIcon.Write(world, options.WriteIcons);
                return ExitCodes.Ok;
            }
            return new DesktopGame(options, content, log).Run();
        }
        catch (StartupException ex)
        {
            log.Error(ex.Message);
            return ex.ExitCode;
        }
        catch (Exception ex)
        {
            return Fault(ex, file);
        }
        finally
        {
            file?.Dispose();
        }
    }

    private static LogFile? OpenLogFile(DesktopOptions options)
    {
        var folder = LogFile.FolderFor(Engine.Prefs.DataFolder.Resolve(options.DataDir), options.DataFolderChosen, Environment.GetEnvironmentVariable);
        try
        {
            return LogFile.Open(folder, DateTime.Now);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>An unexpected fault: its stack goes to the log file, and the terminal gets one line naming the file.</summary>
    private static int Fault(Exception? ex, LogFile? file)
    {
        string what = ex?.GetType().Name ?? "unknown fault";
        if (file == null)
        {
            Console.Error.WriteLine($"error: Nightlens stopped on an unexpected fault: {ex}");
            return ExitCodes.CannotStart;
        }
        file.Write(new LogEntry(LogLevel.Error, $"Nightlens stopped on an unexpected fault: {ex}"));
        Console.Error.WriteLine($"error: Nightlens stopped on an unexpected fault ({what}); the details are in {file.Path}");
        return ExitCodes.CannotStart;
    }
}
