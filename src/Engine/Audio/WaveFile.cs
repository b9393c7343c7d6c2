using System.Buffers.Binary;

namespace Nightlens.Engine.Audio;

/// <summary>
/// Writes the mix as it comes to a 16-bit stereo WAV file at the mixer's rate. The sizes in the header are
/// brought up to date about once a second and when it is closed, so a run that ends abruptly still leaves a
/// file that players and tools open (short of the last second at most).
/// </summary>
public sealed class WaveFile : IAudioSink, IDisposable
{
    public const int HeaderSize = 44;
    private const int Channels = 2;

    private readonly FileStream _file;
    private readonly byte[] _bytes = new byte[Mixer.Chunk * 16];
    private long _dataBytes;
    private long _sinceHeader;

    /// <summary>Creates (or replaces) the file; an IO problem throws for the caller to report.</summary>
    public WaveFile(string path)
    {
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public string Path { get; }

    public long Frames => _dataBytes / (2 * Channels);

    public void Write(ReadOnlySpan<float> stereo)
    {
        while (stereo.Length > 0)
        {
            int n = Math.Min(stereo.Length, _bytes.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float v = stereo[i];
                v = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
            }
            _file.Write(_bytes, 0, n * 2);
            _dataBytes += n * 2;
            _sinceHeader += n * 2;
            stereo = stereo[n..];
        }
        if (_sinceHeader >= Mixer.Rate * 2 * Channels)
            WriteHeader();
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderSize];
        int data = (int)Math.Min(_dataBytes, int.MaxValue - 64);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], Mixer.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], Mixer.Rate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], data);
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(end, HeaderSize);
        _file.Flush();
        _sinceHeader = 0;
    }

    public void Dispose()
    {
        try
        {
            WriteHeader();
        }
        finally
        {
            _file.Dispose();
        }
    }
}
