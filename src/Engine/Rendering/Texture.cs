namespace Nightlens.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Repeat, Clamp }

/// <summary>
/// A picture: either made from a recipe in managed code (so its size and pixels are known headless) or a
/// file the backend loads. Pixels are RGBA, 8 bits each, rows from the top.
/// </summary>
public sealed class Texture
{
    private readonly Func<byte[]>? _make;
    private byte[]? _pixels;

    public Texture(string name, int width, int height, Func<byte[]> makePixels)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _make = makePixels;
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
    public byte[]? Pixels => _pixels ??= _make?.Invoke();

    public override string ToString() => Name;
}
