using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>What a newcomer meets on the command line: bad numbers, the window size they ask for, a quiet terminal.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--frames", "abc")]
    [InlineData("--width", "1e3")]
    [InlineData("--height", "7.5")]
    [InlineData("--width", "0")]
    [InlineData("--frames", "99999")]
    public void A_value_that_is_not_a_count_gets_one_line_and_exit_code_2(string option, string value)
    {
        var run = GameProcess.Run([option, value], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        Assert.Equal($"{option} must be a whole number from 1 to 16384, not \"{value}\".", run.Errors.Trim());
    }

    [Theory]
    [InlineData("--log-level", "loud", "--log-level must be error, warning or info, not \"loud\".")]
    [InlineData("--log-level", "1", "--log-level must be error, warning or info, not \"1\".")]
    [InlineData("--screenshot", "out.jpg", "--screenshot must name a .png file.")]
    [InlineData("--no-such-option", "x", "Unrecognized command or argument '--no-such-option'.")]
    public void A_bad_option_gets_its_one_line_without_the_help_after_it(string option, string value, string line)
    {
        var run = GameProcess.Run([option, value], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        Assert.StartsWith(line, run.Errors.Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain("Usage:", run.Output + run.Errors, StringComparison.Ordinal);
    }

    private static string WindowLine(GameRun run) =>
        run.Output.Split('\n').Single(l => l.StartsWith("window:", StringComparison.Ordinal)).Trim();

    [WindowFact]
    public void A_size_on_the_command_line_is_kept_although_the_title_asks_for_768_by_432_full_screen()
    {
        var shot = Path.Combine(_folder, "title.png");
        var run = GameProcess.Run(["--width", "1280", "--height", "720", "--frames", "40", "--stats", "--mute", "--data-dir", _folder, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal("window: 1280x720 windowed", WindowLine(run));
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [WindowFact]
    public void Gamepad_mappings_in_the_data_folder_are_given_to_the_window_library_and_a_bad_line_is_named()
    {
        File.WriteAllText(Path.Combine(_folder, "gamecontrollerdb.txt"),
            "030000005e0400008e02000014010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,platform:Linux,\nbroken line\n");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", _folder]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains($"{Path.Combine(_folder, "gamecontrollerdb.txt")}:2: a mapping is a pad's id, its name and its buttons", run.Errors, StringComparison.Ordinal);
        Assert.Contains("1 gamepad mappings read from", run.Errors, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_size_larger_than_the_display_is_refused_before_a_frame_is_drawn()
    {
        var run = GameProcess.Run(["--width", "4000", "--height", "3000", "--frames", "2", "--mute", "--data-dir", _folder]);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        Assert.Contains("A window of 4000x3000 is larger than the display can show (1920x1080)", run.Errors);
    }

    [WindowFact]
    public void Without_a_sound_card_a_run_says_so_in_one_line_and_the_sound_library_stays_quiet()
    {
        if (Audio.SoundDevices.MayExist())
            return; // this machine may have sound: there is nothing to keep quiet
        var run = GameProcess.Run(["--frames", "20", "--stats", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = null, ["PULSE_SERVER"] = null, ["XDG_RUNTIME_DIR"] = _folder });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal("No sound device was found; playing silently.", run.Errors.Trim());
        Assert.DoesNotContain("AUDIO", run.Output);
        Assert.Contains("audio: silent (no device)", run.Output);
    }
}
