using Nightlens.Desktop.Hosting;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// Light baked into still geometry in the real window: it looks as lit at every pixel, comes from the cache on
/// a second start, and a baked lamp switched off in play goes dark at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BakedLightWindowTests : WindowTest
{
    // A wall and a floor with a lamp before the wall, so its falloff runs across it; the lamp's own
    // components decide whether it can be baked.
    private static string Room(string lampComponents, string extra = "") => $$"""
        objects:
          - name: Cam
            position: [0, 1.4, -3.5]
            rotation: [12, 0, 0]
            components:
              - { type: Camera, clearFlags: SolidColor, backgroundColor: black }
          - name: Look
            components:
              - { type: RenderSettings, ambientColor: [0.03, 0.03, 0.03] }
          - name: Wall
            position: [0, 1.5, 1]
            scale: [6, 3, 0.2]
            components:
              - { type: MeshRenderer, material: { color: [0.9, 0.85, 0.8] } }
          - name: Floor
            scale: [0.6, 1, 0.6]
            components:
              - { type: MeshRenderer, mesh: Plane, material: { color: [0.6, 0.6, 0.65] } }
          - name: Lamp
            position: [-1.2, 2.2, -0.8]
            components:
              - { type: Light, kind: Point, color: [1, 0.9, 0.7], intensity: 2.2, range: 5 }
        {{lampComponents}}
        {{extra}}
        """;

    private (PngImage Image, string Stats) Shoot(string scene, string yaml, string data, int frames = 3)
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene(scene, yaml);
        var shot = Path.Combine(Folder, scene + ".png");
        var run = GameProcess.Run(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--stats", "--mute", "--data-dir", data],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("error:", run.Errors);
        return (PngImage.Load(shot), run.Output);
    }

    private static string Line(string stats, string name) =>
        stats.Split('\n').First(l => l.StartsWith(name + ":", StringComparison.Ordinal)).Trim();

    [WindowFact]
    public void A_baked_lamp_looks_as_it_does_lit_at_every_pixel_and_comes_from_the_cache_the_second_time()
    {
        var data = Path.Combine(Folder, "data");
        var (baked, stats) = Shoot("Baked", Room(""), data);
        Assert.Equal("baked-lights: 1 (batches made", Line(stats, "baked-lights")[..29]);
        // A switch on the lamp makes it one that may change: lit at every pixel instead.
        var (lit, litStats) = Shoot("Lit", Room("      - { type: LightSwitch, enableOnStart: true }"), Path.Combine(Folder, "other"));
        Assert.StartsWith("baked-lights: 0", Line(litStats, "baked-lights"));

        double worst = 0;
        for (int y = 0; y + 16 <= baked.Height; y += 16)
            for (int x = 0; x + 16 <= baked.Width; x += 16)
                worst = Math.Max(worst, Math.Abs(WindowScenes.BlockMean(baked, x, y) - WindowScenes.BlockMean(lit, x, y)));
        // Corners half a unit apart follow the falloff to within a few levels (a little under at the lamp's hot
        // spot); a light in the wrong place or of the wrong strength would be off by tens.
        Assert.True(worst < 8, $"a 16 x 16 block differs by {worst:0.0} levels between the baked and the per-pixel lamp");
        Assert.True(WindowScenes.BlockMean(baked, 300, 150) > WindowScenes.BlockMean(baked, 600, 150) + 10, "the lamp's falloff does not show across the wall");

        var (again, againStats) = Shoot("Baked", Room(""), data);
        Assert.StartsWith("baked-lights: 1 (batches disk", Line(againStats, "baked-lights"));
        Assert.Equal(0, Enumerable.Range(0, baked.Height).Sum(y => Enumerable.Range(0, baked.Width).Count(x => baked[x, y] != again[x, y])));
    }

    [WindowFact]
    public void A_baked_lamp_switched_off_in_play_goes_dark()
    {
        var data = Path.Combine(Folder, "data");
        const string switchOff = """
              - name: Blackout
                components:
                  - type: Cutscene
                    playOnStart: true
                    actions:
                      - { type: ActionWait, seconds: 0.1 }
                      - { type: ActionSetActive, target: Lamp, state: Off }
            """;
        var (dark, stats) = Shoot("Blackout", Room("", switchOff), data, frames: 40);
        Assert.StartsWith("baked-lights: 0", Line(stats, "baked-lights"));
        Assert.True(WindowScenes.BlockMean(dark, 300, 150) < 12, $"the wall is still lit ({WindowScenes.BlockMean(dark, 300, 150):0.0}) after its lamp went off");
    }

}
