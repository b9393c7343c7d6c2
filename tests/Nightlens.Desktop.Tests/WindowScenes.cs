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
