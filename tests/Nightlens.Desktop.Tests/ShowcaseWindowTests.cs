/*
 * Runs the game as a separate process that saves a screenshot, then checks chosen pixels of it.
 * For the showcase scene the same content is also loaded in a HeadlessHost, whose camera, object
 * positions and label rectangles say where to look, so the expected places follow the scene
 * instead of being written down. The broken-content test needs no such host: it checks the
 * process's error lines and the middle of the picture. Tests that change content work on a copy
 * and point the game to it through an environment variable.
 */
using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// The real window under Xvfb on the showcase scene: the picture is checked where the same scene, run
/// headless, says things are (so the window and the engine agree on projection and layout).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests : WindowTest
{
    /// <summary>
    /// Loads the showcase and steps it once before positions and labels are read. The host is
    /// handed over open, so the caller must dispose it.
    /// </summary>
    private static HeadlessHost Headless()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.LoadScene("Showcase"), string.Join("\n", host.Errors));
        host.Step();
        return host;
    }

    /// <summary>
    /// Runs the scene for 12 frames and loads the picture it saved. The exit code is checked before
    /// the file, so a crash is reported with its error output and not as a missing screenshot.
    /// Arguments in extra go last on the command line.
    /// </summary>
    private PngImage RunShowcase(params string[] extra)
    {
        var shot = Path.Combine(Folder, "showcase.png");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "12", "--screenshot", shot, "--mute", "--data-dir", Folder, .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Errors);
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void Showcase_shows_the_lit_cube_the_fog_and_the_labels_where_the_engine_puts_them()
    {
        var image = RunShowcase();
        // No size is passed to the game, so this is its default window; the fixed row 140 further
        // down relies on it.
        Assert.Equal((768, 432), (image.Width, image.Height));

        using var host = Headless();
        var world = host.World;
        var camera = Camera.FindMain(world)!;

        // Not blank: many different colours.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every seventh pixel both ways gives 110 x 62 = 6820 samples, plenty to find 200 colours
        // without reading the whole picture.
        for (int y = 0; y < image.Height; y += 7)
            for (int x = 0; x < image.Width; x += 7)
                colours.Add(image[x, y]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");

        // The red cube, lit: red where the engine projects its centre.
        var cube = world.Find("Red Cube")!.Transform.Position;
        var (cx, cy) = WindowScenes.Pixel(camera.WorldToScreenPoint(cube), image.Height);
        var (r, g, b) = image[cx, cy];
        // The first bound asks for enough light, the ratios for the hue whatever the shading:
        // 120,40,40 passes since 2.5 x 40 is 100, while 120,50,40 fails at 125.
        Assert.True(r > 110 && r > 2.5 * g && r > 2.5 * b, $"expected the red cube at {cx},{cy}, found {r},{g},{b}");

        // Far away everything is the fog colour.
        var fog = world.Rendering.Settings.FogColor;
        // A point far along z is projected like the cube was. It has to stay clear of nearer
        // objects, or the pixel shows them instead of the fog.
        var (fx, fy) = WindowScenes.Pixel(camera.WorldToScreenPoint(new Vector3(0, 4, 69.4f)), image.Height);
        var far = image[fx, fy];
        var expected = fog.ToBytes();
        // Channels are compared with Near, not for equality, with the colour taken from the
        // scene's settings so that a change of fog there needs no change here.
        Assert.True(WindowScenes.Near(far.R, expected.R) && WindowScenes.Near(far.G, expected.G) && WindowScenes.Near(far.B, expected.B),
            $"expected the fog colour {expected} at {fx},{fy}, found {far}");

        // The legacy screen picture sits over the 3D picture in its fraction of the screen.
        var area = world.Find("Legacy Picture")!.GetComponent<ScreenTexture>()!.Area;
        // Area is in fractions of the screen, so its centre is scaled by the picture's size: an X
        // of 0.25 with a Width of 0.5 gives 0.5 x 768 = column 384.
        var (px, py) = ((int)((area.X + area.Width / 2) * image.Width), (int)((area.Y + area.Height / 2) * image.Height));
        var legacy = image[px, py];
        Assert.True(legacy.R > 180 && legacy.B < 90, $"expected the orange legacy picture at {px},{py}, found {legacy}");

        // The label's letters are where the interface record put them, and nowhere just below its panel.
        var label = world.Ui.FindText("Español (BETA)")!.Value.Rect;
        // The label's rectangle is used directly as pixels of the screenshot, which holds only
        // while the interface is laid out at the picture's size.
        int inside = WindowScenes.CountBright(image, (int)label.X, (int)label.Y, (int)label.Width, (int)label.Height);
        // The same width and height at a fixed row below the panel, so the two counts cover equal
        // areas. If the panel grows or moves down past row 140, this row must move too.
        int outside = WindowScenes.CountBright(image, (int)label.X, 140, (int)label.Width, (int)label.Height);
        Assert.True(inside > 60, $"only {inside} text pixels in the label at {label}");
        Assert.True(outside < 5, $"{outside} text-like pixels below the panel");
    }

    [WindowFact]
    public void Turning_antialiasing_off_still_draws_the_same_scene_straight_to_the_screen()
    {
        // The quality file of the fixture turns antialiasing off, which draws without render textures.
        using var content = WindowScenes.CopyOfContent();
        // Replaces the quality levels in the copy only.
        content.WriteFile("quality.yaml", "levels:\n  - name: Plain\n    antiAliasing: 0\n    vSync: 0\n");
        var shot = Path.Combine(Folder, "plain.png");
        // The variable makes the game read the copied content; without it the changed quality file
        // would have no effect.
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "6", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        // The headless host still reads the repository's content. That fits, because the copy
        // differs only in quality, which does not move the camera or the cube.
        using var host = Headless();
        var camera = Camera.FindMain(host.World)!;
        var (cx, cy) = WindowScenes.Pixel(camera.WorldToScreenPoint(host.World.Find("Red Cube")!.Transform.Position), image.Height);
        var (r, g, b) = image[cx, cy];
        Assert.True(r > 110 && r > 2.5 * g && r > 2.5 * b, $"expected the red cube at {cx},{cy}, found {r},{g},{b}");
    }

    [WindowFact]
    public void Broken_models_and_unknown_shaders_are_named_once_and_the_game_goes_on()
    {
        using var content = WindowScenes.CopyOfContent();
        // Valid JSON but not a valid model: glTF wants an object under asset, not a number.
        content.WriteFile("models/Broken.gltf", "{ \"asset\": 12 }");
        // Statue and Shiny both stand at the origin, in front of the camera. Statue's model is
        // left out, so it does not cover Shiny, which names no model and is drawn as a cube. There
        // is no light in the scene.
        content.Scene("Broken", """
            objects:
              - name: Cam
                position: [0, 0, -4]
                components:
                  - type: Camera
              - name: Statue
                components:
                  - type: MeshRenderer
                    model: Broken
              - name: Shiny
                components:
                  - type: MeshRenderer
                    material: { shader: Glossy, color: [0, 1, 0] }
            """);
        var shot = Path.Combine(Folder, "broken.png");
        // Several frames are needed for the checks below: a message repeated on each frame would
        // show up as four lines, not one.
        var run = GameProcess.Run(["--scene", "Broken", "--frames", "4", "--screenshot", shot, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        // One line must hold both the file's name and the model's, so the message leads to the
        // file to mend.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Broken.gltf: ") && l.Contains("Model \"Broken\" is left out"));
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Material shader \"Glossy\""));
        // The cube with the unknown shader is still drawn, as Diffuse.
        var (r, g, b) = PngImage.Load(shot)[384, 216];
        // The pixel is the middle of the 768 x 432 picture. The bound is lower than for the lit
        // red cube, and the ratios still tell green from a grey or missing cube.
        Assert.True(g > 40 && g > 2 * r && g > 2 * b, $"expected the green cube (ambient light only), found {r},{g},{b}");
    }
}
