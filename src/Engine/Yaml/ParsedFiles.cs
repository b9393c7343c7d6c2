using System.Security.Cryptography;

namespace Nightlens.Engine.Yaml;

/// <summary>
/// Parsed content files by the hash of their bytes, so a scene entered again ("Loading" between every
/// chapter, the title after the credits) is not parsed again, and an edited file never reads stale.
/// The trees are never changed by their readers, so worlds may share them. Least recently used go first.
/// </summary>
internal sealed class ParsedFiles(int maxFiles, long maxBytes)
{
    private readonly Dictionary<UInt128, Entry> _entries = [];
    private readonly Lock _lock = new();
    private long _bytes;
    private long _clock;

    private sealed class Entry(YamlNode? root, long bytes)
    {
        public readonly YamlNode? Root = root;
        public readonly long Bytes = bytes;
        public long LastUse;
    }

    public static UInt128 KeyOf(ReadOnlySpan<byte> bytes)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(bytes, hash);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(hash);
    }

    public bool TryGet(UInt128 key, out YamlNode? root)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var entry))
            {
                entry.LastUse = ++_clock;
                root = entry.Root;
                return true;
            }
        }
        root = null;
        return false;
    }

    public void Add(UInt128 key, YamlNode? root, long bytes)
    {
        if (bytes > maxBytes)
            return;
        lock (_lock)
        {
            if (_entries.ContainsKey(key))
                return;
            while (_entries.Count > 0 && (_entries.Count >= maxFiles || _bytes + bytes > maxBytes))
            {
                var oldest = _entries.MinBy(e => e.Value.LastUse);
                _entries.Remove(oldest.Key);
                _bytes -= oldest.Value.Bytes;
            }
            _entries[key] = new Entry(root, bytes) { LastUse = ++_clock };
            _bytes += bytes;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
            _bytes = 0;
        }
    }
}
