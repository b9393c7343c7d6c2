namespace Nightlens.Engine.Prefs;

/// <summary>Where the player's own files (preferences, saves) live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "NIGHTLENS_DATA_DIR";

    /// <summary>
    /// The folder from <paramref name="overrideDir"/> (the command line), else NIGHTLENS_DATA_DIR,
    /// else the platform's usual place. Created when missing; if that fails the path is still returned
    /// and the first save reports it.
    /// </summary>
    public static string Resolve(string? overrideDir = null) => Resolve(overrideDir, Environment.GetEnvironmentVariable);

    public static string Resolve(string? overrideDir, Func<string, string?> getEnvironment)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        string folder = Locate(overrideDir, getEnvironment);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                // Other accounts on the machine have no business reading a player's data.
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported with the file name by the store that first fails to save there.
        }

        return folder;
    }

    private static string Locate(string? overrideDir, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        string? fromEnvironment = getEnvironment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Nightlens");
        }

        if (OperatingSystem.IsMacOS())
        {
            // On macOS this is ~/Library/Application Support; ApplicationData would give ~/.config.
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Nightlens");
        }

        // XDG asks for relative values to be ignored.
        string? dataHome = getEnvironment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.GetFullPath(Path.Combine(dataHome, "nightlens"));
        }

        string? home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }

        return Path.GetFullPath(Path.Combine(home, ".local", "share", "nightlens"));
    }
}
