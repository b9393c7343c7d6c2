using System.Text.Json;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Prefs;

/// <summary>
/// The disk side of a store: reads the file once, moves a damaged one aside instead of overwriting it,
/// and saves durably, reporting a failing disk once rather than every frame. After a failed save the next
/// tries come every few seconds, not every frame; a save asked for at quitting is tried at once.
/// </summary>
internal sealed class PreferenceFile
{
    /// <summary>Far more than any store holds; a bigger file is not ours (or not a file: a link to a device).</summary>
    public const long MaxBytes = 4 << 20;

    private static readonly long[] RetryDelaysMs = [2000, 4000, 8000];

    private readonly Log log;
    private bool failing;
    private bool refusedOnce;
    private int failures;
    private long retryAtMs;

    private PreferenceFile(string fullPath, Log log)
    {
        FullPath = fullPath;
        this.log = log;
    }

    public string FullPath { get; }

    /// <summary>False when the file could be neither read nor moved aside: saving would overwrite what the player had.</summary>
    public bool CanSave { get; private set; } = true;

    public string Quoted => LogText.Quote(FullPath);

    /// <summary>Milliseconds of real time; tests replace it.</summary>
    internal Func<long> Clock { get; set; } = () => Environment.TickCount64;

    /// <summary>A save failed and the next try is not due yet.</summary>
    public bool IsWaitingToRetry => failing && Clock() < retryAtMs;

    /// <summary>Opens the file and turns its top-level object into entries; a file it cannot read ends up aside and empty.</summary>
    public static PreferenceFile Open(string path, Log log, Func<JsonElement, List<KeyValuePair<string, PreferenceValue>>> read, out List<KeyValuePair<string, PreferenceValue>> entries)
    {
        var file = new PreferenceFile(Path.GetFullPath(path), log);
        DurableFile.RemoveStaleTempFiles(file.FullPath);
        entries = file.Read(read);
        return file;
    }

    /// <summary>One line for the first change refused in a session: the file would pass <see cref="MaxBytes"/>.</summary>
    public void ReportRefused(string key)
    {
        if (refusedOnce)
        {
            return;
        }

        refusedOnce = true;
        log.Error($"Preferences file {Quoted}: the value of {LogText.Quote(key)} was not stored: the file would grow past {MaxBytes >> 20} MB, "
            + "more than the game reads back. Other changes that would make it larger are refused too; everything stored so far is kept.");
    }

    public bool TrySave(byte[] content)
    {
        if (!CanSave)
        {
            return false;
        }

        // Never write what the next start would refuse to read (a file that was already near the limit when loaded).
        if (content.Length > MaxBytes)
        {
            if (!refusedOnce)
            {
                refusedOnce = true;
                log.Error($"Preferences file {Quoted}: not saved: it would be larger than {MaxBytes >> 20} MB, more than the game reads back; the file on disk stays as it is.");
            }

            return false;
        }

        try
        {
            DurableFile.WriteAllBytes(FullPath, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            retryAtMs = Clock() + RetryDelaysMs[Math.Min(failures, RetryDelaysMs.Length - 1)];
            failures++;
            if (!failing)
            {
                failing = true;
                log.Error($"Could not save preferences file {Quoted}: {LogText.Clip(e.Message, 300)} Will try again every few seconds and when the game quits.");
            }

            return false;
        }

        if (failing)
        {
            failing = false;
            failures = 0;
            log.Info($"Saved preferences file {Quoted} again.");
        }

        return true;
    }

    private List<KeyValuePair<string, PreferenceValue>> Read(Func<JsonElement, List<KeyValuePair<string, PreferenceValue>>> read)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FullPath) && !Directory.Exists(FullPath))
            {
                return [];
            }

            // Only an ordinary file of sensible size: a pipe would hang the start, a link to a device fill the memory.
            bytes = OrdinaryFile.ReadAllBytes(FullPath, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({LogText.Clip(e.Message, 300)})");
            return [];
        }

        string? problem = PreferenceJson.Parse(bytes, out JsonDocument? document);
        if (document is not null)
        {
            using (document)
            {
                try
                {
                    return read(document.RootElement);
                }
                catch (InvalidOperationException)
                {
                    problem = "a key is not valid Unicode text";
                }
            }
        }

        SetAside($"is damaged ({problem})");
        return [];
    }

    private void SetAside(string what)
    {
        string? aside = BadFile.MoveAside(FullPath);
        if (aside is not null)
        {
            log.Error($"Preferences file {Quoted} {what}; kept it as {LogText.Quote(aside)} and started with empty preferences.");
            return;
        }

        CanSave = false;
        log.Error($"Preferences file {Quoted} {what} and could not be moved aside; the preferences of this file will not be saved this session, so that it stays as it is.");
    }
}
