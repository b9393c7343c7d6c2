using System.Buffers.Binary;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Caching;

/// <summary>
/// How a picture's levels and a sound's samples are laid out in a cache entry, little-endian: a picture is
/// width, height and level count, then each level's RGBA bytes; a sound is its rate and sample count, then
/// the samples as 32-bit floats. Reading checks every size against what the recipe says it must be.
/// </summary>
internal static class CachedForms
{
    public const string Pictures = "pictures";
    public const string Sounds = "sounds";

    public static byte[] FromLevels(int width, int height, byte[][] levels)
    {
        long total = 12;
        foreach (var l in levels)
            total += l.Length;
        var payload = new byte[total];
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(0), width);
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(4), height);
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(8), levels.Length);
        int o = 12;
        foreach (var l in levels)
        {
            l.CopyTo(payload, o);
            o += l.Length;
        }
        return payload;
    }

    /// <summary>The levels of a picture of the given size, or null when the entry holds anything else.</summary>
    public static byte[][]? ToLevels(byte[] payload, int width, int height)
    {
        if (payload.Length < 12)
            return null;
        var span = payload.AsSpan();
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (BinaryPrimitives.ReadInt32LittleEndian(span) != width || BinaryPrimitives.ReadInt32LittleEndian(span[4..]) != height ||
            count != MipChain.LevelCount(width, height))
            return null;
        var levels = new byte[count][];
        int o = 12;
        for (int i = 0; i < count; i++)
        {
            var (w, h) = MipChain.SizeOf(width, height, i);
            int n = w * h * 4;
            if (o + n > payload.Length)
                return null;
            levels[i] = span.Slice(o, n).ToArray();
            o += n;
        }
        return o == payload.Length ? levels : null;
    }

    public static byte[] FromSamples(int rate, float[] samples)
    {
        var payload = new byte[8 + samples.Length * 4];
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(0), rate);
        BinaryPrimitives.WriteInt32LittleEndian(payload.AsSpan(4), samples.Length);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(payload.AsSpan(8 + i * 4), samples[i]);
        return payload;
    }

    /// <summary>The samples of a sound of the given rate and length, or null when the entry holds anything else.</summary>
    public static float[]? ToSamples(byte[] payload, int rate, int count)
    {
        if (payload.Length != 8 + (long)count * 4 || BinaryPrimitives.ReadInt32LittleEndian(payload) != rate ||
            BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(4)) != count)
            return null;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(payload.AsSpan(8 + i * 4));
            // Samples the recipe made are always in -1..1; anything else was not made by it.
            if (!(v >= -1f && v <= 1f))
                return null;
            samples[i] = v;
        }
        return samples;
    }
}
