/*
 * Drives a whole HeadlessHost to check what outlives or surrounds a frame: preferences on disk,
 * the claim on a data folder, quality levels read from content, and requests to the screen and
 * app. Tests change state through the host or its world, call Step where a frame's end must do the
 * saving, then read files, the log or a later host. A data folder serves one live host at a time,
 * so a host must be disposed before another opens the same folder.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests;

public class HostTests
{
    /// <summary>
    /// Sets one value in each store on its first update and then disables itself, so later frames
    /// have nothing new to save.
    /// </summary>
    private sealed class Writer : Behaviour
    {
        protected override void OnUpdate()
        {
            World.Prefs.SetString("Chapter", "Chapter 0_0");
            World.SecurePrefs.SetString("hat1", "1");
            Enabled = false;
        }
    }

    [Fact]
    public void Preferences_changed_in_a_frame_are_on_disk_at_its_end_and_survive_a_restart()
    {
        using var host = new HeadlessHost();
        host.World.CreateObject("w").AddComponent<Writer>();
        var file = Path.Combine(host.DataFolder, PreferenceFiles.Plain);
        // Creating the object writes nothing yet, so the file found after Step must come from that
        // frame.
        Assert.False(File.Exists(file));
        host.Step();
        Assert.Contains("Chapter 0_0", File.ReadAllText(file));
        Assert.False(host.Prefs.IsDirty || host.SecurePrefs.IsDirty);

        // Values read after the restart have to come from the data folder, and a key that was
        // never set must still be missing.
        host.Restart();
        Assert.Equal("Chapter 0_0", host.Prefs.GetString("Chapter"));
        Assert.Equal("1", host.SecurePrefs.GetString("hat1"));
        Assert.False(host.Prefs.HasKey("Language"));
    }

    [Fact]
    public void A_second_host_on_the_same_data_folder_is_refused_and_the_first_keeps_its_changes()
    {
        using var data = new Platform.Support.TempFolder();
        using var other = new Platform.Support.TempFolder();
        // Not in a using statement, because the test has to dispose this host midway to free the
        // folder.
        var first = new HeadlessHost(new HostOptions { DataFolder = data.Path });
        first.Prefs.SetInt("MasterVolume", 30);
        first.Step();

        var refused = Assert.Throws<DataFolderInUseException>(() => new HeadlessHost(new HostOptions { DataFolder = data.Path }));
        Assert.Contains(data.Path, refused.Message, StringComparison.Ordinal);
        Assert.Contains("already running", refused.Message, StringComparison.Ordinal);
        // Hosts on folders of their own run side by side, as the window tests do.
        using (var beside = new HeadlessHost(new HostOptions { DataFolder = other.Path }))
            beside.Step();

        // Changes 30 to 40 after the refusal, so the value read at the end shows that the failed
        // second host did not stop the first from saving.
        first.Prefs.SetInt("MasterVolume", 40);
        first.Step();
        first.Dispose();
        using var next = new HeadlessHost(new HostOptions { DataFolder = data.Path });
        Assert.Equal(40, next.Prefs.GetInt("MasterVolume"));
    }

    public static TheoryData<string, string> QualityFiles => new()
    {
        { "levels: []\n", "quality.yaml:1: no quality levels" },
        { "levels:\n  - name: [Low\n", "quality.yaml:3: not valid YAML" },
        // A wrong value keeps its default (with words a level maker reads, not the runtime's) and the level stays.
        { "default: 0\nlevels:\n  - name: Low\n    vSync: lots\n    antiAliasing: 3\n", "quality.yaml:4: vSync: expected a whole number, found \"lots\"" },
        { "default: 0\nlevels:\n  - name: Low\n    antiAliasing: [2]\n    vSync: 1\n", "quality.yaml:4: antiAliasing: expected a whole number, found a list" },
        { "default: 0\nlevels:\n  - name: Low\n    anisotropic: Always\n", "quality.yaml:4: anisotropic: expected one of Disable, Enable, ForceEnable, found \"Always\"" },
        { "default: 0\nlevels:\n  - name: Low\n    renderScale: 1.5x\n", "quality.yaml:4: renderScale: expected a number, found \"1.5x\"" },
        { "default: 0\nlevels:\n  - name: Low\n    antiAliasing: 3\n", "" },
    };

    [Theory]
    [MemberData(nameof(QualityFiles))]
    public void Quality_levels_come_from_content_and_a_wrong_value_keeps_its_default(string text, string error)
    {
        using var content = new FixtureContent().WriteFile("quality.yaml", text);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        var q = host.World.Quality;
        // Keeps only warnings and errors that mention the file, so unrelated log entries cannot
        // upset the count of one below.
        var problems = host.Log.Where(e => e.Level >= LogLevel.Warning && e.Message.Contains("quality.yaml")).ToList();
        Assert.DoesNotContain(problems, e => e.Message.Contains("System.", StringComparison.Ordinal));
        if (error.Length > 0)
        {
            Assert.Contains(error, Assert.Single(problems).Message.Replace('\\', '/'), StringComparison.Ordinal);
            // The two texts that begin with levels yield no usable level, so several default
            // levels stand in. The others keep their one level, Low, despite the wrong value.
            Assert.True(text.StartsWith("levels", StringComparison.Ordinal) ? q.Levels.Count > 1 : q.Levels[0].Name == "Low");
        }
        else
        {
            Assert.Equal("Low", q.Levels[0].Name);
            // Sample counts that are not 0, 2, 4 or 8 are rounded down to one that is.
            Assert.Equal(2, q.AntiAliasing);
        }
        q.SetLevel(0);
        Assert.Equal(0, q.Level);
        // An index out of range leaves the level at 0. Where several default levels are loaded,
        // this also shows that 99 is not clamped to the last one.
        q.SetLevel(99);
        Assert.Equal(0, q.Level);
    }

    [Fact]
    public void Screen_requests_and_quitting_are_recorded()
    {
        using var host = new HeadlessHost();
        var screen = host.World.Screen;
        screen.SetResolution(1280, 720, true);
        Assert.Equal((1280, 720, true), (screen.Width, screen.Height, screen.FullScreen));
        // A size that is not positive is ignored and the last good one stays.
        screen.SetResolution(0, -5, false);
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        // Quit only raises a flag here, so the test can go on using the host. The address below is
        // likewise added to a list that the test can read.
        host.World.App.Quit();
        Assert.True(host.World.App.QuitRequested);
        Assert.True(host.World.App.OpenUrl("https://example.org/update"));
        Assert.Equal(["https://example.org/update"], host.Pages.Opened);
    }
}
