/*
 * Writes six samples through WaveFile in two calls, then reads the file back and checks header
 * fields and samples at their byte offsets.
 */
using System.Buffers.Binary;
using Nightlens.Engine.Audio;

namespace Nightlens.Engine.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void The_mix_becomes_a_16_bit_stereo_wav_with_clamped_values_and_sizes_that_match()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("nightlens-wav-").FullName, "mix.wav");
        using (var file = new WaveFile(path))
        {
            file.Write([0f, 1f, -1f, 0.5f]);
            file.Write([2f, float.NaN]);
        }
        // Read only after the using block has disposed the writer, so the sizes in the header are
        // final. Six samples of two bytes make the 12 data bytes.
        var wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Mixer.Rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(WaveFile.HeaderSize + i * 2));
        // Values scale by 32767: 0.5 gives 16383.5, stored as 16384, 2 is clamped to 32767 and NaN
        // becomes 0.
        Assert.Equal([0, 32767, -32767, 16384, 32767, 0], Enumerable.Range(0, 6).Select(i => (int)At(i)));
    }
}
