using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>Helpers of the window tests: a copy of the content to change, and reading the picture.</summary>
internal static class WindowScenes
{
    internal static FixtureContent CopyOfContent() => FixtureContent.CopyOf(RepoPaths.Content);

    /// <summary>Runs a scene of the fixture for three frames and writes its last frame to <paramref name="shot"/>; the run must succeed.</summary>
    internal static GameRun Shoot(FixtureContent content, string scene, string shot, string dataFolder)
    {
        var run = GameProcess.Run(["--scene", scene, "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", dataFolder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        return run;
    }

    internal static (int X, int Y) Pixel(Vector3 screen, int height) => ((int)MathF.Round(screen.X), (int)MathF.Round(height - screen.Y));

    internal static bool Near(byte a, byte b) => Math.Abs(a - b) <= 10;

    /// <summary>The mean of all channels over the 16 × 16 block at (<paramref name="x0"/>, <paramref name="y0"/>), 0 to 255.</summary>
    internal static double BlockMean(PngImage image, int x0, int y0)
    {
        double sum = 0;
        for (int y = y0; y < y0 + 16; y++)
            for (int x = x0; x < x0 + 16; x++)
            {
                var (r, g, b) = image[x, y];
                sum += r + g + b;
            }
        return sum / (16 * 16 * 3);
    }

    internal static int CountBright(PngImage image, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 200 && g > 200 && b > 200) n++;
            }
        return n;
    }
}
