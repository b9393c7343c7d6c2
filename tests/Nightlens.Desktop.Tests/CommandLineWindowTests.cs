/*
 * Starts the game as a separate process with awkward arguments, files, folders and disks, and
 * judges it by its exit code, its output and what it leaves on disk. Most tests prepare something
 * in the test's own folder, run the game to its end and read the result. The two theories about
 * outside trouble share one body, which turns a row's description into a setup. The test about a
 * second copy is different: it acts while the first process is still alive, and kills it.
 */
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>What a newcomer meets on the command line: bad numbers, the window size they ask for, a quiet terminal.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineWindowTests : WindowTest
{
    /// <summary>
    /// The rows cover text, number notations that are not plain digits (1e3, 7.5), and whole
    /// numbers just below and far above the range of 1 to 16384.
    /// </summary>
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--frames", "abc")]
    [InlineData("--width", "1e3")]
    [InlineData("--height", "7.5")]
    [InlineData("--width", "0")]
    [InlineData("--frames", "99999")]
    public void A_value_that_is_not_a_count_gets_one_line_and_exit_code_2(string option, string value)
    {
        // Run without the virtual display: a bad number has to be answered before any window is
        // needed.
        var run = GameProcess.Run([option, value], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        // The whole error text is compared, so a second line or a stack trace would fail the test.
        Assert.Equal($"{option} must be a whole number from 1 to 16384, not \"{value}\".", run.Errors.Trim());
    }

    /// <summary>
    /// Outside things a run meets (scripts, names, folders, stored values): what is set up, the exit code and words
    /// of the one line that must come instead of a hang, a crash, a raw escape sequence or a lost file.
    /// </summary>
    public static TheoryData<string, int, string> Outside => new()
    {
        { "input from a pipe", 2, "cannot be read: it is not an ordinary file" },
        { "input from /dev/zero", 2, "cannot be read: it is not an ordinary file" },
        { "input from /dev/urandom", 2, "cannot be read: it is not an ordinary file" },
        { "input from a folder", 2, "cannot be read: it is a folder, not a file" },
        { "input of one 10 MB line", 2, "it is larger than 1 MB" },
        { "input of one 100 KB bad line", 2, "unknown action \"xxxx" },
        { "input line with escape sequences", 2, "\\u001B]0;owned\\u0007" },
        { "scene with escape sequences", 1, "Scene \"\\u001B[2J\\u001B]0;owned\\u0007\" could not be loaded" },
        { "data folder with escape sequences", 1, "\\u001B[2J" },
        { "empty data folder", 2, "--data-dir must name a folder, not \"\"." },
        { "walkthrough at a file", 2, "--walkthrough: " },
        { "screenshot in a missing folder", 2, "--screenshot: the folder" },
        { "recording in a missing folder", 2, "--record-audio: the folder" },
        { "script screenshot in a missing folder", 2, "script.txt:2: screenshot: the folder" },
        { "stored window larger than the display", 0, "The stored window size 16384x16384 is larger than the display can show (1920x1080); using 1920x1080." },
    };

    /// <summary>The same for read-only and full disks, made as small mounts (they hold for a root account too).</summary>
    public static TheoryData<string, int, string> OnSmallDisks => new()
    {
        { "walkthrough in a read-only folder", 2, "--walkthrough: nothing can be written in" },
        { "walkthrough in a full folder", 2, "--walkthrough: nothing can be written in" },
        { "screenshot on a disk that fills", 1, "Screenshot could not be written to" },
    };

    /// <summary>
    /// Hands its rows to the shared body as a plain method call. The separate attribute and data
    /// set keep the cases that need small mounts apart from those that do not.
    /// </summary>
    [SmallDiskTheory]
    [MemberData(nameof(OnSmallDisks))]
    public void Trouble_on_a_small_disk_gets_one_clear_line_and_its_exit_code(string kind, int exitCode, string words) =>
        Outside_trouble_gets_one_clear_line_and_its_exit_code(kind, exitCode, words);

    /// <summary>
    /// The kind selects a branch of the switch, which prepares files and arguments, and the checks
    /// after the run apply to every kind. A new row in the data needs a branch with exactly the
    /// same text.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Outside))]
    public void Outside_trouble_gets_one_clear_line_and_its_exit_code(string kind, int exitCode, string words)
    {
        var data = Path.Combine(Folder, "data");
        var script = Path.Combine(Folder, "script.txt");
        // Only a path at this point. Most kinds leave it absent, and two create a plain file
        // there; either way no folder may exist at it after the run.
        var missing = Path.Combine(Folder, "missing");
        var disk = Directory.CreateDirectory(Path.Combine(Folder, "disk")).FullName;
        // Terminal control sequences: the first clears the screen, the second sets the window
        // title to "owned" and ends with a bell character. Printed raw, they would act on the
        // player's terminal.
        const string Escapes = "\u001B[2J\u001B]0;owned\u0007";
        // The usual arguments, which most branches extend. Branches that test the scene or the
        // data folder replace the whole array, so that no option is given twice.
        string[] args = ["--frames", "3", "--mute", "--data-dir", data, "--scene", "Showcase"];
        IReadOnlyList<string>? launcher = null;
        switch (kind)
        {
            // Nobody writes to this pipe, so a game that simply opened and read it would wait
            // until the timeout.
            case "input from a pipe": Mkfifo(script); args = [.. args, "--input", script]; break;
            // This device never ends, so reading it to the end would never finish. The kind of
            // file has to be checked first, not its length.
            case "input from /dev/zero": args = [.. args, "--input", "/dev/zero"]; break;
            case "input from /dev/urandom": args = [.. args, "--input", "/dev/urandom"]; break;
            case "input from a folder": args = [.. args, "--input", Folder]; break;
            // 10 << 20 is 10,485,760 characters, well over the 1 MB limit, so the file is turned
            // down for its size and not for its contents.
            case "input of one 10 MB line": File.WriteAllText(script, new string('x', 10 << 20)); args = [.. args, "--input", script]; break;
            // About 100 KB stays under the size limit, so this line does reach the script parser.
            // The message quotes the unknown action, and the length check below makes sure it is
            // cut short.
            case "input of one 100 KB bad line": File.WriteAllText(script, "at 1s " + new string('x', 100_007)); args = [.. args, "--input", script]; break;
            case "input line with escape sequences": File.WriteAllText(script, $"at 1s press Space\nat 2s {Escapes}\n"); args = [.. args, "--input", script]; break;
            case "scene with escape sequences": args = ["--frames", "3", "--mute", "--data-dir", data, "--scene", Escapes]; break;
            case "data folder with escape sequences":
                // A plain file is put where a parent folder would have to be, so the data folder
                // below it cannot be created, even by a root account. The later check still holds,
                // because Directory.Exists is false for a file.
                File.WriteAllText(missing, "");
                args = ["--frames", "3", "--mute", "--data-dir", Path.Combine(missing, Escapes)];
                break;
            case "empty data folder": args = ["--frames", "3", "--mute", "--data-dir", ""]; break;
            case "walkthrough at a file": File.WriteAllText(missing, ""); args = [.. args, "--walkthrough", missing]; break;
            case "walkthrough in a read-only folder": launcher = GameProcess.SmallDisk(disk, 1024, readOnly: true); args = [.. args, "--walkthrough", disk]; break;
            case "walkthrough in a full folder": launcher = GameProcess.SmallDisk(disk, 8, readOnly: false); args = [.. args, "--walkthrough", disk]; break;
            case "screenshot in a missing folder": args = [.. args, "--screenshot", Path.Combine(missing, "shot.png")]; break;
            case "recording in a missing folder": args = [.. args, "--record-audio", Path.Combine(missing, "heard.wav")]; break;
            case "script screenshot in a missing folder":
                // The first line is valid and the second is at fault, which is why the expected
                // message starts with script.txt:2.
                File.WriteAllText(script, $"at 0.1s press Space\nat 0.2s screenshot {Path.Combine(missing, "shot.png")}\n");
                args = [.. args, "--input", script];
                break;
            // Room for the check before the run, not for the picture itself.
            case "screenshot on a disk that fills": launcher = GameProcess.SmallDisk(disk, 64, readOnly: false); args = [.. args, "--screenshot", Path.Combine(disk, "shot.png")]; break;
            case "stored window larger than the display":
                Directory.CreateDirectory(DesktopGame.PreferenceFolder(data));
                // The expected line shows two steps: the stored 100000 is first brought down to
                // 16384, the largest size accepted, and then to the display's 1920x1080.
                File.WriteAllText(Path.Combine(DesktopGame.PreferenceFolder(data), "preferences.json"), "{\"DisplayMode\":0,\"ResolutionWidth\":100000,\"ResolutionHeight\":100000}");
                args = ["--frames", "40", "--stats", "--mute", "--data-dir", data, "--scene", "Showcase"];
                break;
            // A row whose description matches no branch fails here instead of running with the
            // usual arguments.
            default: throw new ArgumentException(kind);
        }

        var run = GameProcess.Run(args, true, null, 60, null, launcher);

        // Compared through Assert.True so that a wrong code is reported together with the game's
        // own error text.
        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}, not {exitCode}:\n{run.Errors}");
        Assert.Contains(words, run.Errors, StringComparison.Ordinal);
        // Outside text reaches the terminal escaped and cut short: no control character but line ends, no flood.
        Assert.DoesNotContain(run.Errors + run.Output, c => char.IsControl(c) && c is not ('\n' or '\r' or '\t'));
        Assert.True(run.Errors.Length < 1500, $"{run.Errors.Length} characters of errors:\n{run.Errors[..Math.Min(1500, run.Errors.Length)]}");
        // Nothing is made that the player did not ask for, and no cut-short picture is left behind.
        Assert.False(Directory.Exists(missing), "a folder was made for the picture");
        Assert.Empty(Directory.GetFiles(disk));
        if (kind == "stored window larger than the display")
        {
            // The window line is read for this kind alone, the one that runs with --stats.
            Assert.Equal("window: 1920x1080 windowed", WindowLine(run));
            // The window is made smaller for this run only; the player's stored choice must stay
            // in the file as it was.
            Assert.Contains("100000", File.ReadAllText(Path.Combine(DesktopGame.PreferenceFolder(data), "preferences.json")));
        }
    }

    /// <summary>
    /// Three runs share one data folder: the first stays open, the second is started beside it and
    /// must be refused, and the third starts after the first was killed and must succeed.
    /// </summary>
    [WindowFact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_a_killed_copy_leaves_no_lock_behind()
    {
        var ready = Path.Combine(Folder, "ready.png");
        var script = Path.Combine(Folder, "wait.txt");
        // The script has no quit line, so the first copy keeps running until it is killed. Its
        // screenshot serves as the sign that the game is up.
        File.WriteAllText(script, $"at 0.1s screenshot {ready}\n");
        var data = Path.Combine(Folder, "data");
        string[] quick = ["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", data];
        // Filled inside the callback and checked after it, once the first run has ended.
        GameRun? second = null;
        var first = GameProcess.Run(["--scene", "Showcase", "--input", script, "--mute", "--data-dir", data], true, null, 60, p =>
        {
            // Waits up to 400 times 50 ms, that is 20 seconds, and stops as soon as the picture
            // appears.
            for (int i = 0; i < 400 && !File.Exists(ready); i++)
                Thread.Sleep(50);
            Assert.True(File.Exists(ready), "the first copy did not get going");
            // Taken before the second copy starts, as the state its start must leave untouched.
            // The files are compared by full contents, so a rewrite with different bytes of the
            // same length is noticed too.
            var before = Directory.GetFiles(DesktopGame.PreferenceFolder(data)).ToDictionary(f => f, File.ReadAllBytes);
            second = GameProcess.Run(quick);
            // The second copy wrote nothing: the first copy's files are as they were.
            Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
            p.Kill(); // SIGKILL: no chance to let go of anything
        });

        // Confirms that the first copy really was killed and did not end normally, without which
        // the third run would prove nothing.
        Assert.NotEqual(0, first.ExitCode);
        Assert.Equal(ExitCodes.CannotStart, second!.ExitCode);
        Assert.Equal($"error: The game is already running with the data folder {data}; close that copy first, or choose another folder with --data-dir.", second.Errors.Trim());
        // The same folder again, with no clean-up in between: anything the killed process left
        // there must not keep a new copy from starting.
        var third = GameProcess.Run(quick);
        Assert.True(third.ExitCode == 0, third.Errors);
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo tool. It waits for the tool to finish, so the
    /// pipe exists before the game is pointed at it, and the path goes in as one argument, so
    /// spaces in it do no harm.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The log level "1" is a case of its own because .NET's enum parsing accepts numbers as well
    /// as names; here only the four words are allowed.
    /// </summary>
    [Theory]
    [InlineData("--log-level", "loud", "--log-level must be error, warning, info or debug, not \"loud\".")]
    [InlineData("--log-level", "1", "--log-level must be error, warning, info or debug, not \"1\".")]
    [InlineData("--screenshot", "out.jpg", "--screenshot must name a .png file.")]
    [InlineData("--record-audio", "out.mp3", "--record-audio must name a .wav file.")]
    [InlineData("--no-such-option", "x", "Unrecognized command or argument '--no-such-option'.")]
    public void A_bad_option_gets_its_one_line_without_the_help_after_it(string option, string value, string line)
    {
        var run = GameProcess.Run([option, value], underXvfb: false);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        // Only the beginning is compared, so further text may follow the line. The next check
        // rules out the help, recognised by its "Usage:" heading.
        Assert.StartsWith(line, run.Errors.Trim(), StringComparison.Ordinal);
        Assert.DoesNotContain("Usage:", run.Output + run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Single throws when there is no such line or more than one, so callers need a run with
    /// --stats that reports its window exactly once.
    /// </summary>
    private static string WindowLine(GameRun run) =>
        run.Output.Split('\n').Single(l => l.StartsWith("window:", StringComparison.Ordinal)).Trim();

    /// <summary>
    /// Checks the size twice, in what the game reports and in the picture it writes, so a correct
    /// report over a wrongly sized frame would still fail.
    /// </summary>
    [WindowFact]
    public void A_size_on_the_command_line_is_kept_although_the_title_asks_for_768_by_432_full_screen()
    {
        var shot = Path.Combine(Folder, "title.png");
        var run = GameProcess.Run(["--width", "1280", "--height", "720", "--frames", "40", "--stats", "--mute", "--data-dir", Folder, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal("window: 1280x720 windowed", WindowLine(run));
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [WindowFact]
    public void Gamepad_mappings_in_the_dataFolder_are_given_to_the_window_library_and_a_bad_line_is_named()
    {
        File.WriteAllText(Path.Combine(Folder, "gamecontrollerdb.txt"),
            "030000005e0400008e02000014010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3,platform:Linux,\nbroken line\n");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", Folder]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains($"{Path.Combine(Folder, "gamecontrollerdb.txt")}:2: a mapping is a pad's id, its name and its buttons", run.Errors, StringComparison.Ordinal);
        Assert.Contains("1 gamepad mappings read from", run.Errors, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_size_larger_than_the_display_is_refused_before_a_frame_is_drawn()
    {
        // Both numbers are within 1 to 16384, so they pass the check for counts and are refused
        // only when compared with the display.
        var run = GameProcess.Run(["--width", "4000", "--height", "3000", "--frames", "2", "--mute", "--data-dir", Folder]);
        Assert.Equal(ExitCodes.BadCommandLine, run.ExitCode);
        Assert.Contains("A window of 4000x3000 is larger than the display can show (1920x1080)", run.Errors);
    }

    [WindowFact]
    public void Without_a_sound_card_a_run_says_so_in_one_line_and_the_sound_library_stays_quiet()
    {
        if (Audio.SoundDevices.MayExist())
            return; // this machine may have sound: there is nothing to keep quiet
        // Runs without --mute, since the silence must come from the missing device and not from a
        // request. XDG_RUNTIME_DIR points at the test's folder, so a sound server's socket in the
        // usual place is not found.
        var run = GameProcess.Run(["--frames", "20", "--stats", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = null, ["PULSE_SERVER"] = null, ["XDG_RUNTIME_DIR"] = Folder });
        Assert.True(run.ExitCode == 0, run.Errors);
        // Standard error must hold this line and nothing else, so a complaint printed by the sound
        // library itself would fail the test.
        Assert.Equal("No sound device was found; playing silently.", run.Errors.Trim());
        Assert.DoesNotContain("AUDIO", run.Output);
        Assert.Contains("audio: silent (no device)", run.Output);
    }
}
