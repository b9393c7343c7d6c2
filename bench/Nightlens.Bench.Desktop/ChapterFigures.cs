using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Prefs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The chapters' figures, with "chapters": headless, each chapter's load with its navigation mesh already made
/// (a second load in the same process) and the work and allocation of each frame of steady play; in the window
/// at 1280x720, each chapter's frame with everything on (the highest quality level, the night vision switched on)
/// and with the effects off (the lowest level: the plain-material mode, half render scale), alternating run by run, with the most memory the process held, and the chapter's load in
/// a new process whose navigation mesh is in the disk cache (a short run before it made the cache).
/// </summary>
internal static class ChapterFigures
{
    private static readonly string[] Chapters = ["Chapter 0_0", "Chapter 1_0", "Chapter 2_0"];
    private const int HeadlessFrames = 1200;
    private const int Loads = 5;
    private const int WindowRounds = 2;

    public static int Run()
    {
        var ci = CultureInfo.InvariantCulture;
        var content = ContentLocator.Find(null, AppContext.BaseDirectory);
        Console.WriteLine("headless (frames of 1/60 s after the opening is skipped):");
        foreach (var chapter in Chapters)
            Headless(content, chapter, ci);
        Console.WriteLine("window 1280x720 (game process, --stats, opening skipped; rounds alternate the levels):");
        var levels = QualityLevels(content);
        var results = new Dictionary<(string, int), List<(double P50, double P99, long Bytes, long RssKb, double LoadMs)>>();
        for (int round = 0; round < WindowRounds; round++)
            foreach (var chapter in Chapters)
                foreach (var level in (int[])[levels.Highest, 0])
                {
                    var r = Window(chapter, level);
                    if (!results.TryGetValue((chapter, level), out var list))
                        results[(chapter, level)] = list = [];
                    list.Add(r);
                }
        foreach (var chapter in Chapters)
            foreach (var level in (int[])[levels.Highest, 0])
            {
                var list = results[(chapter, level)];
                Console.WriteLine(string.Create(ci, $"  {chapter}, {(level == 0 ? "effects off" : "all on, night vision")}, level {level} ({levels.Names[level]}): frame p50 {Program.Median(list.Select(r => r.P50).ToList()):0.00} ms, p99 {Program.Median(list.Select(r => r.P99).ToList()):0.00} ms, bytes/frame {list.Max(r => r.Bytes)}, max RSS {list.Max(r => r.RssKb) / 1024.0:0} MB, world and scene ready {Program.Median(list.Select(r => r.LoadMs).ToList()):0} ms after start (mesh from the disk cache)"));
            }
        return 0;
    }

    private static (int Highest, string[] Names) QualityLevels(string content)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, ComponentAssemblies = Game.GameAssemblies.All });
        var names = host.World.Quality.Levels.Select(l => l.Name).ToArray();
        return (names.Length - 1, names);
    }

    private static void Headless(string content, string chapter, CultureInfo ci)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, ComponentAssemblies = Game.GameAssemblies.All });
        var sw = Stopwatch.StartNew();
        if (!host.LoadScene(chapter))
            throw new InvalidOperationException(string.Join("\n", host.Errors));
        double first = sw.Elapsed.TotalMilliseconds;
        var loads = new List<double>();
        var parsed = new List<double>();
        for (int i = 0; i < Loads; i++)
        {
            // The file read and parsed again, the mesh from the cache; then both from memory.
            Engine.Yaml.YamlReader.ForgetParsedFiles();
            sw.Restart();
            host.LoadScene(chapter);
            loads.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            host.LoadScene(chapter);
            parsed.Add(sw.Elapsed.TotalMilliseconds);
        }
        host.RunSeconds(0.2);
        host.Press(Key.Space);
        host.RunSeconds(4);
        var times = new double[HeadlessFrames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < HeadlessFrames; i++)
        {
            long t = Stopwatch.GetTimestamp();
            host.Step();
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine(string.Create(ci, $"  {chapter}: first load {first:0} ms (bakes the mesh), load with the mesh cached {Program.Median(loads):0} ms (file parsed again; median of {Loads}, max {loads.Max():0}), with the file's parse kept too {Program.Median(parsed):0} ms; frame p50 {times[HeadlessFrames / 2]:0.000} ms, p99 {times[(int)(HeadlessFrames * 0.99)]:0.000} ms; {bytes} bytes in {HeadlessFrames} frames"));
    }

    private static (double P50, double P99, long Bytes, long RssKb, double LoadMs) Window(string chapter, int level)
    {
        var data = Directory.CreateTempSubdirectory("nightlens-bench-").FullName;
        try
        {
            var (prefs, _) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(data), new Log());
            prefs.SetInt(Game.Settings.SettingKeys.QualityLevel, level);
            prefs.SaveNow();
            // At the highest level the night vision is switched on too (its filters, the camera frame, the glitch).
            var script = Path.Combine(data, "skip.txt");
            File.WriteAllText(script, level == 0 ? "at 0.2s press Space\n" : "at 0.2s press Space\nat 1.5s press N\n");
            var game = Path.Combine(AppContext.BaseDirectory, "Nightlens.Desktop.dll");
            // A first short run bakes the navigation mesh and makes the pictures into the data folder's cache.
            RunGame(game, chapter, data, script, 2, out _);
            var text = RunGame(game, chapter, data, script, 600, out long rss);
            // "startup-steps-ms: process 110, window open 300, shaders compiled 350, scene loaded 900, ..."
            var steps = text.Split('\n').First(l => l.StartsWith("startup-steps-ms:", StringComparison.Ordinal));
            var loaded = steps[(steps.IndexOf("scene loaded ", StringComparison.Ordinal) + "scene loaded ".Length)..].Split(',')[0];
            return (Stat(text, "frame-ms-p50"), Stat(text, "frame-ms-p99"), (long)Stat(text, "bytes-per-frame"), rss, double.Parse(loaded, CultureInfo.InvariantCulture));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string RunGame(string game, string chapter, string data, string script, int frames, out long rss)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[game, "--scene", chapter, "--width", "1280", "--height", "720", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--stats", "--mute", "--no-update-check", "--data-dir", data, "--input", script])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        rss = 0;
        while (!p.WaitForExit(100))
            rss = Math.Max(rss, ResidentKb(p.Id));
        var text = output.Result;
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{chapter} exited {p.ExitCode}: {errors.Result}");
        return text;
    }

    private static long ResidentKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process ended between the check and the read.
        }
        return 0;
    }

    private static double Stat(string output, string name)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"the game printed no {name}: {output}");
        return double.Parse(line[(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
    }
}
