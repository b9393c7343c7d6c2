/*
 * Plays simulated Keeper fights in bulk and judges the win rates against fixed bands. Run takes
 * the difficulties one after another, spreads the seeds of each over parallel headless hosts, and
 * turns the outcomes into one row of a Markdown table. The verdict over all rows becomes the
 * return value, which Main passes on as the process exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Walkthrough;

namespace Nightlens.Bench;

/// <summary>
/// The Keeper's balance, measured: at each difficulty a population of first-time fighters (the walkthrough's
/// fighter with a reaction delay and a miss rate drawn per seed) makes its first attempt, and the share of wins is
/// printed beside what each difficulty is meant to give. `-- balance [seeds]` (50 by default).
/// </summary>
public static class KeeperBalance
{
    /// <summary>
    /// Shares are fractions of 1, and both bounds count as inside the band.
    /// </summary>
    public static readonly (DifficultyLevel Level, double Low, double High)[] Targets =
    [
        (DifficultyLevel.Story, 0.90, 1.00),
        (DifficultyLevel.Normal, 0.40, 0.70),
        (DifficultyLevel.Hard, 0.00, 0.30),
    ];

    public static int Run(string[] args)
    {
        // args[0] is the command word, so the count comes second; a missing, unreadable, zero or
        // negative count gives 50.
        int seeds = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 50;
        string content = RepoContent();
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"The Keeper, first attempts of {seeds} first-time fighters per difficulty (reaction 0.25-0.5 s after a wind-up shows, 1 in 6 to 1 in 3 wind-ups unseen):");
        Console.WriteLine();
        Console.WriteLine("| Difficulty | Won | Share | Meant | Fight (median s) | Fighter health left when won (median) | Keeper health left when lost (median) |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- |");
        bool allMet = true;
        foreach (var (level, low, high) in Targets)
        {
            var outcomes = new KeeperOutcome[seeds];
            // Each trial has its own host and writes only its own slot, so the outcomes need no
            // lock and stay in seed order.
            Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
            {
                // Seeds run from 1 and repeat at each difficulty, so the levels are compared on
                // the same seeds.
                int seed = i + 1;
                using var host = new HeadlessHost(new HostOptions { ContentRoot = content, ComponentAssemblies = Nightlens.Game.GameAssemblies.All, RandomSeed = seed });
                host.Prefs.SetInt("Language", 0);
                host.Prefs.SetInt("Difficulty", (int)level);
                outcomes[i] = KeeperTrial.Fight(host, FighterHabits.FirstTime(seed));
            });
            int won = outcomes.Count(o => o.Won);
            double share = won / (double)seeds;
            // With 50 seeds on Normal, 35 wins give 0.70 and pass, while 36 give 0.72 and miss.
            bool met = share >= low && share <= high;
            allMet &= met;
            string Median(IEnumerable<double> values)
            {
                // An even count takes the upper of the two middle values: of four, the third. No
                // values, as when no fight was won, print a dash.
                var v = values.OrderBy(x => x).ToList();
                return v.Count == 0 ? "-" : v[v.Count / 2].ToString("0", CultureInfo.InvariantCulture);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {level} | {won}/{seeds} | {share:P0} | {low:P0} to {high:P0}{(met ? "" : " (missed)")} | {Median(outcomes.Select(o => o.Seconds))} | {Median(outcomes.Where(o => o.Won).Select(o => (double)o.FighterHealth))} | {Median(outcomes.Where(o => !o.Won).Select(o => (double)o.KeeperHealth))} of {outcomes[0].KeeperWhole} |"));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(allMet ? "Every difficulty is where it is meant to be" : "A difficulty is not where it is meant to be")} ({clock.Elapsed.TotalSeconds:0} s)."));
        return allMet ? 0 : 1;
    }

    private static string RepoContent()
    {
        // Climbs from the binaries' folder to the one holding the solution file, so the working
        // directory doesn't matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nightlens.sln")))
                return Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("run the bench inside the repository");
    }
}
