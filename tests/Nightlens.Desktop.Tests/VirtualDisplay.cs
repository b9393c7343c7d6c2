using System.Diagnostics;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// One Xvfb server for all window tests of this run, started on first use. Xvfb picks a free display
/// itself and reports it when it is ready (-displayfd), so parallel runs on one machine do not collide.
/// It is stopped when the test process ends.
/// </summary>
public static class VirtualDisplay
{
    public const string Missing = "Xvfb is not installed (no Xvfb on PATH), so no display can be made for the window tests.";

    public static readonly string? Executable = GameProcess.FindOnPath("Xvfb");

    private static readonly Lazy<string> Started = new(Start);

    /// <summary>The display name, such as ":3".</summary>
    public static string Display => Started.Value;

    private static string Start()
    {
        var psi = new ProcessStartInfo(Executable ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset"])
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not report a display within 20 s.");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { server.Kill(); server.WaitForExit(5000); }
            catch (InvalidOperationException) { }
        };
        return ":" + line.Result.Trim();
    }
}
