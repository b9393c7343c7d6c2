using System.Diagnostics;
using Raylib_cs;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// Holds frames to the target rate: sleeps most of the wait, then spins the last bit for an even pace.
/// A target of -1 (the platform's default) follows the monitor's refresh rate; vertical sync 2 halves it; a target
/// of 0 (the player's "no cap") does not wait at all.
/// </summary>
internal sealed class FramePacer
{
    public double Rate(int target, int vSync)
    {
        if (target > 0)
            return target;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double rate = refresh > 0 ? refresh : 60;
        return vSync == 2 ? rate / 2 : rate;
    }

    /// <summary>Waits until one frame period after <paramref name="frameStart"/> (seconds on <paramref name="clock"/>).</summary>
    public void Wait(Stopwatch clock, double frameStart, int target, int vSync)
    {
        if (target == 0)
            return;
        double deadline = frameStart + 1.0 / Rate(target, vSync);
        double left = deadline - clock.Elapsed.TotalSeconds;
        if (left > 0.002)
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (clock.Elapsed.TotalSeconds < deadline)
            Thread.SpinWait(64);
    }
}
