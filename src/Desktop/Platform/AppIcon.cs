using System.Buffers.Binary;
using System.IO.Compression;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Raylib_cs;

namespace Nightlens.Desktop.Platform;

/// <summary>
/// The game's icon, painted by the "icon" picture recipe: set on the window at start, and written as the PNG of
/// the desktop entry and the ICO of the Windows executable (src/Desktop/Packaging, checked by a test against the recipe).
/// </summary>
internal static class AppIcon
{
    public const string RecipeName = "icon";
    public const string PngName = "nightlens.png";
    public const string IcoName = "nightlens.ico";
    /// <summary>The sizes the ICO holds: the shell picks the nearest.</summary>
    public static readonly int[] IcoSizes = [256, 128, 64, 32, 16];

    /// <summary>The icon's levels (largest first, each half the one before), or null when the recipe is missing.</summary>
    public static IReadOnlyList<(int Size, byte[] Rgba)>? Paint(World world)
    {
        var texture = world.Assets.Get<Texture>(RecipeName);
        if (texture?.Levels is not { Count: > 0 } levels || texture.Width != texture.Height)
            return null;
        return levels.Select((rgba, i) => (texture.Width >> i, rgba)).ToList();
    }

    /// <summary>Gives the window its icon; without the recipe the window keeps the system's default.</summary>
    public static unsafe void SetOnWindow(World world)
    {
        var levels = Paint(world);
        if (levels == null)
        {
            world.Log.Warning($"The picture recipe \"{RecipeName}\" is missing: the window has no icon of its own.");
            return;
        }
        // 64 pixels is what window managers show; raylib copies the pixels.
        var (size, rgba) = levels.FirstOrDefault(l => l.Size == 64, levels[0]);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the PNG and the ICO into <paramref name="folder"/>.</summary>
    public static void Write(World world, string folder)
    {
        var levels = Paint(world) ?? throw new InvalidOperationException($"the picture recipe \"{RecipeName}\" is missing");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, PngName), Png(levels[0].Size, levels[0].Rgba));
        File.WriteAllBytes(Path.Combine(folder, IcoName), Ico(levels.Where(l => IcoSizes.Contains(l.Size)).Select(l => (l.Size, Png(l.Size, l.Rgba))).ToList()));
    }

    /// <summary>An 8-bit RGBA PNG, the same bytes for the same pixels.</summary>
    public static byte[] Png(int size, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < size; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * size * 4, size * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        to.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        to.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data)
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>An ICO whose images are PNGs (what Windows has read since Vista).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images)
            w.Write(png);
        w.Flush();
        return ico.ToArray();
    }
}
