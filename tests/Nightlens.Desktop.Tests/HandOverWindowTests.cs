using System.Globalization;

namespace Nightlens.Desktop.Tests;

/// <summary>Each chapter's first frame in the player's hands, in the real window: a view along the way on, not a wall.</summary>
[Collection(WindowCollection.Name)]
public sealed class HandOverWindowTests : WindowTest
{
    // The chapter, whether the opening is skipped, and when control is surely the player's (in real seconds).
    [WindowTheory]
    [InlineData("Chapter 0_0", false, 5.5)]
    [InlineData("Chapter 1_0", true, 3)]
    [InlineData("Chapter 2_0", true, 3)]
    public void At_the_hand_over_the_view_runs_clear_for_3_m_and_shows_the_place(string scene, bool skip, double control)
    {
        var shot = Path.Combine(Folder, "handover.png");
        var script = Path.Combine(Folder, "handover.txt");
        // The night vision on, as a player in the dark would, so the picture shows what is there.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            {(skip ? "at 0.5s press Space" : "")}
            at {control}s press N
            at {control + 1.2}s screenshot {shot}
            at {control + 1.4}s quit
            """));
        var run = GameProcess.Run(["--windowed", "--width", "768", "--height", "432", "--scene", scene, "--input", script,
            "--mute", "--no-update-check", "--stats", "--data-dir", Folder], timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var view = run.Output.Split('\n').Single(l => l.StartsWith("view: ", StringComparison.Ordinal));
        float ahead = float.Parse(view["view: ".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.Contains("first person on", view, StringComparison.Ordinal);
        Assert.True(ahead >= 3f, $"{scene} hands over facing something: {view.Trim()}");

        // Not a flat field: the middle of the picture (the cross left out) holds light and dark.
        var image = PngImage.Load(shot);
        double spread = Spread(image);
        Assert.True(spread > 8, $"{scene}'s hand-over picture is flat (spread {spread:0.0})");
        Console.WriteLine($"hand-over of {scene}: {view.Trim()}, spread {spread:0.0}");
    }

    // The standard deviation of the green over a grid of the picture's middle three fifths, the cross's square left out.
    private static double Spread(PngImage image)
    {
        var values = new List<double>();
        int w = image.Width, h = image.Height;
        for (int y = h / 5; y < h * 4 / 5; y += 6)
            for (int x = w / 5; x < w * 4 / 5; x += 6)
            {
                if (Math.Abs(x - w / 2) < h / 10 && Math.Abs(y - h / 2) < h / 10)
                    continue;
                values.Add(image[x, y].G);
            }
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }
}
