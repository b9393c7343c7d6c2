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
public sealed class ShowcaseWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nightlens-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static HeadlessHost Headless()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.LoadScene("Showcase"), string.Join("\n", host.Errors));
        host.Step();
        return host;
    }

    private PngImage RunShowcase(params string[] extra)
    {
        var shot = Path.Combine(_folder, "showcase.png");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "12", "--screenshot", shot, "--mute", "--data-dir", _folder, .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Errors);
        return PngImage.Load(shot);
    }

    [WindowFact]
    public void Showcase_shows_the_lit_cube_the_fog_and_the_labels_where_the_engine_puts_them()
    {
        var image = RunShowcase();
        Assert.Equal((768, 432), (image.Width, image.Height));

        using var host = Headless();
        var world = host.World;
        var camera = Camera.FindMain(world)!;

        // Not blank: many different colours.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < image.Height; y += 7)
            for (int x = 0; x < image.Width; x += 7)
                colours.Add(image[x, y]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");

        // The red cube, lit: red where the engine projects its centre.
        var cube = world.Find("Red Cube")!.Transform.Position;
        var (cx, cy) = Pixel(camera.WorldToScreenPoint(cube), image.Height);
        var (r, g, b) = image[cx, cy];
        Assert.True(r > 110 && r > 2.5 * g && r > 2.5 * b, $"expected the red cube at {cx},{cy}, found {r},{g},{b}");

        // Far away everything is the fog colour.
        var fog = world.Rendering.Settings.FogColor;
        var (fx, fy) = Pixel(camera.WorldToScreenPoint(new Vector3(0, 4, 69.4f)), image.Height);
        var far = image[fx, fy];
        var expected = fog.ToBytes();
        Assert.True(Near(far.R, expected.R) && Near(far.G, expected.G) && Near(far.B, expected.B),
            $"expected the fog colour {expected} at {fx},{fy}, found {far}");

        // The legacy screen picture sits over the 3D picture in its fraction of the screen.
        var area = world.Find("Legacy Picture")!.GetComponent<ScreenTexture>()!.Area;
        var (px, py) = ((int)((area.X + area.Width / 2) * image.Width), (int)((area.Y + area.Height / 2) * image.Height));
        var legacy = image[px, py];
        Assert.True(legacy.R > 180 && legacy.B < 90, $"expected the orange legacy picture at {px},{py}, found {legacy}");

        // The label's letters are where the interface record put them, and nowhere just below its panel.
        var label = world.Ui.FindText("Español (BETA)")!.Value.Rect;
        int inside = CountBright(image, (int)label.X, (int)label.Y, (int)label.Width, (int)label.Height);
        int outside = CountBright(image, (int)label.X, 140, (int)label.Width, (int)label.Height);
        Assert.True(inside > 60, $"only {inside} text pixels in the label at {label}");
        Assert.True(outside < 5, $"{outside} text-like pixels below the panel");
    }

    [WindowFact]
    public void Turning_antialiasing_off_still_draws_the_same_scene_straight_to_the_screen()
    {
        // The quality file of the fixture turns antialiasing off, which draws without render textures.
        using var content = CopyOfContent();
        content.WriteFile("quality.yaml", "levels:\n  - name: Plain\n    antiAliasing: 0\n    vSync: 0\n");
        var shot = Path.Combine(_folder, "plain.png");
        var run = GameProcess.Run(["--scene", "Showcase", "--frames", "6", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        using var host = Headless();
        var camera = Camera.FindMain(host.World)!;
        var (cx, cy) = Pixel(camera.WorldToScreenPoint(host.World.Find("Red Cube")!.Transform.Position), image.Height);
        var (r, g, b) = image[cx, cy];
        Assert.True(r > 110 && r > 2.5 * g && r > 2.5 * b, $"expected the red cube at {cx},{cy}, found {r},{g},{b}");
    }

    [WindowFact]
    public void A_camera_of_higher_depth_that_clears_only_depth_draws_over_the_first_one()
    {
        using var content = CopyOfContent();
        content.Scene("Two", """
            objects:
              - name: Front
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Overlay
                position: [0, 0, 3]
                components:
                  - type: Camera
                    depth: 1
                    clearFlags: DepthOnly
              - name: Wall
                position: [0, 0, 2]
                scale: [20, 20, 0.1]
                components:
                  - type: MeshRenderer
                    material: { shader: Unlit, color: [0, 0, 1] }
              - name: Behind
                position: [0, 0, 8]
                components:
                  - type: MeshRenderer
                    material: { shader: Unlit, color: [1, 0, 0] }
            """);
        var shot = Path.Combine(_folder, "two.png");
        var run = GameProcess.Run(["--scene", "Two", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = PngImage.Load(shot);
        // The first camera sees only the near wall. The second stands past the wall, where the cube is farther
        // than the wall was for the first: only a cleared depth buffer lets it draw the cube.
        var (r, g, b) = image[image.Width / 2, image.Height / 2];
        Assert.True(r > 200 && b < 60, $"expected the red cube drawn over the wall, found {r},{g},{b}");
        var edge = image[10, 10];
        Assert.True(edge.B > 200 && edge.R < 60, $"expected the blue wall at the edge, found {edge}");
    }

    [WindowTheory]
    [InlineData("Tint", "Invert", 255, 0, 255)]   // green, then inverted: magenta
    [InlineData("Invert", "Tint", 0, 0, 0)]       // white inverted to black, then tinted: black
    public void Image_effects_run_in_component_order_with_their_uniforms(string first, string second, int r, int g, int b)
    {
        using var content = CopyOfContent();
        content.WriteFile("shaders/Tint.glsl", """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform vec4 tint;
            out vec4 finalColor;
            void main() { finalColor = texture(texture0, fragTexCoord) * tint; }
            """);
        content.WriteFile("shaders/Invert.glsl", """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            void main() { finalColor = vec4(1.0 - texture(texture0, fragTexCoord).rgb, 1.0); }
            """);
        content.Scene("Effects", $$"""
            objects:
              - name: Cam
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: white
                  - type: ImageEffect
                    shader: {{first}}
                    uniforms: [{ name: tint, value: [0, 1, 0, 1] }]
                  - type: ImageEffect
                    shader: {{second}}
                    uniforms: [{ name: tint, value: [0, 1, 0, 1] }]
                  - type: ImageEffect
                    shader: Missing
            """);
        var shot = Path.Combine(_folder, "effects.png");
        var run = GameProcess.Run(["--scene", "Effects", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Image effect \"Missing\" is skipped", run.Errors);
        var image = PngImage.Load(shot);
        var p = image[image.Width / 3, image.Height / 3];
        Assert.True(Math.Abs(p.R - r) < 8 && Math.Abs(p.G - g) < 8 && Math.Abs(p.B - b) < 8, $"expected {r},{g},{b}, found {p}");
    }

    [WindowTheory]
    [InlineData("Point", true, 10f, 1f, true)]
    [InlineData("Point", false, 10f, 1f, false)]   // switched off
    [InlineData("Point", true, 1.5f, 1f, false)]   // out of range
    [InlineData("Point", true, 10f, 0f, false)]    // no intensity
    [InlineData("Spot", true, 10f, 1f, true)]      // pointing at the cube
    [InlineData("Directional", true, 0.1f, 1f, true)] // range does not matter
    public void A_light_lights_a_surface_when_on_in_range_and_bright(string kind, bool enabled, float range, float intensity, bool lit)
    {
        using var content = CopyOfContent();
        content.Scene("Lit", string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""
            objects:
              - name: Cam
                position: [0, 0, -3]
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Look
                components:
                  - type: RenderSettings
                    ambientColor: [0.05, 0.05, 0.05]
              - name: Lamp
                position: [0, 0, -2.5]
                components:
                  - type: Light
                    kind: {{kind}}
                    enabled: {{(enabled ? "true" : "false")}}
                    range: {{range}}
                    intensity: {{intensity}}
                    spotAngle: 40
              - name: Box
                scale: [2, 2, 2]
                components:
                  - type: MeshRenderer
                    material: { color: white }
            """));
        var shot = Path.Combine(_folder, "lit.png");
        var run = GameProcess.Run(["--scene", "Lit", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var (r, g, b) = PngImage.Load(shot)[384, 216];
        if (lit)
            Assert.True(r > 120 && g > 120 && b > 120, $"expected a lit face, found {r},{g},{b}");
        else
            Assert.True(r < 30 && g < 30 && b < 30, $"expected only ambient light, found {r},{g},{b}");
    }

    [WindowFact]
    public void Broken_models_and_unknown_shaders_are_named_once_and_the_game_goes_on()
    {
        using var content = CopyOfContent();
        content.WriteFile("models/Broken.gltf", "{ \"asset\": 12 }");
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
        var shot = Path.Combine(_folder, "broken.png");
        var run = GameProcess.Run(["--scene", "Broken", "--frames", "4", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Model \"Broken\"") && l.Contains("Broken.gltf"));
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("Material shader \"Glossy\""));
        // The cube with the unknown shader is still drawn, as Diffuse.
        var (r, g, b) = PngImage.Load(shot)[384, 216];
        Assert.True(g > 40 && g > 2 * r && g > 2 * b, $"expected the green cube (ambient light only), found {r},{g},{b}");
    }

    [WindowFact]
    public void Antialiasing_softens_edges_more_with_more_samples()
    {
        int Soft(int samples)
        {
            using var content = CopyOfContent();
            content.WriteFile("quality.yaml", $"levels:\n  - name: Only\n    antiAliasing: {samples}\n    vSync: 0\n");
            content.Scene("Diamond", """
                objects:
                  - name: Cam
                    position: [0, 0, -3]
                    components:
                      - type: Camera
                        clearFlags: SolidColor
                        backgroundColor: black
                  - name: Diamond
                    rotation: [0, 0, 33]
                    components:
                      - type: MeshRenderer
                        material: { shader: Unlit, color: white }
                """);
            var shot = Path.Combine(_folder, $"aa{samples}.png");
            var run = GameProcess.Run(["--scene", "Diamond", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
                environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
            Assert.True(run.ExitCode == 0, run.Errors);
            var image = PngImage.Load(shot);
            // How far edge pixels are from pure black or white, added up.
            int soft = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    soft += Math.Min((int)image[x, y].R, 255 - image[x, y].R);
            return soft;
        }

        int none = Soft(0), two = Soft(2), eight = Soft(8);
        Assert.True(none < 500, $"edges are soft ({none}) without antialiasing");
        Assert.True(two > 10000, $"edges are hardly soft ({two}) with 2 samples");
        Assert.True(eight > two * 1.2, $"8 samples ({eight}) are not softer than 2 ({two})");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_more_than_eight_lights_each_object_gets_the_ones_that_reach_it(bool nearLight)
    {
        var lights = new System.Text.StringBuilder();
        for (int i = 0; i < 11; i++)
            lights.Append($"  - name: Far{i}\n    position: [{-50 + i * 10}, 0, 40]\n    components:\n      - type: Light\n        range: 2\n");
        if (nearLight)
            lights.Append("  - name: Near\n    position: [0, 0, -2.5]\n    components:\n      - type: Light\n        range: 10\n");
        using var content = CopyOfContent();
        content.Scene("Many", $$"""
            objects:
              - name: Cam
                position: [0, 0, -3]
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Look
                components:
                  - type: RenderSettings
                    ambientColor: [0.05, 0.05, 0.05]
              - name: Box
                scale: [2, 2, 2]
                components:
                  - type: MeshRenderer
                    material: { color: white }
            {{lights}}
            """);
        var shot = Path.Combine(_folder, "many.png");
        var run = GameProcess.Run(["--scene", "Many", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var (r, _, _) = PngImage.Load(shot)[384, 216];
        Assert.True(nearLight ? r > 120 : r < 30, $"{(nearLight ? "the near light does not reach" : "far lights reach")} the cube: {r}");
    }

    [WindowTheory]
    [InlineData(0.3f, 20f, true)]
    [InlineData(0.3f, 8f, false)]   // beyond the far plane
    [InlineData(12f, 50f, false)]   // nearer than the near plane
    public void Cameras_clip_at_their_near_and_far_distances(float near, float far, bool seen)
    {
        using var content = CopyOfContent();
        content.Scene("Clip", string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""
            objects:
              - name: Cam
                components:
                  - type: Camera
                    nearClip: {{near}}
                    farClip: {{far}}
                    fieldOfView: 30
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Box
                position: [0, 0, 10]
                components:
                  - type: MeshRenderer
                    material: { shader: Unlit, color: [0, 1, 0] }
            """));
        var shot = Path.Combine(_folder, "clip.png");
        var run = GameProcess.Run(["--scene", "Clip", "--frames", "3", "--screenshot", shot, "--mute", "--data-dir", _folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        var (_, g, _) = PngImage.Load(shot)[384, 216];
        Assert.True(seen ? g > 200 : g < 20, $"green {g} at the centre");
    }

    internal static FixtureContent CopyOfContent()
    {
        var fixture = new FixtureContent();
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Content, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(RepoPaths.Content, file);
            var target = Path.Combine(fixture.Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return fixture;
    }

    internal static (int X, int Y) Pixel(Vector3 screen, int height) => ((int)MathF.Round(screen.X), (int)MathF.Round(height - screen.Y));

    private static bool Near(byte a, byte b) => Math.Abs(a - b) <= 10;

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
