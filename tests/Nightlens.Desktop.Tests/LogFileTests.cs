/*
 * Checks the run log from two sides. The window tests start the real game through GameProcess with
 * Folder as its data directory, then compare the exit code and error output with the files under
 * its logs subfolder. The theories at the end call LogFile directly, with a fixed time and a
 * made-up environment, so they start no game. Assert.Single on the log list holds only if Folder
 * has no logs before the run.
 */
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Core;

namespace Nightlens.Desktop.Tests;

/// <summary>The log a player can send: one file a run, the last five kept, a crash written down with its stack.</summary>
[Collection(WindowCollection.Name)]
public sealed class LogFileTests : WindowTest
{
    private string Logs => Path.Combine(Folder, "logs");

    /// <summary>
    /// Sorted by ordinal name, so the order does not hang on the culture or the file system;
    /// files[^1] is the last name, not the last write time.
    /// </summary>
    private string[] LogFiles() => Directory.GetFiles(Logs, "*.log").Order(StringComparer.Ordinal).ToArray();

    [WindowFact]
    public void Six_runs_keep_the_last_five_logs_each_with_its_own_entries()
    {
        var prefs = DesktopGame.PreferenceFolder(Folder);
        // Six runs are one more than the five kept, so the last run must push a log out; a larger
        // LogFile.Kept needs more runs here.
        for (int run = 0; run < 6; run++)
        {
            // Each reset writes an entry that names the time it was done, so the runs' files can be told apart.
            Directory.CreateDirectory(prefs);
            var result = GameProcess.Run(["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", Folder, "--reset-preferences"]);
            Assert.True(result.ExitCode == 0, result.Errors);
        }
        var files = LogFiles();
        Assert.Equal(LogFile.Kept, files.Length);
        var lines = File.ReadAllLines(files[^1]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}Z info: Nightlens 1\.0 on ", lines[0]);
        Assert.Contains(lines, l => l.Contains("info: Preferences reset", StringComparison.Ordinal));
    }

    [WindowFact]
    public void An_unexpected_fault_exits_1_with_one_line_naming_the_log_that_holds_its_stack()
    {
        var run = GameProcess.Run(["--scene", "Showcase", "--mute", "--data-dir", Folder, "--fault-test"]);
        Assert.Equal(1, run.ExitCode);
        var file = Assert.Single(LogFiles());
        // The whole trimmed error output is compared, so any further line on the terminal, such as
        // a stack frame, fails the test.
        Assert.Equal($"error: Nightlens stopped on an unexpected fault (InvalidOperationException); the details are in {file}", run.Errors.Trim());
        var text = File.ReadAllText(file);
        Assert.Contains("error: Nightlens stopped on an unexpected fault: System.InvalidOperationException: The fault asked for with --fault-test.", text, StringComparison.Ordinal);
        Assert.Matches(@"\n +at Nightlens\.Desktop\.Hosting\.DesktopGame\.", text);
    }

    [WindowTheory]
    [InlineData("info", true)]
    [InlineData("warning", false)]
    [InlineData("ERROR", false)]
    public void The_log_level_chooses_what_the_terminal_and_the_file_get(string level, bool infoShown)
    {
        Directory.CreateDirectory(DesktopGame.PreferenceFolder(Folder));
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "2", "--mute", "--data-dir", Folder, "--reset-preferences", "--log-level", level]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(infoShown, run.Errors.Contains("Preferences reset", StringComparison.Ordinal));
        // The file must exist even when the level filters the reset entry out, since Assert.Single
        // fails on an empty list.
        Assert.Equal(infoShown, File.ReadAllText(Assert.Single(LogFiles())).Contains("Preferences reset", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("plain", "2027-01-04 05:06:07.089Z warning: plain")]
    [InlineData("two\nlines", "2027-01-04 05:06:07.089Z warning: two\n    lines")]
    [InlineData("forged\n2027-01-01 00:00:00.000Z error: fake", "2027-01-04 05:06:07.089Z warning: forged\n    2027-01-01 00:00:00.000Z error: fake")]
    [InlineData("bell\u0007 and \u001b[31mred", "2027-01-04 05:06:07.089Z warning: bell\\u0007 and \\u001B[31mred")]
    public void A_line_of_the_file_is_one_entry_whatever_its_message_holds(string message, string line)
    {
        var at = new DateTime(2027, 1, 4, 5, 6, 7, 89, DateTimeKind.Utc);
        Assert.Equal(line, LogFile.Line(at, new LogEntry(LogLevel.Warning, message)));
    }

    /// <summary>
    /// A relative XDG_STATE_HOME is passed over for HOME's .local/state, as is an unset one (the
    /// NONE row), and a chosen data folder wins over both.
    /// </summary>
    [Theory]
    [InlineData(false, "XDG_STATE_HOME", "/s", "/s/nightlens/logs")]
    [InlineData(false, "XDG_STATE_HOME", "relative", "/h/.local/state/nightlens/logs")]
    [InlineData(false, "NONE", "", "/h/.local/state/nightlens/logs")]
    [InlineData(true, "XDG_STATE_HOME", "/s", "/data/logs")]
    public void The_logsFolder_follows_the_state_home_unless_a_dataFolder_is_chosen(bool chosen, string variable, string value, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/h", [variable] = value };
        Assert.Equal(expected, LogFile.FolderFor("/data", chosen, k => env.GetValueOrDefault(k)));
    }
}
