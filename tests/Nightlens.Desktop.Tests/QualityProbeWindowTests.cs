using System.Text.RegularExpressions;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;
using Nightlens.Engine.Prefs;
using Nightlens.Game.Settings;

namespace Nightlens.Desktop.Tests;

/// <summary>The very first start measures a chapter behind the title and stores the level it chose; a later start does not.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class QualityProbeWindowTests : WindowTest
{
    private GameRun Title(int frames) =>
        GameProcess.Run(["--windowed", "--width", "640", "--height", "360", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--mute", "--no-update-check", "--data-dir", Folder], timeoutSeconds: 120);

    private int? Stored()
    {
        var (prefs, _) = PreferenceFiles.Open(DesktopGame.PreferenceFolder(Folder), new Log());
        return prefs.HasKey(SettingKeys.QualityLevel) ? prefs.GetInt(SettingKeys.QualityLevel) : null;
    }

    [WindowFact]
    public void The_first_start_stores_the_level_it_measured_and_the_next_start_keeps_it()
    {
        var first = Title(900);
        Assert.True(first.ExitCode == 0, first.Errors);
        var line = first.Output.Split('\n').First(l => l.StartsWith("quality-probe:", StringComparison.Ordinal));
        var chose = Chose().Match(line);
        Assert.True(chose.Success, line);
        // Measured from the lowest up: the lowest always, the chosen one and the one that did not hold.
        Assert.Contains("Fastest", line);
        Assert.Equal(int.Parse(chose.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), Stored());

        // The level is the player's choice now: changed to another, the next start leaves it.
        StorePreferences((prefs, _) => prefs.SetInt(SettingKeys.QualityLevel, 1));
        var second = Title(30);
        Assert.True(second.ExitCode == 0, second.Errors);
        Assert.Contains("quality-probe: none", second.Output);
        Assert.Equal(1, Stored());
    }

    [GeneratedRegex(@"^quality-probe: chose \w+ \((\d)\) for 640x360: ")]
    private static partial Regex Chose();
}
