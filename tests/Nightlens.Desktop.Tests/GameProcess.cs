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

/// <summary>A window theory that needs <see cref="GameProcess.SmallDisk"/>: skipped, with the reason, where no small disk can be made.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (VirtualDisplay.Executable == null)
            Skip = VirtualDisplay.Missing;
        else if (!GameProcess.SmallDisksAvailable)
            Skip = "No small disk can be made here (it needs Linux, unshare and user namespaces), so the read-only and full disk cases are not run.";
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
    /// <param name="launcher">A command the game is started through (its last argument is followed by the dotnet host, the game and its arguments).</param>
    public static GameRun Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string?>? environment, int timeoutSeconds, Action<Process>? whileRunning,
        IReadOnlyList<string>? launcher = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (launcher is { Count: > 0 })
        {
            psi.FileName = launcher[0];
            foreach (var a in launcher.Skip(1))
                psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(DotnetHost());
        }
        else
        {
            psi.FileName = DotnetHost();
        }
        psi.ArgumentList.Add(GameDll);
        if (underXvfb)
            psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s; output so far: {stderr.Result}");
        }
        p.WaitForExit();
        return new GameRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Whether <see cref="SmallDisk"/> can make a disk here: asked once a run.</summary>
    public static bool SmallDisksAvailable => SmallDiskProbe.Value;

    private static readonly Lazy<bool> SmallDiskProbe = new(() =>
    {
        if (!OperatingSystem.IsLinux() || FindOnPath("unshare") is not { } unshare)
            return false;
        using var probe = Process.Start(new ProcessStartInfo(unshare, ["--user", "--map-root-user", "--mount", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
        probe.WaitForExit();
        return probe.ExitCode == 0;
    });

    /// <summary>
    /// A launcher that runs the game with a small file system of its own mounted on <paramref name="folder"/>: read-only,
    /// or with room for <paramref name="kilobytes"/> only. It needs user namespaces (unprivileged on most Linux
    /// systems; null where they are not to be had), and a root account cannot write to it either.
    /// </summary>
    public static IReadOnlyList<string>? SmallDisk(string folder, int kilobytes, bool readOnly)
    {
        if (!SmallDisksAvailable || FindOnPath("unshare") is not { } unshare)
            return null;
        string size = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"size={kilobytes}k");
        string script = "mount -t tmpfs -o " + size + " none \"$0\" && " + (readOnly ? "mount -o remount,ro \"$0\" && " : "") + "exec \"$@\"";
        return [unshare, "--user", "--map-root-user", "--mount", "sh", "-c", script, folder];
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
