/*
 * Plays a scene with one long subtitle from a copy of the content, then reads the result from
 * outside: the saved picture shows where the letters are, and the --stats output how much was
 * allocated. The rest of the scene is black, so bright pixels come from the text.
 */
using System.Globalization;
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>A subtitle on screen in the real window: drawn, wrapped, and nothing allocated while it stays.</summary>
[Collection(WindowCollection.Name)]
public sealed class SubtitleWindowTests : WindowTest
{
    /// <summary>
    /// The 1000 seconds far outlast the 150 frames, so the subtitle is still up in the last one.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Cam
            components:
              - { type: Camera, clearFlags: SolidColor, backgroundColor: black }
          - name: Talk
            components:
              - type: Cutscene
                holdPlayer: false
                playOnStart: true
                actions:
                  - { type: ActionSubtitle, text: "Night shift log. They came up the pipes again. Keep walking and they follow you. Stand still and they lose interest.", seconds: 1000, waitUntilFinished: false }
        """;

    [WindowFact]
    public void A_subtitle_that_stays_on_screen_is_drawn_and_allocates_nothing_per_frame()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Talk", Scene);
        var shot = Path.Combine(Folder, "talk.png");
        var run = GameProcess.Run(["--scene", "Talk", "--frames", "150", "--stats", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        // White letters in the lower quarter, none above it.
        Assert.True(WindowScenes.CountBright(image, 0, image.Height * 3 / 4, image.Width, image.Height / 4) > 200, "no subtitle at the bottom");
        // Only the upper half must be empty; a subtitle with more lines may reach into the quarter
        // between.
        Assert.Equal(0, WindowScenes.CountBright(image, 0, 0, image.Width, image.Height / 2));
        // First throws if the line is missing, so a run without the figure cannot pass.
        var line = run.Output.Split('\n').First(l => l.StartsWith("bytes-per-frame:", StringComparison.Ordinal));
        Assert.True(long.Parse(line["bytes-per-frame:".Length..].Trim(), CultureInfo.InvariantCulture) == 0, run.Output);
    }
}
