using System.Globalization;
using Nightlens.Desktop.Input;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Walkthrough;
using Raylib_cs;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// The walkthrough bot in the window (--walkthrough DIR): it plays with the scripted device, each frame a fixed
/// slice of game time drawn as fast as the window can, takes a picture at each moment that tells the run's story
/// into the folder and, at the end, writes what it did there and quits.
/// </summary>
internal sealed class WindowWalkthrough
{
    /// <summary>Game seconds a frame stands for, as in the headless walkthrough.</summary>
    public const float FrameSeconds = 1f / 30f;
    /// <summary>Game seconds after which a run that has not ended counts as stuck.</summary>
    public const double MostSeconds = 3600;
    public const string ReportFile = "walkthrough.txt";

    private readonly WalkthroughBot _bot;
    private readonly string _folder;
    private readonly RaylibRenderer _renderer;

    public WindowWalkthrough(string folder, ScriptedInput scripted, RaylibInput device, RaylibRenderer renderer)
    {
        // The folder was checked (and made) before the run started.
        _folder = folder;
        _renderer = renderer;
        _bot = new WalkthroughBot(scripted)
        {
            PointerMoved = (x, y) =>
            {
                Raylib.SetMousePosition((int)MathF.Round(x), (int)MathF.Round(y));
                device.DropNextDelta();
            },
            Snapshot = name => renderer.RequestScreenshot(Path.Combine(folder, FileName(name) + ".png")),
        };
    }

    public bool Over(World world) => _bot.Finished || _bot.Failed || world.Clock.Time > MostSeconds;

    public void BeforeFrame(World world) => _bot.BeforeFrame(world);

    /// <summary>Writes the report; the exit code says whether the run got to the end (or, 1, that the report could not be written).</summary>
    public int End(World world, Log log)
    {
        var ci = CultureInfo.InvariantCulture;
        var lines = new List<string>();
        var (headline, exitCode) = Verdict(_bot.Finished, _bot.Failures.Count);
        lines.Add(headline);
        foreach (var f in _bot.Failures)
            lines.Add("failure: " + f);
        if (!_bot.Finished && !_bot.Failed)
            lines.Add("stopped: " + _bot.Status);
        foreach (var t in _bot.Times)
            lines.Add(string.Create(ci, $"time: {t.Scene} {t.Seconds:0.0} s ({t.Starts} starts)"));
        lines.Add(string.Create(ci, $"game seconds: {world.Clock.Time:0.0}"));
        foreach (var line in lines)
            Console.WriteLine(line);
        lines.Add("");
        lines.AddRange(_bot.Notes);
        var report = Path.Combine(_folder, ReportFile);
        try
        {
            // Under a temporary name first: a disk that fills up leaves the old report or none, never half of one.
            Engine.Platform.DurableFile.WriteAllText(report, string.Join('\n', lines) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The walkthrough report could not be written to {Engine.Platform.LogText.Clip(report, 300)}: {Engine.Platform.LogText.Clip(ex.Message, 200)}");
            return ExitCodes.CannotStart;
        }
        return exitCode;
    }

    /// <summary>
    /// The report's first line and the run's exit code: a run that got to the end but failed a check on the way
    /// is no success either (it exits 3, as one that did not get there).
    /// </summary>
    internal static (string Headline, int ExitCode) Verdict(bool finished, int failures) => (finished, failures) switch
    {
        (true, 0) => ("walkthrough: finished", ExitCodes.Ok),
        (true, _) => (string.Create(CultureInfo.InvariantCulture, $"walkthrough: finished, with {failures} failed check(s)"), ExitCodes.WalkthroughFailed),
        _ => ("walkthrough: NOT finished", ExitCodes.WalkthroughFailed),
    };

    // "03 card Chapter 1_0" becomes "03-card-Chapter-1_0": no spaces or odd characters in the file names.
    private static string FileName(string name) =>
        new(name.Select(c => char.IsLetterOrDigit(c) || c is '_' or '-' ? c : '-').ToArray());
}
