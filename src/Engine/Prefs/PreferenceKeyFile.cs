using System.Security.Cryptography;
using Nightlens.Engine.Platform;
using static System.FormattableString;

namespace Nightlens.Engine.Prefs;

/// <summary>
/// The per-install secret of the signed store: 32 random bytes in a file only the player's account can read.
/// </summary>
internal static class PreferenceKeyFile
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Only this store signs with the key; the plain preferences are saved whatever becomes of it.
    private const string NotSaved = "the protected preferences will not be saved this session";

    // A key is 32 bytes; reading stops well before a link to a device could matter.
    private const long MaxBytes = 4096;

    /// <param name="Secret">The key to sign with (a throwaway one when <paramref name="CanSave"/> is false).</param>
    /// <param name="Problem">Something wrong with the key file that must be reported; null when all is well.</param>
    /// <param name="MadeNew">A new key was made, so values already in the preferences file cannot check out.</param>
    /// <param name="CanSave">False when no key could be kept on disk: values signed now would be lost at the next start.</param>
    internal readonly record struct Result(byte[] Secret, string? Problem, bool MadeNew, bool CanSave);

    public static Result LoadOrCreate(string keyFilePath)
    {
        string full = Path.GetFullPath(keyFilePath);
        string quoted = LogText.Quote(full);
        try
        {
            DurableFile.RemoveStaleTempFiles(full);
            string? problem = null;
            string? link = LinkTarget(full);
            if (link is not null || File.Exists(full) || Directory.Exists(full))
            {
                // Followed, a link would make any file the account can read the key, and tightening its
                // permissions would change a file outside the data folder: it is set aside like a damaged key.
                byte[]? existing = null;
                string damaged = link is not null
                    ? $"key file {quoted} is a link to {LogText.Quote(link)}, not a file of its own"
                    : ReadKey(full, quoted, out existing);
                if (existing is not null)
                {
                    TightenPermissions(full);
                    return new(existing, null, MadeNew: false, CanSave: true);
                }

                string? aside = BadFile.MoveAside(full);
                if (aside is null)
                {
                    return Throwaway($"{damaged} and could not be moved aside; {NotSaved}");
                }

                problem = $"{damaged}; kept it as {LogText.Quote(aside)} and made a new key";
            }

            byte[] secret = RandomNumberGenerator.GetBytes(PreferenceSignature.KeySize);
            if (DurableFile.CreateNew(full, secret, ownerOnly: true))
            {
                return new(secret, problem, MadeNew: true, CanSave: true);
            }

            // Another copy of the game made the key first; use theirs so both sign alike.
            byte[] theirs = OrdinaryFile.ReadAllBytes(full, MaxBytes);
            return theirs.Length == PreferenceSignature.KeySize
                ? new(theirs, problem, MadeNew: false, CanSave: true)
                : Throwaway($"key file {quoted} changed while it was being made; {NotSaved}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Throwaway($"key file {quoted} could not be read or made ({LogText.Clip(e.Message, 200)}); {NotSaved}");
        }
    }

    /// <summary>The key in the file, or null and what is wrong with it.</summary>
    private static string ReadKey(string full, string quoted, out byte[]? key)
    {
        key = null;
        try
        {
            byte[] bytes = OrdinaryFile.ReadAllBytes(full, MaxBytes);
            if (bytes.Length == PreferenceSignature.KeySize)
            {
                key = bytes;
                return "";
            }

            return Invariant($"key file {quoted} is damaged ({bytes.Length} bytes instead of {PreferenceSignature.KeySize})");
        }
        catch (Exception e) when (e is IOException and not FileNotFoundException)
        {
            // A folder, a pipe or a device where the key belongs: set aside like a damaged key.
            return $"key file {quoted} is unusable ({LogText.Clip(e.Message, 200)})";
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Result Throwaway(string problem) =>
        new(RandomNumberGenerator.GetBytes(PreferenceSignature.KeySize), problem, MadeNew: true, CanSave: false);

    private static void TightenPermissions(string path)
    {
        // A key copied in by hand may have picked up wider permissions; the secret is only worth anything while private.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change (another account's file); the key still works.
        }
    }
}
