namespace Nightlens.Testing;

/// <summary>
/// Bytes the current thread allocates over a run of frames in steady state. The runtime now and then does
/// one-off work of its own on the thread that runs the code (compiling a hot loop again, for one), which
/// shows up as a few kilobytes once, mostly when the machine is busy; so the frames are measured in several
/// windows and the least is returned. An allocation every frame shows in every window.
/// </summary>
public static class SteadyAllocation
{
    public static long Least(Action frame, int framesPerWindow = 300, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerWindow; i++)
                frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
