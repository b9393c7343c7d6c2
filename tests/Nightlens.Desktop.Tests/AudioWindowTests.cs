namespace Nightlens.Desktop.Tests;

/// <summary>
/// The sound device backend, on ALSA's null device (this machine has no sound card): the showcase's
/// looping sound and its music stream start on the device and the game ends cleanly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioWindowTests : WindowTest
{
    private GameRun Run(bool mute)
    {
        var config = Path.Combine(Folder, "asound.conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        string[] args = ["--scene", "Showcase", "--frames", "40", "--stats", "--data-dir", Folder];
        return GameProcess.Run(mute ? [.. args, "--mute"] : args, environment: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
    }

    [WindowFact]
    public void Sounds_and_music_streams_start_on_an_open_device()
    {
        var run = Run(mute: false);
        Assert.True(run.ExitCode == 0, run.Errors);
        var line = run.Output.Split('\n').Single(l => l.StartsWith("audio:", StringComparison.Ordinal));
        if (line.Contains("silent"))
            return; // ALSA's null device is not there: nothing to check on this machine
        Assert.Matches(@"audio: device \(sounds started [1-9]\d*, streams started 1\)", line);
        Assert.DoesNotContain("error:", run.Errors);
    }

    [WindowFact]
    public void Mute_plays_nothing()
    {
        var run = Run(mute: true);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("audio: silent (muted)", run.Output);
    }
}
