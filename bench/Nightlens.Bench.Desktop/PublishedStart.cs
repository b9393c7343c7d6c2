using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The published game's start to the title beside a bare Raylib-cs window published the same way
/// (bench/Nightlens.Bench.BareWindow), one after the other in turn so the machine's load falls on both alike:
/// the moment the window first shows a picture, the title's first frame, and the bare window's one frame, each
/// counted from the process's start. The game starts as a player's second start does: language chosen, notice
/// read, its pictures and sounds in the cache.
/// </summary>
internal static class PublishedStart
{
    public static int Run(string gameFolder, string bareFolder, int runs, string size)
    {
        var ci = CultureInfo.InvariantCulture;
        var game = Path.Combine(gameFolder, OperatingSystem.IsWindows() ? "Nightlens.Desktop.exe" : "Nightlens.Desktop");
        var bare = Path.Combine(bareFolder, OperatingSystem.IsWindows() ? "Nightlens.Bench.BareWindow.exe" : "Nightlens.Bench.BareWindow");
        var (w, h) = (size.Split('x')[0], size.Split('x')[1]);
        var data = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        try
        {
            var (prefs, _) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(data), new Log());
            prefs.SetInt(Game.Campaign.PrefKeys.Language, 0);
            prefs.SetString(Game.Settings.SettingKeys.FlashingNotice, "1");
            prefs.SetInt(Game.Settings.SettingKeys.QualityLevel, 3);
            prefs.SaveNow();
            string[] gameArgs = ["--frames", "1", "--stats", "--mute", "--no-update-check", "--width", w, "--height", h, "--data-dir", data];
            // The first run fills the cache.
            Start(game, gameArgs);
            var picture = new List<double>();
            var title = new List<double>();
            var floor = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var bareText = Start(bare, [w, h]);
                floor.Add(Figure(bareText, "startup-to-first-frame-ms") ?? throw new InvalidOperationException("the bare window printed no time: " + bareText));
                var text = Start(game, gameArgs);
                title.Add(Figure(text, "startup-to-first-frame-ms") ?? throw new InvalidOperationException("the game printed no start-up time: " + text));
                // Builds before the window showed black at once do not say it.
                if (Figure(text, "startup-to-window-picture-ms") is { } shown)
                    picture.Add(shown);
            }
            string Range(List<double> v) => string.Create(ci, $"median {Program.Median(v):0} ms ({v.Min():0}–{v.Max():0})");
            Console.WriteLine($"published start at {size}, {runs} runs each, in turn:");
            Console.WriteLine($"  bare Raylib-cs window, its one frame: {Range(floor)}");
            if (picture.Count > 0)
                Console.WriteLine(string.Create(ci, $"  game, the window's first picture: {Range(picture)}, {Program.Median(picture) / Program.Median(floor):0.00}x the bare"));
            Console.WriteLine(string.Create(ci, $"  game, the title's first frame: {Range(title)}, {Program.Median(title) / Program.Median(floor):0.00}x the bare"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Start(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static double? Figure(string output, string name)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal));
        return line == null ? null : double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }
}
