/*
 * Starts the real game as a child process through GameProcess.Run and judges it from outside: by
 * its exit code, the text it wrote and the pictures it saved. A run is steered by command line
 * options, environment variables and often an input script written into Folder, and it ends by a
 * frame limit, a scripted quit, a key, a signal or a refused start. Tests marked WindowFact run
 * against a display, while the Fact and Theory ones pass underXvfb: false because the game has to
 * give up, or print its help, before it needs one. Where a run should succeed, the exit code is
 * checked first with run.Errors as the message, so a failed start shows its own cause.
 */
using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>Starting the executable: scripted play through the real window, and the errors a player can act on.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupWindowTests : WindowTest
{
    [WindowFact]
    public void A_scripted_click_presses_the_immediate_mode_button_in_the_window()
    {
        // The same scene runs headless in the test process only to learn where the button is laid
        // out. Its rectangle is then used as window and picture coordinates, so both runs must lay
        // the scene out at the same size.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        host.LoadScene("Showcase");
        host.Step();
        var button = host.World.Gui.FindDrawn(GuiElement.Button, "Button")!.Value.Rect;

        var before = Path.Combine(Folder, "before.png");
        var after = Path.Combine(Folder, "after.png");
        var script = Path.Combine(Folder, "click.txt");
        // The pointer moves well before the first picture, so the hover colour is in both and does
        // not count as a difference. The :0 format rounds the centre to whole pixels, which also
        // keeps a culture's decimal separator out of the script.
        File.WriteAllText(script, $"""
            at 0.05s move {button.Center.X:0},{button.Center.Y:0}
            at 0.25s screenshot {before}
            at 0.3s click {button.Center.X:0},{button.Center.Y:0}
            at 0.6s screenshot {after}
            at 0.8s quit
            """);
        var run = GameProcess.Run(["--scene", "Showcase", "--input", script, "--mute", "--data-dir", Folder]);
        Assert.True(run.ExitCode == 0, run.Errors);
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        // Hovered in both pictures; only the click changes the caption from "Button" to "Clicked 1".
        var hover = host.World.Gui.FindDrawn(GuiElement.Button, "Button")!.Value.Style.HoverBackground.ToBytes();
        // Three pixels in from the top left corner lies on the button's background, clear of the
        // centred caption. Only red is compared, with 6 steps of tolerance.
        var corner = a[(int)button.X + 3, (int)button.Y + 3];
        Assert.True(Math.Abs(corner.R - hover.R) <= 6, $"the pointer is not over the button before the click: {corner} vs hover {hover}");
        Assert.True(Differing(a, b, button) > 30, "the button looks the same after the click");
    }

    [WindowFact]
    public void A_resolution_request_resizes_the_window_and_quitting_from_the_game_ends_the_run()
    {
        // On a loaded machine the resize may take a while: pictures are taken until one shows the new size,
        // and only then does the script quit with the game's own key.
        var shots = Enumerable.Range(0, 12).Select(i => Path.Combine(Folder, $"big{i}.png")).ToList();
        var script = Path.Combine(Folder, "resize.txt");
        // The times are fixed in advance: twelve pictures from 0.4 s (i = 0) to 4.8 s (i = 11),
        // then Escape at 5.2 s, after the last of them. The invariant culture keeps the decimal
        // point in these times on every machine.
        var lines = new List<string> { "at 0.1s press R", "at 0.1s press F1" };
        lines.AddRange(shots.Select((shot, i) => string.Create(CultureInfo.InvariantCulture, $"at {0.4 + 0.4 * i:0.0}s screenshot {shot}")));
        lines.Add("at 5.2s press Escape");
        // The script has no quit of its own. If Escape were ignored, the run would reach 9 s and
        // write this picture, so its absence proves that the key ended the run.
        lines.Add($"at 9s screenshot {Folder}/late.png");
        File.WriteAllText(script, string.Join('\n', lines) + "\n");
        var run = GameProcess.Run(["--scene", "Showcase", "--input", script, "--mute", "--data-dir", Folder, "--stats"]);
        Assert.True(run.ExitCode == 0, run.Errors);
        // Pictures that were never written are skipped and the rest stay in time order. One of
        // them must have the new size, and so must the last, so a window that jumps back fails.
        // With no pictures at all, Contains fails before sizes[^1] is read.
        var sizes = shots.Where(File.Exists).Select(PngImage.Load).Select(i => (i.Width, i.Height)).ToList();
        Assert.Contains((1024, 576), sizes);
        Assert.Equal((1024, 576), sizes[^1]);
        Assert.False(File.Exists(Path.Combine(Folder, "late.png")), "Escape did not end the run");
    }

    [WindowFact]
    public void Reset_preferences_starts_over_and_keeps_the_old_ones_aside()
    {
        // The folder's place is asked of the game's own code, and it is filled before the run so
        // that there is something to set aside.
        var prefs = DesktopGame.PreferenceFolder(Folder);
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "old.prefs"), "Language=1");
        File.WriteAllText(Path.Combine(Folder, "keep.txt"), "not a preference");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", Folder, "--reset-preferences"]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.False(File.Exists(Path.Combine(prefs, "old.prefs")));
        // A preference folder must exist again after the reset, now without the old file, while
        // keep.txt beside it shows that the rest of the data folder is left alone.
        Assert.True(Directory.Exists(prefs));
        Assert.True(File.Exists(Path.Combine(Folder, "keep.txt")));
        // Nothing the player stored is deleted: the old folder is kept beside, named with the time.
        var aside = Assert.Single(Directory.GetDirectories(Folder, "preferences.reset-*"));
        Assert.Equal("Language=1", File.ReadAllText(Path.Combine(aside, "old.prefs")));
        // Both streams are searched, so the player must be told the path but the test does not fix
        // where.
        Assert.Contains(aside, run.Errors + run.Output);
    }

    [WindowFact]
    public void A_damaged_picture_is_reported_as_damaged_not_missing()
    {
        // The box's material names the damaged texture, so drawing the scene makes the game load
        // it.
        using var content = new FixtureContent("Pic").Scene("Pic", """
            objects:
              - name: Main Camera
                position: [0, 0, -3]
                components:
                  - type: Camera
              - name: Box
                components:
                  - type: MeshRenderer
                    material: { texture: damaged }
            """);
        content.WriteFile("assets/pictures.yaml", "textures:\n  - name: damaged\n    file: pictures/damaged.png\n");
        // A PNG's signature and header, then bytes that do not decode.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, .. "IHDR"u8, 0, 0, 0, 16, 0, 0, 0, 16, 8, 6, 0, 0, 0, 0, 0, 0, 0, .. "garbage"u8];
        Directory.CreateDirectory(Path.Combine(content.Root, "pictures"));
        File.WriteAllBytes(Path.Combine(content.Root, "pictures", "damaged.png"), png);
        // The fixture holds only what is written here, and shaders that fail stop start-up, so the
        // real ones are copied in to let the run get as far as the picture.
        CopyFolder(Path.Combine(RepoPaths.Content, "shaders"), Path.Combine(content.Root, "shaders"));

        var run = GameProcess.Run(["--frames", "3", "--mute", "--data-dir", Folder], environment: new Dictionary<string, string?> { ["NIGHTLENS_CONTENT"] = content.Root });

        // A picture that cannot be decoded is reported but does not end the run.
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("damaged.png is there but could not be decoded as a picture", run.Errors);
        Assert.DoesNotContain("there is no file", run.Errors);
    }

    /// <summary>
    /// Copies only the files directly inside the folder, not its subfolders. File.Copy throws if
    /// the target already has a file of that name, so the destination must not hold any of them
    /// yet.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    [WindowFact]
    public void A_dataFolder_that_cannot_be_made_is_named()
    {
        // A plain file stands where the data folder should be. Nothing can be created beneath a
        // file whatever the user's rights, so this fails even for root, where a read-only folder
        // would not.
        var file = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(file, "");
        var run = GameProcess.Run(["--frames", "1", "--mute", "--data-dir", file]);
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains($"The data folder {DesktopGame.PreferenceFolder(file)} cannot be made", run.Errors);
    }

    [Fact]
    public void A_display_that_cannot_be_opened_is_named()
    {
        // Without underXvfb the DISPLAY given here is the one the game sees. The test relies on no
        // server answering at :987.
        var run = GameProcess.Run(["--frames", "1", "--mute", "--data-dir", Folder], underXvfb: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains("The display :987 cannot be opened", run.Errors);
    }

    [WindowFact]
    public void A_termination_signal_ends_the_run_cleanly()
    {
        var ready = Path.Combine(Folder, "ready.png");
        var script = Path.Combine(Folder, "wait.txt");
        // No quit and no frame limit: only the signal, or the 60 s timeout, ends this run. The
        // picture tells the test that the game is already drawing.
        File.WriteAllText(script, $"at 0.1s screenshot {ready}\n");
        var run = GameProcess.Run(["--scene", "Showcase", "--input", script, "--mute", "--stats", "--data-dir", Folder], true, null, 60, p =>
        {
            // Polls for at most 200 × 50 ms = 10 s, well inside the run's timeout.
            for (int i = 0; i < 200 && !File.Exists(ready); i++)
                Thread.Sleep(50);
            Assert.True(File.Exists(ready), "the game did not get going");
            Assert.Equal(0, Signals.Kill(p.Id, Signals.Terminate));
        });
        Assert.True(run.ExitCode == 0, run.Errors);
        // The statistics and the zero exit code show that the game went through its own shutdown,
        // since a process ended by an unhandled SIGTERM reports a code other than zero.
        Assert.Contains("frames:", run.Output);
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_stops_start_up_naming_the_file()
    {
        // The shader is broken in a copy, so the repository's content stays as it is for the other
        // tests.
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("shaders/Diffuse.glsl", "#version 330\nthis is not glsl;\n");
        var run = GameProcess.Run(["--frames", "2", "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains("Diffuse.glsl", run.Errors);
        Assert.Contains("does not compile", run.Errors);
    }

    [WindowFact]
    public void An_unknown_scene_stops_start_up()
    {
        var run = GameProcess.Run(["--scene", "Nowhere", "--frames", "2", "--mute", "--data-dir", Folder]);
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains("Scene \"Nowhere\" could not be loaded: there is no such scene; the scenes are", run.Errors);
        // The names to choose from, as --scene takes them.
        Assert.Contains("\"Chapter 0_0\", \"Chapter 1_0\"", run.Errors);
    }

    [Fact]
    public void Without_a_display_the_game_says_so()
    {
        // Both variables are nulled so that a desktop session on the test machine, X11 or Wayland,
        // is not picked up.
        var run = GameProcess.Run(["--frames", "1", "--mute", "--data-dir", Folder], underXvfb: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains("no display", run.Errors);
        // The way the README starts the game.
        Assert.Contains("xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop", run.Errors);
    }

    [Fact]
    public void A_missing_contentFolder_is_named()
    {
        // The folder is never created. The content error has to come up even on a machine without
        // a display, so this check must stay ahead of opening the window.
        var missing = Path.Combine(Folder, "no-content");
        var run = GameProcess.Run(["--frames", "1"], underXvfb: false,
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = missing });
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        Assert.Contains(missing, run.Errors);
        Assert.Contains("not a content folder", run.Errors);
    }

    [Fact]
    public void A_broken_input_script_stops_start_up_with_its_file_and_line()
    {
        var script = Path.Combine(Folder, "bad.txt");
        // The first line is valid and the second is not, so the expected ":2:" shows that lines
        // are counted from 1. The exit code is that of a bad command line, not of a failed start.
        File.WriteAllText(script, "at 1s press Space\nat 2s fly away\n");
        var run = GameProcess.Run(["--input", script], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        Assert.Contains($"{script}:2: unknown action \"fly\"", run.Errors);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--width", "-5")]
    [InlineData("--screenshot", "out.jpg")]
    [InlineData("--no-such-option", "1")]
    public void Bad_options_are_refused(string option, string value)
    {
        var run = GameProcess.Run([option, value], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var run = GameProcess.Run(["--help"], underXvfb: false);
        Assert.Equal(0, run.ExitCode);
        // This list is kept by hand: a new option is checked only once it is added here.
        foreach (var option in (string[])["--windowed", "--width", "--height", "--scene", "--data-dir", "--reset-preferences", "--mute", "--no-update-check", "--update-host", "--frames", "--screenshot", "--input"])
            Assert.Contains(option, run.Output);
    }

    /// <summary>
    /// Counts the pixels inside r that differ at all, even by one step in one channel. Edges are
    /// cut to whole pixels and the far ones are left out: X 10.6 to XMax 20.9 covers columns 10 to
    /// 19. Both pictures must reach that far.
    /// </summary>
    private static int Differing(PngImage a, PngImage b, Engine.Core.Rect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}

internal static partial class Signals
{
    /// <summary>
    /// The POSIX number of SIGTERM.
    /// </summary>
    public const int Terminate = 15;

    /// <summary>
    /// Binds to the C library's kill, so it works only on Unix-like systems. It returns 0 when the
    /// signal was sent and -1 when it failed.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    public static partial int Kill(int pid, int signal);
}
