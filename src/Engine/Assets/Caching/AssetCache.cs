using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Assets.Caching;

/// <summary>
/// Generated pictures and sounds kept on disk, so a second start reads them instead of making them again.
/// An entry is named by the hash of what made it: the kind of asset, its recipe's text and the engine's
/// build (a new build may paint differently). Each file carries that key, its length and a hash of its
/// contents; one that fails any check is ignored, made again and written over, never trusted. Writing goes
/// to a temporary file renamed into place, so a crash leaves no half entry under a real name. Safe to use
/// from several threads at once; problems are kept for <see cref="TakeNotes"/> rather than logged from them.
/// </summary>
public sealed class AssetCache
{
    private static readonly byte[] Magic = "NLCACHE1"u8.ToArray();
    private const int HeaderSize = 8 + 32 + 8 + 32;
    /// <summary>Entries above this are not written: nothing the recipes make comes near it.</summary>
    public const long MaxEntryBytes = 256L << 20;

    private static readonly string BuildId = typeof(AssetCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _notes = new();
    // 1 once a write has failed; pictures are made on several threads at once, so only the first to fail says so.
    private int _writeFailed;

    public AssetCache(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    /// <summary>Entries read back and found whole, and entries that were damaged; for tests and --stats.</summary>
    public int Hits => _hits;
    public int Damaged => _damaged;
    private int _hits, _damaged;

    /// <summary>The key of an asset: 64 hex digits from its kind, the recipe's fingerprint and the engine build.</summary>
    public static string KeyOf(string kind, string fingerprint)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(kind + "\n" + BuildId + "\n" + fingerprint));
        return Convert.ToHexStringLower(hash);
    }

    private string PathOf(string kind, string key) => Path.Combine(Folder, kind, key + ".bin");

    /// <summary>The stored contents, or null when there is no whole entry for the key.</summary>
    public byte[]? Read(string kind, string key)
    {
        var path = PathOf(kind, key);
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return null;
            if (info.LinkTarget != null || info.Length < HeaderSize || info.Length > MaxEntryBytes + HeaderSize)
                return Damage(path, "not an entry of the right size");
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _notes.Enqueue($"Cache entry {path} could not be read ({ex.Message}); made again.");
            return null;
        }
        var span = file.AsSpan();
        if (!span[..8].SequenceEqual(Magic))
            return Damage(path, "not a cache entry");
        if (!span.Slice(8, 32).SequenceEqual(Convert.FromHexString(key)))
            return Damage(path, "it holds another asset");
        long length = BinaryPrimitives.ReadInt64LittleEndian(span.Slice(40, 8));
        if (length != file.Length - HeaderSize)
            return Damage(path, "cut short or too long");
        var payload = span[HeaderSize..];
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(span.Slice(48, 32)))
            return Damage(path, "its contents do not match their hash");
        Interlocked.Increment(ref _hits);
        return payload.ToArray();
    }

    private byte[]? Damage(string path, string why)
    {
        Interlocked.Increment(ref _damaged);
        _notes.Enqueue($"Cache entry {path} is damaged ({why}); made again.");
        return null;
    }

    /// <summary>Stores <paramref name="payload"/> under the key; failures are noted once and turn writing off for the run.</summary>
    public void Write(string kind, string key, ReadOnlySpan<byte> payload)
    {
        if (Volatile.Read(ref _writeFailed) != 0 || payload.Length > MaxEntryBytes)
            return;
        var path = PathOf(kind, key);
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var header = new byte[HeaderSize];
            Magic.CopyTo(header, 0);
            Convert.FromHexString(key).CopyTo(header, 8);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(40), payload.Length);
            SHA256.HashData(payload, header.AsSpan(48, 32));
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(header);
                f.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _notes.Enqueue($"The asset cache in {Folder} cannot be written ({Platform.LogText.Clip(ex.Message, 200)}); pictures and sounds are made at every start.");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Problems noted since the last call, for the caller to log on its own thread.</summary>
    public void TakeNotes(Log log)
    {
        while (_notes.TryDequeue(out var note))
            log.Warning(note);
    }

    /// <summary>The file in the cache's folder that names the build its entries were made by.</summary>
    public const string BuildFile = "build.txt";

    /// <summary>
    /// At start: when the entries were made by another build, they are removed (this build would never read them,
    /// and each new build would otherwise leave its own behind) and the folder is marked as this build's.
    /// Only entry files are removed; anything else in the folder is left alone. Returns how many went.
    /// </summary>
    public int RemoveOtherBuilds()
    {
        var marker = Path.Combine(Folder, BuildFile);
        try
        {
            // A new folder is marked at once, so the entries this run writes are known as this build's next time.
            Directory.CreateDirectory(Folder);
            if (File.Exists(marker) && File.ReadAllText(marker).Trim() == BuildId)
                return 0;
            int removed = 0;
            foreach (var kind in Directory.GetDirectories(Folder))
            {
                if (new DirectoryInfo(kind).LinkTarget != null)
                    continue;
                foreach (var entry in Directory.EnumerateFiles(kind, "*.bin").Concat(Directory.EnumerateFiles(kind, "*.tmp")))
                {
                    File.Delete(entry);
                    removed++;
                }
            }
            File.WriteAllText(marker, BuildId + "\n");
            return removed;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _notes.Enqueue($"The asset cache in {Folder} could not be cleared of another build's entries ({ex.Message}).");
            return 0;
        }
    }

    /// <summary>
    /// The cache folder: XDG_CACHE_HOME (or ~/.cache) on Linux, %LOCALAPPDATA% on Windows, ~/Library/Caches on
    /// macOS; a "cache" folder in the data folder when one was chosen (or none of those is known).
    /// </summary>
    public static string FolderFor(string dataFolder, bool dataFolderChosen, Func<string, string?> getEnvironment)
    {
        if (!dataFolderChosen)
        {
            if (OperatingSystem.IsLinux())
            {
                if (Rooted(getEnvironment("XDG_CACHE_HOME")) is { } cacheHome)
                    return Path.Combine(cacheHome, "nightlens");
                if (Rooted(getEnvironment("HOME")) is { } home)
                    return Path.Combine(home, ".cache", "nightlens");
            }
            // The local (not roaming) folder: a cache must not travel with a Windows profile.
            if (OperatingSystem.IsWindows() && Rooted(getEnvironment("LOCALAPPDATA")) is { } local)
                return Path.Combine(local, "Nightlens", "cache");
            if (OperatingSystem.IsMacOS() && Rooted(getEnvironment("HOME")) is { } macHome)
                return Path.Combine(macHome, "Library", "Caches", "Nightlens");
        }
        return Path.Combine(dataFolder, "cache");
    }

    private static string? Rooted(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
}
