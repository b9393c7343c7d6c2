using System.Diagnostics;
using System.Globalization;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// What the window itself spends making things for the driver (shaders compiled, pictures and meshes uploaded,
/// font atlases drawn), counted on the one thread that talks to it; --stats prints it for the first frame and
/// for the last scene's start, so a slow start or load says where its time went.
/// </summary>
internal static class LoadTimes
{
    public enum Kind { Shader, Texture, Mesh, Font }

    private static readonly string[] Names = ["shaders", "textures", "meshes", "fonts"];
    private static readonly long[] Ticks = new long[4];
    private static readonly int[] Counts = new int[4];

    public static long Begin() => Stopwatch.GetTimestamp();

    public static void End(Kind kind, long began)
    {
        Ticks[(int)kind] += Stopwatch.GetTimestamp() - began;
        Counts[(int)kind]++;
    }

    /// <summary>The totals so far, to subtract a later one from.</summary>
    public static Snapshot Now() => new([.. Ticks], [.. Counts]);

    public sealed record Snapshot(long[] Ticks, int[] Counts)
    {
        /// <summary>"shaders 3 in 12 ms, textures 5 in 4 ms, ..." for what was done between this and <paramref name="later"/>.</summary>
        public string Until(Snapshot later) => string.Join(", ", Enum.GetValues<Kind>().Select(k =>
        {
            int i = (int)k;
            return string.Create(CultureInfo.InvariantCulture,
                $"{Names[i]} {later.Counts[i] - Counts[i]} in {(later.Ticks[i] - Ticks[i]) * 1000.0 / Stopwatch.Frequency:0.0} ms");
        }));
    }
}
