using System.Globalization;
using System.Text;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// What the frame budget rests on, in the real window: no allocation in settled frames of any shipped
/// scene, merged static renderers that look like the same renderers drawn one by one, and a picture drawn
/// at half size that is stretched while the interfaces keep the window's resolution.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameBudgetWindowTests : WindowTest
{
    /// <summary>
    /// Feeds the theory below with scene names taken from the files in the content folder, so a
    /// newly added scene is tested without a change here. Ordinal sorting keeps the order of the
    /// cases the same on each machine.
    /// </summary>
    public static TheoryData<string> ShippedScenes()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Content, "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(ShippedScenes))]
    public void A_settled_frame_of_every_shipped_scene_allocates_nothing(string scene)
    {
        var data = Path.Combine(Folder, "data");
        List<string> args = ["--scene", scene, "--frames", "150", "--stats", "--mute", "--data-dir", data];
        if (scene.StartsWith("Chapter", StringComparison.Ordinal))
        {
            // A chapter opens with a cutscene whose hand-over (the first steps, first person) makes its objects
            // once; skipping it puts the settled frames in steady play.
            var script = Path.Combine(Folder, "skip.txt");
            File.WriteAllText(script, "at 0.2s press Space\n");
            args.AddRange(["--input", script]);
        }
        var run = Settled(args);
        string? earlier = null;
        if (Stat(run, "bytes-per-frame") != 0)
        {
            // Settling is by the run's real time, so on a machine busy with other work a one-off (a first use
            // late in a slow start) can land among the counted frames; a leak in every frame shows twice.
            earlier = run.Output;
            run = Settled(args);
        }
        Assert.True(Stat(run, "bytes-per-frame") == 0, $"\"{scene}\" allocates in every frame, in two runs:\n{earlier}\n{run.Output}");
    }

    /// <summary>
    /// Runs the game and checks that its statistics can be relied on before a caller judges them.
    /// More than 10 settled frames are required, since zero bytes over hardly any frames would
    /// prove nothing, and the 99th percentile of the frame time cannot lie below the median.
    /// </summary>
    private static GameRun Settled(List<string> args)
    {
        var run = GameProcess.Run([.. args]);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(Stat(run, "settled-frames") > 10, run.Output);
        Assert.True(Stat(run, "frame-ms-p99") >= Stat(run, "frame-ms-p50"), run.Output);
        return run;
    }

    /// <summary>
    /// Takes the first output line that starts with the name and a colon, and parses what follows:
    /// "settled-frames: 120" gives 120. Matching the colon too keeps a name from hitting a longer
    /// one that begins the same way. A missing line fails the test with the full output.
    /// </summary>
    private static double Stat(GameRun run, string name)
    {
        var line = run.Output.Split('\n').FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal));
        Assert.True(line != null, $"--stats printed no {name}:\n{run.Output}");
        return double.Parse(line![(name.Length + 1)..].Trim(), CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void Merged_static_renderers_look_like_the_same_renderers_drawn_one_by_one()
    {
        // The two scenes differ only in the static flag, so a difference in the pictures or draw
        // counts comes from merging.
        var (loose, looseDraws) = Shoot("Loose", Grid(isStatic: false));
        var (merged, mergedDraws) = Shoot("Merged", Grid(isStatic: true));
        // 81 tiles, 15 things and a wall one by one; merged, one draw per look and cell of the world.
        Assert.True(looseDraws >= 97, $"{looseDraws} draws of loose renderers");
        // The upper limit is what shows that merging took place; the picture comparison alone
        // would also pass if nothing had been merged.
        Assert.True(mergedDraws <= 12, $"{mergedDraws} draws of merged renderers");
        int differing = 0;
        for (int y = 0; y < loose.Height; y++)
            for (int x = 0; x < loose.Width; x++)
            {
                var (r1, g1, b1) = loose[x, y];
                var (r2, g2, b2) = merged[x, y];
                // A channel may be off by up to 6 steps, which allows for rounding in lighting and
                // positions. Only pixels beyond that count, and they must stay under half a
                // percent of the picture: at 768 × 432 the limit is 331776 / 200 = 1658.
                if (Math.Abs(r1 - r2) > 6 || Math.Abs(g1 - g2) > 6 || Math.Abs(b1 - b2) > 6)
                    differing++;
            }
        Assert.True(differing < loose.Width * loose.Height / 200, $"{differing} pixels differ between merged and loose renderers");
        // And there is something to compare: the floor and the cubes are lit.
        var (r, g, b) = merged[384, 320];
        Assert.True(r + g + b > 90, $"the floor is not drawn: {r},{g},{b}");
    }

    private (PngImage Picture, int Draws) Shoot(string name, string scene)
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene(name, scene);
        var shot = Path.Combine(Folder, name + ".png");
        var run = GameProcess.Run(["--scene", name, "--frames", "3", "--screenshot", shot, "--mute", "--stats", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var line = run.Output.Split('\n').First(l => l.StartsWith("last-frame-draws:", StringComparison.Ordinal));
        int draws = int.Parse(line["last-frame-draws:".Length..].Split(',')[0], CultureInfo.InvariantCulture);
        return (PngImage.Load(shot), draws);
    }

    // A floor of tiles tiled four ways, rows of cubes in several colours and two shaders, a textured wall, three lights.
    // Loose, each renderer carries an animation (that plays nothing), so none could be taken for still.
    private static string Grid(bool isStatic)
    {
        var s = new StringBuilder("""
            objects:
              - name: Cam
                position: [0, 3.2, -5.5]
                rotation: [26, 0, 0]
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Look
                components:
                  - type: RenderSettings
                    fog: true
                    fogDensity: 0.03
                    ambientColor: [0.1, 0.1, 0.12]
              - name: Sun
                rotation: [50, -30, 0]
                components:
                  - { type: Light, kind: Directional, intensity: 0.5 }
              - name: Lamp
                position: [-2, 2, 0]
                components:
                  - { type: Light, kind: Point, range: 8, intensity: 1.5, color: [1, 0.8, 0.6] }
              - name: Torch
                position: [3, 3, -2]
                rotation: [45, -20, 0]
                components:
                  - { type: Light, kind: Spot, range: 12, spotAngle: 50, intensity: 2 }

            """);
        string flag = isStatic ? "true" : "false";
        string loose = isStatic ? "" : ", { type: ClipAnimation }";
        var ci = CultureInfo.InvariantCulture;
        for (int x = -4; x <= 4; x++)
            for (int z = -2; z <= 6; z++)
                s.Append(ci, $"  - {{ name: Tile, position: [{x}, 0, {z}], scale: [0.1, 1, 0.1], components: [{{ type: MeshRenderer, mesh: Plane, static: {flag}, material: {{ texture: grain, textureScale: [{1 + (x & 1)}, {1 + (z & 1) * 0.5f}], color: [0.6, 0.6, 0.55] }} }}{loose}] }}\n");
        string[] colours = ["[0.8, 0.2, 0.2]", "[0.2, 0.7, 0.3]", "[0.3, 0.4, 0.9]"];
        for (int i = 0; i < 15; i++)
        {
            string shader = i % 4 == 0 ? "Standard" : "Diffuse";
            string mesh = i % 5 == 2 ? "Sphere" : i % 5 == 4 ? "Cylinder" : "Cube";
            s.Append(ci, $"  - {{ name: Thing, position: [{-3.5f + i % 5 * 1.75f}, 0.5, {i / 5 * 2f}], rotation: [0, {i * 17}, 0], scale: [0.8, {(mesh == "Cylinder" ? 0.5f : 1f)}, 0.8], components: [{{ type: MeshRenderer, mesh: {mesh}, static: {flag}, material: {{ shader: {shader}, color: {colours[i % 3]}, smoothness: 0.6 }} }}{loose}] }}\n");
        }
        s.Append(ci, $"  - {{ name: Wall, position: [0, 1.5, 7], scale: [10, 3, 0.2], components: [{{ type: MeshRenderer, static: {flag}, material: {{ texture: grain, textureScale: [4, 1] }} }}{loose}] }}\n");
        return s.ToString();
    }

    [WindowFact]
    public void At_half_render_scale_the_picture_is_stretched_and_the_interface_keeps_the_window_s_pixels()
    {
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("quality.yaml", "levels:\n  - name: Half\n    renderScale: 0.5\n    upscale: Sharp\n    grain: 0\n    antiAliasing: 0\n    vSync: 0\n");
        var shot = Path.Combine(Folder, "half.png");
        WindowScenes.Shoot(content, "Showcase", shot, Folder);
        var image = PngImage.Load(shot);
        Assert.Equal((768, 432), (image.Width, image.Height));

        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.LoadScene("Showcase"));
        host.Step();
        var label = host.World.Gui.FindDrawn(GuiElement.Label, "<b>Bold</b>, <i>italic</i>, <color=#ffcc33>gold</color> and <size=20>big</size> text")!.Value.Rect;

        // The 3D picture under the interface comes in blocks of 2 × 2 equal pixels ...
        Assert.Equal(0, BrokenBlocks(image, 250, 250, 260, 120));
        // ... while the text of the interface has edges finer than a block.
        Assert.True(BrokenBlocks(image, (int)label.X, (int)label.Y, (int)label.Width, (int)label.Height) > 40,
            "the interface looks stretched from half size too");
    }

    /// <summary>
    /// Counts the 2 × 2 blocks whose four pixels are not all the same; a block counts once however
    /// many pixels differ. Clearing the lowest bit moves an odd start down to the even pixel, 251
    /// to 250, so the blocks line up with those of the stretched picture. The area must end inside
    /// the image, because the pixel to the right and the one below are read too.
    /// </summary>
    private static int BrokenBlocks(PngImage image, int x0, int y0, int w, int h)
    {
        int broken = 0;
        for (int y = y0 & ~1; y < y0 + h; y += 2)
            for (int x = x0 & ~1; x < x0 + w; x += 2)
            {
                var p = image[x, y];
                if (image[x + 1, y] != p || image[x, y + 1] != p || image[x + 1, y + 1] != p)
                    broken++;
            }
        return broken;
    }

    [WindowFact]
    public void A_second_start_draws_pictures_from_the_cache_as_the_first_made_them()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Grid", Grid(isStatic: true));
        var data = Path.Combine(Folder, "data");
        var shots = new List<PngImage>();
        for (int i = 0; i < 2; i++)
        {
            var shot = Path.Combine(Folder, $"start{i}.png");
            var run = GameProcess.Run(["--scene", "Grid", "--frames", "2", "--screenshot", shot, "--mute", "--data-dir", data],
                environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.DoesNotContain("cache", run.Errors, StringComparison.OrdinalIgnoreCase);
            shots.Add(PngImage.Load(shot));
        }
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "cache", "pictures"), "*.bin"));
        int differing = 0;
        for (int y = 0; y < shots[0].Height; y++)
            for (int x = 0; x < shots[0].Width; x++)
                if (shots[0][x, y] != shots[1][x, y]) differing++;
        Assert.Equal(0, differing);
    }
}
