using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Desktop.Input;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// "Lights Out" from the breaker room in the real window: one input script sets the breakers by the dial, takes
/// a pot of custard and walks (along the walls, which stop every leg) to the corridor door the power unlocked.
/// The same script played headless says where the player ends and what the counter reads; the window's
/// pictures must show the door open and the same count.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LeverPuzzleWindowTests : WindowTest
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// The chapter with the player standing in the breaker room, a step from the middle lever, facing the panel
    /// (west), and the opening cut down to the hand-over. A pixel of pointer movement turns the view 0.175 degrees.
    /// </summary>
    private static FixtureContent Content()
    {
        var content = WindowScenes.CopyOfContent();
        var file = Path.Combine(content.Root, "scenes", "Chapter 0_0.yaml");
        var text = File.ReadAllText(file);
        text = Replace(text, "  - name: Spawn\n    position: [-1.2, 0, 0.9]", "  - name: Spawn\n    position: [-8.6, 0, 1.2]\n    rotation: [0, 270, 0]");
        int from = text.IndexOf("        actions:\n          - { type: ActionWait, seconds: 1.2 }", StringComparison.Ordinal);
        int to = text.IndexOf("          - { type: toggleFPS }", from, StringComparison.Ordinal);
        Assert.True(from > 0 && to > from, "the chapter's opening has changed");
        text = text[..from] + "        actions:\n          - { type: ActionWait, seconds: 0.6 }\n          - { type: ActionSetActive, target: Cutscene Camera, state: Off }\n" + text[to..];
        // The far hall's beacon burns steadily, so the pictures do not depend on where its blink is.
        text = Replace(text, "      - { type: RadioTowerScr, LightOnIntensity: 2 }\n", "");
        File.WriteAllText(file, text);
        return content;
    }

    private static string Replace(string text, string old, string now)
    {
        Assert.Contains(old, text);
        return text.Replace(old, now, StringComparison.Ordinal);
    }

    // Levers 2, 4, 1 and 5 (the shortest way to the mark), each faced from where the player stands, then the pot
    // inside the breaker room's door, then east to the room's wall, north through its door to the corridor's wall,
    // east to the corridor's end, and north: the door of the corridor, open now, with the player in front of it;
    // then back to the corridor's south wall, out of the door's reach, and it shuts.
    private string Script() => string.Create(CultureInfo.InvariantCulture, $"""
        at 0.2s move 700,360
        at 2.0s move 537,360
        at 2.3s press E
        at 3.0s move 864,360
        at 3.3s press E
        at 4.0s move 429,360
        at 4.3s press E
        at 5.0s move 972,360
        at 5.3s press E
        at 7.5s move 1729,360
        at 7.8s hold W for 3s
        at 11.2s move 1215,360
        at 11.5s press E
        at 12.2s hold W for 3.5s
        at 16.0s move 1729,360
        at 16.3s hold W for 5.5s
        at 22.2s move 1215,360
        at 23.2s screenshot {Shot("open")}
        at 23.4s hold S for 2.2s
        at 26.0s screenshot {Shot("closed")}
        at 26.2s quit
        """);

    [WindowFact]
    public void The_breakers_set_by_the_dial_open_the_corridor_door_and_the_counter_reads_as_it_does_headless()
    {
        using var content = Content();
        var scriptFile = Path.Combine(Folder, "levers.txt");
        File.WriteAllText(scriptFile, Script());

        // Headless first: the same script at 60 frames a second.
        var (count, door, solved) = PlayHeadless(content, InputScript.Load(scriptFile));
        Assert.True(solved, "the headless run did not set the breakers");
        Assert.EndsWith(">1/12</size>", count, StringComparison.Ordinal);
        Assert.Equal(automaticDoors.StateClosed, door);

        var run = GameProcess.Run(["--windowed", "--width", $"{Width}", "--height", $"{Height}", "--scene", "Chapter 0_0", "--input", scriptFile,
            "--mute", "--no-update-check", "--data-dir", Path.Combine(Folder, "data")],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root }, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);

        var open = PngImage.Load(Shot("open"));
        var closed = PngImage.Load(Shot("closed"));
        // Open, the middle of the picture looks through the doorway into the far hall, lit red by its beacon;
        // shut, the leaf hides the hall (the corridor itself is too dark now to tell the leaf by its brightness).
        double openRed = RedShare(open, Width / 2 - 120, Height / 2 - 120, 240, 240);
        double closedRed = RedShare(closed, Width / 2 - 120, Height / 2 - 120, 240, 240);
        Assert.True(openRed > 0.02 && closedRed < 0.005, $"the door does not look open: red of the far hall {openRed:0.000} open, {closedRed:0.000} shut");

        // The counter: the same glyphs where the counter draws them as in a picture of a counter that reads 1/12.
        var reference = CounterReading(content, taken: 1);
        var label = Nightlens.Game.Guidance.HudPlan.For(new(Width, Height, 1f, 1f, new Nightlens.Adventure.Subtitles.SubtitleOptions().FontSize(Height), 0)).CounterLabel;
        double match = Overlap(open, reference, (int)label.X, (int)label.Y, (int)label.Width, (int)label.Height);
        Assert.True(match > 0.7, $"the counter does not read 1/12 (overlap {match:0.00})");
        Console.WriteLine($"lever window run: far hall red {openRed:0.000} open against {closedRed:0.000} shut; counter overlap {match:0.00}");
    }

    private static (string Count, int Door, bool Solved) PlayHeadless(FixtureContent content, InputScript script)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, ScreenWidth = Width, ScreenHeight = Height });
        Assert.True(host.LoadScene("Chapter 0_0"), string.Join("\n", host.Errors));
        var player = new ScriptPlayer(script, host.Input);
        var world = host.World;
        const float frame = 1f / 60f;
        int shots = 0;
        for (int i = 0; !player.QuitRequested && i < 60 * 40; i++)
        {
            player.Advance(i * frame);
            host.Step(frame);
            // At the first picture the player stands in front of the corridor's door, which is open.
            if (player.Screenshots.TryDequeue(out _) && shots++ == 0)
            {
                var at = world.Find("You")!.Transform.Position;
                Assert.True(at.X > 3.1f && at.Z > 6.2f, $"the headless run is not at the door but at {at}");
                Assert.Equal(automaticDoors.StateOpen, world.Find("Door D")!.GetComponent<automaticDoors>()!.State);
            }
        }
        Assert.Equal(2, shots);
        var counter = world.FindFirst<CustardCounter>()!;
        var door = world.Find("Door D")!.GetComponent<automaticDoors>()!;
        return (counter.Label, door.State, world.Find("Breaker Panel")!.GetComponent<LeverPuzzle>()!.PuzzleSolved);
    }

    /// <summary>A black scene with only a custard counter of twelve, <paramref name="taken"/> of them gone, in the same window size.</summary>
    private PngImage CounterReading(FixtureContent content, int taken)
    {
        var pots = string.Concat(Enumerable.Range(0, 12 - taken).Select(i => $"  - {{ name: Pot {i}, tag: Custard }}\n"));
        content.Scene("Count Card", $$"""
            objects:
              - name: Camera
                components:
                  - { type: Camera, clearFlags: SolidColor, backgroundColor: [0, 0, 0] }
              - name: Counter
                components:
                  - { type: CustardCounter, custardIcon: custardIcon, maxCustards: 12 }
              # The chapters' screen layout, so the count is drawn where a chapter draws it.
              - name: PersistentEngine
                components:
                  - { type: HudLayout }
            {{pots}}
            """);
        string shot = Shot("reference");
        var run = GameProcess.Run(["--windowed", "--width", $"{Width}", "--height", $"{Height}", "--scene", "Count Card", "--frames", "3",
            "--screenshot", shot, "--mute", "--no-update-check", "--data-dir", Path.Combine(Folder, "data2")],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        return PngImage.Load(shot);
    }

    /// <summary>The share of a rectangle's pixels that are plainly red (the far hall's emergency light).</summary>
    private static double RedShare(PngImage image, int x0, int y0, int w, int h)
    {
        int red = 0, all = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                var (r, g, _) = image[x, y];
                all++;
                if (r > 50 && r > g + 25)
                    red++;
            }
        return (double)red / all;
    }

    /// <summary>How far the text pixels (bright against the dark) of two pictures in a rectangle coincide: shared over either.</summary>
    private static double Overlap(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        int both = 0, either = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                bool ta = Bright(a[x, y]), tb = Bright(b[x, y]);
                if (ta && tb) both++;
                if (ta || tb) either++;
            }
        return either == 0 ? 0 : (double)both / either;
    }

    private static bool Bright((byte R, byte G, byte B) p) => p.R > 90 && p.G > 90 && p.B > 90;
}
