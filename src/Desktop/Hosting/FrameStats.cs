using System.Diagnostics;
using System.Globalization;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Times the work of each frame (not the wait for the next one) and counts what it allocates on the main
/// thread. Both count only in steady state, after <see cref="SettleSeconds"/> of the run, so start-up's
/// one-off work (first uploads, JIT) does not hide a leak that repeats every frame.
/// </summary>
internal sealed class FrameStats
{
    public const double SettleSeconds = 1.0;

    // Preallocated, so measuring allocates nothing itself: at most this many frames are timed.
    private readonly double[] _ms = new double[1 << 16];
    private int _count;
    private long _bytes;
    private long _began;
    private long _allocatedAtBegin;
    private bool _counting;
    private ThreadTimes.Sample? _threadsAtSettle;
    private int _framesSinceSettle;

    /// <summary>Called at the start of a frame's work with the run's age in seconds.</summary>
    public void Begin(double runSeconds)
    {
        _counting = runSeconds >= SettleSeconds && _count < _ms.Length;
        if (!_counting)
            return;
        // Read once, before the first counted frame: the threads' time over the settled frames is the difference at the end.
        if (_count == 0 && _threadsAtSettle == null)
            _threadsAtSettle = ThreadTimes.Read();
        _framesSinceSettle++;
        _allocatedAtBegin = GC.GetAllocatedBytesForCurrentThread();
        _began = Stopwatch.GetTimestamp();
    }

    /// <summary>Called when the frame's work is done, before waiting for the next one.</summary>
    public void End()
    {
        if (!_counting)
            return;
        long now = Stopwatch.GetTimestamp();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - _allocatedAtBegin;
        _ms[_count++] = (now - _began) * 1000.0 / Stopwatch.Frequency;
        _counting = false;
    }

    public int Frames => _count;

    /// <summary>Bytes a settled frame allocates, rounded up so that any allocation at all shows.</summary>
    public long BytesPerFrame => _count == 0 ? 0 : (_bytes + _count - 1) / _count;

    public double Percentile(double p)
    {
        if (_count == 0)
            return 0;
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p * _count) - 1;
        return sorted[Math.Clamp(i, 0, _count - 1)];
    }

    public void Print(TextWriter output)
    {
        var ci = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(ci, $"settled-frames: {_count}"));
        output.WriteLine(string.Create(ci, $"bytes-per-frame: {BytesPerFrame}"));
        output.WriteLine(string.Create(ci, $"frame-ms-p50: {Percentile(0.5):0.00}"));
        output.WriteLine(string.Create(ci, $"frame-ms-p99: {Percentile(0.99):0.00}"));
        // Processor time a settled frame took on the software renderer's raster threads and on all the others.
        if (_threadsAtSettle is { } start && ThreadTimes.Read() is { } end && _framesSinceSettle > 0)
        {
            double n = _framesSinceSettle;
            output.WriteLine(string.Create(ci, $"raster-cpu-ms-per-frame: {(end.RasterMs - start.RasterMs) / n:0.0} ({end.RasterThreads} raster threads)"));
            output.WriteLine(string.Create(ci, $"other-cpu-ms-per-frame: {(end.OtherMs - start.OtherMs) / n:0.0}"));
        }
    }
}
