/*
 * Checks how DataFolder.Resolve picks the data folder, creates it and limits it to its owner. The
 * environment is passed in as a lookup function, so the tests never touch the real one, and all
 * paths lie in a temporary folder removed by Dispose.
 */
using Nightlens.Engine.Prefs;
using Nightlens.Engine.Tests.Platform.Support;

namespace Nightlens.Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The order is override, own variable, XDG_DATA_HOME, then HOME. Blank values count as not
    /// given, and so does a relative XDG path. Only the last two get a nightlens folder added
    /// beneath them.
    /// </summary>
    [Theory]
    [InlineData("override", "env", "xdg", "home", "override")]
    [InlineData(null, "env", "xdg", "home", "env")]
    [InlineData("  ", "env", "xdg", "home", "env")]
    [InlineData(null, null, "xdg", "home", "xdg/nightlens")]
    [InlineData(null, "", "xdg", "home", "xdg/nightlens")]
    [InlineData(null, null, null, "home", "home/.local/share/nightlens")]
    [InlineData(null, null, "relative/xdg", "home", "home/.local/share/nightlens")]
    public void The_first_source_given_wins_and_the_folder_is_created(string? overrideDir, string? env, string? xdg, string? home, string expected)
    {
        if (!OperatingSystem.IsLinux() && (expected.StartsWith("xdg", StringComparison.Ordinal) || expected.StartsWith("home", StringComparison.Ordinal)))
        {
            return; // XDG and ~/.local/share are the Linux layout; other systems use their application-data folder
        }

        // Puts a name inside the temporary folder, but passes null, blank and relative values
        // through unchanged, since those are the cases under test.
        string? Under(string? name) => name is null or "" or "  " || name.StartsWith("relative", StringComparison.Ordinal) ? name : folder.File(name);
        var environment = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Under(env),
            ["XDG_DATA_HOME"] = Under(xdg),
            ["HOME"] = Under(home),
        };

        string resolved = DataFolder.Resolve(Under(overrideDir), name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(folder.File(expected)), resolved);
        Assert.True(Directory.Exists(resolved));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(resolved));
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_created_is_still_returned()
    {
        string blocker = folder.File("file");
        File.WriteAllText(blocker, "");

        // A folder cannot be made beneath a plain file, so creation must fail here without
        // throwing.
        string resolved = DataFolder.Resolve(Path.Combine(blocker, "data"), _ => null);

        Assert.Equal(Path.Combine(blocker, "data"), resolved);
    }
}
