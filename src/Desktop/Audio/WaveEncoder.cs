/*
 * Builds a whole WAV file in one array: Encode brings the channel count and rate into range,
 * writes the 44-byte header, then stores each sample as a little-endian 16-bit integer. Stereo
 * input is interleaved, left and right in turn.
 */
using System.Buffers.Binary;

namespace Nightlens.Desktop.Audio;

/// <summary>Turns synthesised samples into a 16-bit PCM WAV file in memory, the form raylib loads from memory.</summary>
internal static class WaveEncoder
{
    public const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        channels = Math.Clamp(channels, 1, 2);
        sampleRate = Math.Clamp(sampleRate, 8000, 192000);
        // Whole frames only: 5 samples in stereo give 2 frames and 8 data bytes, and the last
        // sample is dropped.
        int frames = samples.Length / channels;
        int dataBytes = frames * channels * 2;
        var bytes = new byte[HeaderSize + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[HeaderSize..];
        for (int i = 0; i < frames * channels; i++)
        {
            float s = samples[i];
            // NaN and infinities become silence. The clamp keeps the result within -32767 to
            // 32767, so the cast to short cannot overflow.
            s = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }
}
