using System.Globalization;
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>"Lights Out" is dark: the first room at the hand-over is black but for the lamps' pools to the eye, and reads through the night vision.</summary>
[Collection(WindowCollection.Name)]
public sealed class DarknessWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void The_first_room_is_black_to_the_eye_and_readable_through_the_night_vision()
    {
        double plain = MeanLuma(Shoot("plain", nightVision: false));
        double lens = MeanLuma(Shoot("lens", nightVision: true));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the first room at the hand-over: mean brightness {plain:0.000} of white to the eye, {lens:0.000} through the night vision"));
        Assert.True(plain < 0.04, string.Create(CultureInfo.InvariantCulture, $"the dark room shows {plain:0.000} of white"));
        Assert.True(lens > 0.15, string.Create(CultureInfo.InvariantCulture, $"the night vision shows only {lens:0.000} of white"));
    }

    // The opening skipped (the player where it starts, facing the door), the night vision switched on or not.
    private PngImage Shoot(string name, bool nightVision)
    {
        var shot = Path.Combine(_folder, name + ".png");
        var script = Path.Combine(_folder, name + ".txt");
        File.WriteAllText(script, $"at 0.3s press Space\n{(nightVision ? "at 2.6s press N\n" : "")}at 4.2s screenshot {shot}\nat 4.5s quit\n");
        var run = GameProcess.Run(["--windowed", "--scene", "Chapter 0_0", "--input", script, "--mute", "--no-update-check", "--data-dir", Path.Combine(_folder, name)],
            timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        return PngImage.Load(shot);
    }

    /// <summary>Mean luma (Rec. 601 weights) of the picture, 0 black to 1 white.</summary>
    private static double MeanLuma(PngImage image)
    {
        double sum = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                sum += 0.299 * r + 0.587 * g + 0.114 * b;
            }
        return sum / (255.0 * image.Width * image.Height);
    }
}
