using System.Globalization;
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>The first room walked in first person in the real window, with keys from an input script.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstPersonWindowTests : WindowTest
{
    [WindowFact]
    public void The_player_walks_up_to_the_duct_crouches_through_it_and_stands_up_in_the_storeroom()
    {
        string Shot(string name) => Path.Combine(Folder, name + ".png");
        // The chapter with its opening's walk ending in front of the duct, facing it (the shipped one looks up
        // the room); it hands over after about 4 s.
        using var content = WindowScenes.CopyOfContent();
        var file = Path.Combine(content.Root, "scenes", "Chapter 0_0.yaml");
        const string mark = "  - name: Opening Mark\n    position: [-0.3, 0, -1]\n    rotation: [0, 12, 0]";
        var text = File.ReadAllText(file);
        Assert.Contains(mark, text, StringComparison.Ordinal);
        File.WriteAllText(file, text.Replace(mark, "  - name: Opening Mark\n    position: [2.6, 0, 0.65]\n    rotation: [0, 180, 0]", StringComparison.Ordinal));
        // Standing, W runs into the duct's roof; C
        // crouches, W creeps through (1 unit a second) and on into the storeroom, where C stands up again.
        // Generous times: the walls stop any overshoot. The rooms are dark with the power out, so the run looks
        // through the night vision (N).
        var script = Path.Combine(Folder, "duct.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            at 5.5s press N
            at 6s screenshot {Shot("standing")}
            at 6.2s hold W for 1.2s
            at 7.6s press C
            at 8.2s hold W for 1.2s
            at 9.6s screenshot {Shot("crouched")}
            at 9.8s hold W for 2.5s
            at 12.5s press C
            at 13.2s screenshot {Shot("storeroom")}
            at 13.4s quit
            """));
        var run = GameProcess.Run(["--windowed", "--scene", "Chapter 0_0", "--input", script, "--mute", "--no-update-check", "--stats", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root }, timeoutSeconds: 90);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);

        // Where the run left the player: in the storeroom behind the duct, on the floor, standing again.
        var line = run.Output.Split('\n').Single(l => l.StartsWith("player: ", StringComparison.Ordinal));
        var f = line["player: ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float x = float.Parse(f[0], CultureInfo.InvariantCulture), y = float.Parse(f[1], CultureInfo.InvariantCulture);
        float z = float.Parse(f[2], CultureInfo.InvariantCulture), height = float.Parse(f[4], CultureInfo.InvariantCulture);
        Assert.True(x is > 1.1f and < 4f && z is > -4f and < -1.5f, $"not in the storeroom: {line}");
        Assert.InRange(y, -0.05f, 0.05f);
        Assert.Equal(1f, height, 3);

        // Three different views: the duct's roof close up, the storeroom seen from inside the duct, its far wall.
        var standing = PngImage.Load(Shot("standing"));
        var crouched = PngImage.Load(Shot("crouched"));
        var storeroom = PngImage.Load(Shot("storeroom"));
        Assert.True(Difference(standing, crouched) > 8, "the view did not change from standing to crouched in the duct");
        Assert.True(Difference(crouched, storeroom) > 3, "the view did not change on into the storeroom");
        Assert.True(Spread(crouched) > 6, "the view from the duct is flat");
        Console.WriteLine($"first-person window run: {line.Trim()}, differences {Difference(standing, crouched):0.0} and {Difference(crouched, storeroom):0.0}");
    }

    // Mean difference of the green channel (the room's light is green) over a grid of points.
    private static double Difference(PngImage a, PngImage b)
    {
        double sum = 0;
        int n = 0;
        for (int y = 8; y < a.Height; y += 16)
        {
            for (int x = 8; x < a.Width; x += 16)
            {
                sum += Math.Abs(a[x, y].G - b[x * b.Width / a.Width, y * b.Height / a.Height].G);
                n++;
            }
        }
        return sum / n;
    }

    private static double Spread(PngImage image)
    {
        var values = new List<double>();
        for (int y = 8; y < image.Height; y += 16)
            for (int x = 8; x < image.Width; x += 16)
                values.Add(image[x, y].G);
        double mean = values.Average();
        return Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
    }
}
