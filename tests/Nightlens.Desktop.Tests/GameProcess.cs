/*
 * Starts the built game for the window tests and collects its exit code and output. The two
 * attributes replace Fact and Theory and skip a test when no virtual display is available, while
 * GameProcess.Run launches the game through the dotnet host and waits for it within a time limit.
 * WindowCollection keeps the test classes that share its name from running in parallel.
 */
using System.Diagnostics;

namespace Nightlens.Desktop.Tests;

/// <summary>Skipped, saying why, where no virtual display can be made for the real window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so xUnit reports the reason and does not run
    /// the test body.
    /// </summary>
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Executable == null)
            Skip = VirtualDisplay.Missing;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Executable == null)
            Skip = VirtualDisplay.Missing;
    }
}

/// <summary>
/// Holds the whole text of both streams, and exists only for a run that ended by itself; a timeout
/// throws instead.
/// </summary>
public sealed record GameRun(int ExitCode, string Output, string Errors);

/// <summary>Starts the built game as a child process, on the tests' Xvfb display when asked, with a time limit.</summary>
public static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Nightlens.Desktop.dll");

    public static GameRun Run(IEnumerable<string> args, bool underXvfb = true, IDictionary<string, string?>? environment = null, int timeoutSeconds = 60) =>
        Run(args, underXvfb, environment, timeoutSeconds, whileRunning: null);

    /// <summary>Runs the game and calls <paramref name="whileRunning"/> with its process once it has started.</summary>
    public static GameRun Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? environment, int timeoutSeconds, Action<Process>? whileRunning)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.FileName = DotnetHost();
        psi.ArgumentList.Add(GameDll);
        if (underXvfb)
            psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Applied after DISPLAY, so a caller's entry wins over it. A null value removes a variable
        // that the child would otherwise inherit from the test process.
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, before the wait. If one were left unread, its pipe
        // could fill up and block the game until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Called on this thread before the wait begins, so the time it takes is not counted in the
        // limit.
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Ends child processes too. Once they are gone the error stream closes, which lets
            // stderr.Result return for the message.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s; output so far: {stderr.Result}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Prefers the dotnet host that runs the tests themselves, so the game gets the same
    /// installation. If the tests run in another executable, PATH is searched, and the bare name is
    /// the last resort.
    /// </summary>
    private static string DotnetHost() => Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet"
        ? host
        : FindOnPath("dotnet") ?? "dotnet";

    /// <summary>
    /// Returns the first match in PATH order, or null. The name is used as given, with no extension
    /// added, and empty entries are passed over because they would otherwise look in the current
    /// directory.
    /// </summary>
    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var file = Path.Combine(dir, name);
            if (File.Exists(file))
                return file;
        }
        return null;
    }
}

/// <summary>Window tests run one at a time: each starts its own X server.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant, because attribute arguments must be known at compile time.
    /// </summary>
    public const string Name = "Window";
}
