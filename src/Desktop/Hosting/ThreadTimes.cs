using System.Globalization;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Processor time the process's threads have used so far, from Linux's /proc: the software renderer's raster
/// threads (named "llvmpipe-N") apart from the rest, so a frame's pixel work can be told from its own work.
/// Elsewhere, or where /proc cannot be read, <see cref="Read"/> gives null.
/// </summary>
internal static class ThreadTimes
{
    // /proc counts in clock ticks; Linux has used 100 a second on every common platform for decades.
    private const double MsPerTick = 10.0;

    public readonly record struct Sample(double RasterMs, double OtherMs, int RasterThreads);

    public static Sample? Read()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            double raster = 0, other = 0;
            int threads = 0;
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                var comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                if (Ticks(stat) is not { } ticks)
                    continue;
                if (comm.StartsWith("llvmpipe", StringComparison.Ordinal))
                {
                    raster += ticks * MsPerTick;
                    threads++;
                }
                else
                {
                    other += ticks * MsPerTick;
                }
            }
            return new Sample(raster, other, threads);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // utime and stime are the 14th and 15th fields; the name in parentheses (the 2nd) may hold spaces.
    internal static long? Ticks(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0)
            return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // fields[0] is the 3rd field (state), so utime is fields[11] and stime fields[12].
        if (fields.Length < 13 ||
            !long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user) ||
            !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system))
            return null;
        return user + system;
    }
}
