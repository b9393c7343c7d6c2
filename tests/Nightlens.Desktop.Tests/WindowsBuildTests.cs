using System.Diagnostics;
using System.Globalization;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// Runs only where NIGHTLENS_WINDOWS_BUILD names a published win-x64 folder (CI publishes one); it then fails,
/// rather than skips, when Wine or Xvfb is missing, since the folder says the run was wanted.
/// </summary>
public sealed class WindowsBuildFactAttribute : TheoryAttribute
{
    public WindowsBuildFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(WindowsBuild.Folder))
            Skip = $"{WindowsBuild.Variable} names no published win-x64 folder, so the Windows build is not run under Wine.";
    }
}

/// <summary>The Windows build under Wine, on the tests' Xvfb display, in one Wine prefix kept for the whole run.</summary>
public static class WindowsBuild
{
    public const string Variable = "NIGHTLENS_WINDOWS_BUILD";

    public static string? Folder => Environment.GetEnvironmentVariable(Variable);

    private static readonly Lazy<string> Prefix = new(MakePrefix);

    public static string? Wine =>
        new[] { "/usr/lib/wine/wine64", GameProcess.FindOnPath("wine64"), GameProcess.FindOnPath("wine") }.FirstOrDefault(File.Exists);

    /// <summary>A Windows path for a file of this machine (Wine shows the root as drive Z:).</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    public static GameRun Run(IReadOnlyList<string> args, int timeoutSeconds = 120)
    {
        var wine = Wine ?? throw new InvalidOperationException($"{Variable} is set but Wine is not installed (Debian's wine64).");
        var exe = Path.Combine(Folder!, "Nightlens.Desktop.exe");
        Assert.True(File.Exists(exe), $"{exe} is missing: publish with dotnet publish src/Desktop -c Release -r win-x64");
        var psi = Start(wine, Prefix.Value, [exe, .. args]);
        // Wine's own helpers (the desktop window's process) may keep the pipes open after the game has gone,
        // so the output is collected line by line rather than read to its end.
        var output = new System.Text.StringBuilder();
        var errors = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the Windows build did not finish within {timeoutSeconds} s; output so far: {Text(errors)}");
        }
        Thread.Sleep(200);
        return new GameRun(p.ExitCode, Text(output), Text(errors));
    }

    private static string Text(System.Text.StringBuilder b)
    {
        lock (b)
            return b.ToString();
    }

    private static ProcessStartInfo Start(string wine, string prefix, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(wine)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = VirtualDisplay.Display;
        psi.Environment["WINEPREFIX"] = prefix;
        psi.Environment["WINEDEBUG"] = "-all";
        // A crash goes to the test as an exit code, not to Wine's debugger, which would wait for a person.
        psi.Environment["WINEDLLOVERRIDES"] = "winedbg.exe=d";
        return psi;
    }

    private static string MakePrefix()
    {
        var prefix = Directory.CreateTempSubdirectory("nightlens-wine-").FullName;
        var wine = Wine!;
        var serverName = Path.Combine(Path.GetDirectoryName(wine)!, "wineserver64");
        string? server = File.Exists(serverName) ? serverName : GameProcess.FindOnPath("wineserver");
        // One persistent server for every run of the tests: each start then skips Wine's own start-up.
        if (server != null)
            Wait(Quiet(server, prefix, "-p"), 10);
        Wait(Start(wine, prefix, ["wineboot", "--init"]), 120);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (server != null)
                    Wait(Quiet(server, prefix, "-k"), 10);
                Directory.Delete(prefix, recursive: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
            {
            }
        };
        return prefix;
    }

    private static ProcessStartInfo Quiet(string file, string prefix, string argument)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(argument);
        psi.Environment["WINEPREFIX"] = prefix;
        return psi;
    }

    // Only the exit is waited for: Wine's services started here keep the output pipes open.
    private static void Wait(ProcessStartInfo psi, int seconds)
    {
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit(seconds * 1000);
    }
}

/// <summary>The published Windows folder plays the title and every chapter under Wine.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowsBuildTests : WindowTest
{
    [WindowsBuildFact]
    [InlineData("MainMenu")]
    [InlineData("Chapter 0_0")]
    [InlineData("Chapter 1_0")]
    [InlineData("Chapter 2_0")]
    public void A_scene_plays_ten_seconds_with_night_vision_on_and_ends_cleanly(string scene)
    {
        var shot = Path.Combine(Folder, "shot.png");
        var script = Path.Combine(Folder, "play.txt");
        // N is the night vision in the chapters; on the title it is just a key.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            at 1.5s press N
            at 10s screenshot {WindowsBuild.WindowsPath(shot)}
            at 10.3s quit
            """));
        var run = WindowsBuild.Run(["--windowed", "--width", "768", "--height", "432", "--scene", scene, "--mute", "--no-update-check",
            "--data-dir", WindowsBuild.WindowsPath(Path.Combine(Folder, "data")), "--input", WindowsBuild.WindowsPath(script)]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.Errors}");
        Assert.DoesNotContain("Fatal error", run.Errors, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"no screenshot: {run.Errors}");
        var image = PngImage.Load(shot);
        Assert.Equal((768, 432), (image.Width, image.Height));
        Assert.True(Spread(image) > 40, $"the picture of {scene} is blank");
        if (scene != "MainMenu")
            Assert.True(GreenLeaning(image), $"the picture of {scene} is not the night vision's green");
    }

    // The widest range of brightness among the sampled pixels: a blank frame has none.
    private static int Spread(PngImage image)
    {
        int lo = 255, hi = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var (r, g, b) = image[x, y];
                int v = (r + g + b) / 3;
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
            }
        }
        return hi - lo;
    }

    private static bool GreenLeaning(PngImage image)
    {
        long g = 0, rb = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var (r, gg, b) = image[x, y];
                g += gg;
                rb += (r + b) / 2;
            }
        }
        return g > rb * 1.2;
    }
}
