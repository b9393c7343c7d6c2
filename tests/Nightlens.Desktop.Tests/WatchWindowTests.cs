using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>--watch: a saved scene restarts in the running game; a broken save is shown and the last good scene goes on.</summary>
[Collection(WindowCollection.Name)]
public sealed class WatchWindowTests : WindowTest
{
    private static string Scene(string color) => $$"""
        objects:
          - name: Eye
            components:
              - { type: Camera, clearFlags: SolidColor, backgroundColor: "{{color}}" }
        """;

    [WindowFact]
    public void A_saved_scene_shows_at_once_and_a_broken_save_is_shown_over_the_last_good_one()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Watched", Scene("#ff0000"));
        string file = Path.Combine(content.Root, "scenes", "Watched.yaml");
        string Shot(string name) => Path.Combine(Folder, name + ".png");
        var script = Path.Combine(Folder, "watch.txt");
        // Pictures every 0.25 s: the test edits the file once the one before its edit exists, and reads the later ones.
        File.WriteAllLines(script, Enumerable.Range(1, 60).Select(i => FormattableString.Invariant($"at {i * 0.25:0.00}s screenshot {Shot($"s{i}")}")).Append("at 15.2s quit"));

        int editedAt = 0, brokenAt = 0;
        var run = GameProcess.Run(["--scene", "Watched", "--watch", "--mute", "--data-dir", Folder, "--input", script, "--width", "320", "--height", "180"],
            underXvfb: true, new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root }, timeoutSeconds: 60, whileRunning: _ =>
            {
                editedAt = WaitFor(Shot, 8);
                File.WriteAllText(file, Scene("#0000ff"));
                brokenAt = WaitFor(Shot, editedAt + 20);
                File.WriteAllText(file, Scene("#00ff00") + "\n      - { type: Camera, clearFlag: SolidColor }\n");
            });
        Assert.True(run.ExitCode == 0, run.Errors);

        // Within a second of the save the new colour shows; before it, the old one.
        var before = PngImage.Load(Shot($"s{editedAt}"));
        Assert.Equal((255, 0, 0), Rgb(before[300, 170]));
        Assert.Equal((0, 0, 255), Rgb(PngImage.Load(Shot($"s{editedAt + 4}"))[300, 170]));

        // The broken save: the blue scene goes on under a notice naming the file, its line and the setting.
        var broken = PngImage.Load(Shot($"s{brokenAt + 4}"));
        Assert.Equal((0, 0, 255), Rgb(broken[300, 170]));
        Assert.True(Reddish(broken) > 40, "no notice is drawn over the scene");
        Assert.Contains("Watched.yaml:5: ", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Camera has no setting \"clearFlag\"", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Reloaded \"Watched\"", run.Errors, StringComparison.Ordinal);
    }

    // Waits until the picture after number `from` is written and returns its number.
    private static int WaitFor(Func<string, string> shot, int from)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(shot($"s{from}")) && DateTime.UtcNow < until)
            Thread.Sleep(20);
        int n = from;
        while (File.Exists(shot($"s{n + 1}")))
            n++;
        return n;
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B) p) => (p.R > 200 ? 255 : p.R < 50 ? 0 : p.R, p.G > 200 ? 255 : p.G < 50 ? 0 : p.G, p.B > 200 ? 255 : p.B < 50 ? 0 : p.B);

    // The notice's text is light red over the top of the picture.
    private static int Reddish(PngImage image)
    {
        int count = 0;
        for (int y = 8; y < 60; y++)
            for (int x = 8; x < image.Width - 8; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 180 && g > 80 && b > 60 && b < 230)
                    count++;
            }
        return count;
    }
}
