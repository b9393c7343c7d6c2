/*
 * Plays a scripted fight in the game's own process and reads the result from the health lines it
 * prints. Everything the run depends on is written beforehand: a copy of the content with a
 * fiercer Keeper, a preference store in the data folder that the game is then given, and the
 * script of timed keys, which also ends the run.
 */
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;

namespace Nightlens.Desktop.Tests;

/// <summary>The Keeper's battle in the real window, fought from an input script.</summary>
[Collection(WindowCollection.Name)]
public sealed class BattleWindowTests : WindowTest
{
    [WindowFact]
    public void Ten_seconds_of_the_battle_land_blows_both_ways()
    {
        // A Keeper that attacks at every try, so ten seconds are sure to see its blows; a store that says "retry",
        // so the chapter starts in the arena (the fighter has control about 4 s in).
        using var content = WindowScenes.CopyOfContent();
        var scene = Path.Combine(content.Root, "scenes", "Chapter 2_0.yaml");
        var text = File.ReadAllText(scene);
        // Replace does nothing when its text is not found, so without this check a changed scene
        // file would quietly bring back the Keeper that attacks less often.
        Assert.Contains("attackChance: 2", text);
        File.WriteAllText(scene, text.Replace("attackChance: 2", "attackChance: 1").Replace("delayBetweenAttacks: 2.2", "delayBetweenAttacks: 1"));
        var data = Path.Combine(Folder, "data");
        var (prefs, _) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(data), new Log());
        prefs.SetString("KeeperRetry", "1");
        prefs.SaveNow();

        string shot = Path.Combine(Folder, "battle.png");
        var script = Path.Combine(Folder, "fight.txt");
        // Times count from the start of the run. The roll comes from an overlap: Q is down from
        // 10.6 to 11.2 s and D from 10.75 to 11.05 s. The screenshot is asked for before the quit.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            # Up to the Keeper, a combo, a block, a roll to the right, back in and another combo.
            at 4.5s hold W for 2s
            at 6.5s hold F for 2.5s
            at 9.2s hold Q for 1.2s
            at 10.6s hold Q for 0.6s
            at 10.75s hold D for 0.3s
            at 11.5s hold W for 0.6s
            at 12.2s hold F for 2.4s
            at 14.7s screenshot {shot}
            at 14.9s quit
            """));
        var run = GameProcess.Run(["--windowed", "--scene", "Chapter 2_0", "--input", script, "--mute", "--no-update-check", "--stats", "--data-dir", data],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root }, timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);

        // Takes "battle: Player health 80/100" apart: the fourth word is "80/100", and the part
        // before the slash is 80. A missing line fails with the whole output shown, and a repeated
        // one makes SingleOrDefault throw.
        int Health(string who)
        {
            var line = run.Output.Split('\n').SingleOrDefault(l => l.StartsWith($"battle: {who} health ", StringComparison.Ordinal));
            Assert.True(line != null, $"no health of {who} in:\n{run.Output}");
            return int.Parse(line!.Split(' ')[3].Split('/')[0], CultureInfo.InvariantCulture);
        }
        int fighter = Health("Player"), boss = Health("Boss");
        Assert.True(boss < 650, $"no blow of the fighter landed (the Keeper has {boss})");
        Assert.True(fighter < 100, $"no blow of the Keeper landed (the fighter has {fighter})");
        Assert.True(File.Exists(shot));
        Console.WriteLine($"battle window run: fighter {fighter}/100, Keeper {boss}/550");
    }
}
