namespace Nightlens.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A picture: either made from a recipe in managed code (so its size and pixels are known headless) or a
/// file the backend loads. Pixels are RGBA, 8 bits each, rows from the top. A made picture also has its
/// smaller levels (each half the size of the one before, down to one pixel), made with it, so neither
/// needs the backend's thread: <see cref="Prepare"/> makes both on any thread.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]>? _make;
    private readonly Func<byte[][]>? _makeLevels;
    private readonly Lock _making = new();
    private byte[][]? _levels;

    public Texture(string name, int width, int height, Func<byte[]> makePixels)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _make = makePixels;
    }

    /// <summary>A picture whose maker gives every level at once (a cache may hold them all).</summary>
    internal Texture(string name, int width, int height, Func<byte[][]> makeLevels)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _makeLevels = makeLevels;
    }

    /// <summary>A picture in a file under the content folder; the backend reads it.</summary>
    public Texture(string name, string filePath, int width, int height)
    {
        Name = name;
        FilePath = filePath;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public string? FilePath { get; }
    public FilterMode Filter { get; init; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; init; } = WrapMode.Clamp;

    /// <summary>The pixels, made on first use; null for a file texture.</summary>
    public byte[]? Pixels => Levels is { Count: > 0 } l ? l[0] : null;

    /// <summary>
    /// The pixels (level 0) and the smaller levels, made on first use; null for a file texture. Pixels of the
    /// wrong size give level 0 alone, which the backend reports.
    /// </summary>
    public IReadOnlyList<byte[]>? Levels
    {
        get
        {
            Prepare();
            return Volatile.Read(ref _levels);
        }
    }

    /// <summary>True once the pixels exist (or when the backend reads a file), so using them costs nothing.</summary>
    public bool IsPrepared => FilePath != null || Volatile.Read(ref _levels) != null;

    /// <summary>Makes the pixels and levels now, on the calling thread; safe to call from several at once.</summary>
    public void Prepare()
    {
        if (Volatile.Read(ref _levels) != null || (_make == null && _makeLevels == null))
            return;
        lock (_making)
        {
            if (_levels != null)
                return;
            var levels = _makeLevels != null ? _makeLevels() : MipChain.Build(_make!(), Width, Height);
            Volatile.Write(ref _levels, levels);
        }
    }

    public override string ToString() => Name;
}
