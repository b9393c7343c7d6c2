using System.Buffers.Binary;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>The size of a PNG from its first chunk, without decoding; the backend decodes the file itself.</summary>
internal static class PngHeader
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <exception cref="InvalidDataException">The file does not start like a PNG.</exception>
    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException("the file is too short to be a PNG");
        }
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8))
            throw new InvalidDataException("the file is not a PNG");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head[16..20]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head[20..24]);
        if (w is 0 or > 65535 || h is 0 or > 65535)
            throw new InvalidDataException($"the PNG claims an unlikely size {w} x {h}");
        return ((int)w, (int)h);
    }
}
