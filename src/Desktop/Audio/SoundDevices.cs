namespace Nightlens.Desktop.Audio;

/// <summary>
/// Whether a sound device can be there at all, asked before the sound library tries to open one: on Linux
/// without a card it prints a page of errors of its own before giving up, which a player cannot act on.
/// Anything that may give sound without a card (an ALSA configuration, a PulseAudio or PipeWire server)
/// counts as a device, so the library still gets its chance there.
/// </summary>
internal static class SoundDevices
{
    public static bool MayExist() => !OperatingSystem.IsLinux() || HasCard() || HasConfiguredOutput();

    private static bool HasCard()
    {
        try
        {
            var cards = File.ReadAllText("/proc/asound/cards");
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No /proc/asound (a container, say): the device nodes tell.
            try
            {
                return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    private static bool HasConfiguredOutput()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
            File.Exists("/etc/asound.conf"))
            return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && File.Exists(Path.Combine(home, ".asoundrc")))
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
