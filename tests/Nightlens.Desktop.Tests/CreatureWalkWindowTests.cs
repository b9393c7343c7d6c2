using System.Globalization;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.CameraEffects;

namespace Nightlens.Desktop.Tests;

/// <summary>A patroller walking toward a night-vision camera in the real window: green, lit, moving, and the glitch once it is near.</summary>
[Collection(WindowCollection.Name)]
public sealed class CreatureWalkWindowTests : WindowTest
{
    // A strip of floor marked walkable, the camera at its south end with the night vision and the glitch, and
    // the patroller walking from the far end toward it, to stand 3.5 in front of it.
    private const string Scene = """
        objects:
          - name: Look
            components:
              - { type: RenderSettings, ambientColor: [0.03, 0.03, 0.03], fog: true, fogColor: [0, 0, 0], fogDensity: 0.03 }
          - name: Floor
            position: [0, -0.25, 8]
            scale: [6, 0.5, 24]
            components:
              - { type: MeshRenderer, material: { texture: tunnelFloor, textureScale: [2, 8], color: [0.5, 0.5, 0.5] } }
              - type: BoxCollider
              - type: NavMeshModifier
          - name: MainCamera
            tag: MainCamera
            position: [0, 1.5, -3]
            rotation: [6, 0, 0]
            components:
              - { type: Camera, fieldOfView: 60, nearClip: 0.05, farClip: 40, clearFlags: SolidColor, backgroundColor: [0, 0, 0] }
              - type: NightVisionEffect
              - { type: ScreenGlitchFilter3, enabled: false }
              - { type: GlitchWhenNear, MinDis: 6 }
              - { type: Light, kind: Spot, color: [0.85, 1, 0.85], intensity: 2, range: 24, spotAngle: 70 }
          - name: Patroller
            tag: Monster
            position: [0, 0, 10]
            rotation: [0, 180, 0]
            components:
              - { type: NavMeshAgent, speed: 2, acceleration: 8, angularSpeed: 360, stoppingDistance: 0.3 }
              - { type: NPCPatrol, nma: ., model: ./Model, waypoints: [Near] }
            children:
              - name: Model
                components:
                  - { type: SkinnedMeshRenderer, model: Patroller }
                  - { type: ClipAnimation, model: Patroller }
          - name: Near
            position: [0, 0, 0.5]
        """;

    [WindowFact]
    public void A_patroller_walks_toward_the_night_vision_camera_lit_green_and_the_picture_tears_once_it_is_near()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Walker", Scene);
        var shots = new[] { 1.5f, 2.1f, 6.5f }.Select((t, i) => (At: t, File: Path.Combine(Folder, $"walk{i}.png"))).ToArray();
        var script = Path.Combine(Folder, "walk.txt");
        File.WriteAllText(script, string.Concat(shots.Select(s => string.Create(CultureInfo.InvariantCulture, $"at {s.At}s screenshot {s.File}\n"))) + "at 7s quit\n");
        var run = GameProcess.Run(["--scene", "Walker", "--input", script, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);
        var pictures = shots.Select(s => PngImage.Load(s.File)).ToArray();

        // Far off, the creature is the brightest thing above the floor, in the middle; it walks, so its limbs and
        // place change between two moments 0.6 s apart; and what is lit is green.
        var far = Creature(pictures[0]);
        var later = Creature(pictures[1]);
        Assert.True(far.Lit > 40 && later.Lit > 40, $"no creature far off ({far.Lit}, then {later.Lit} lit pixels)");
        Assert.True(later.Lit > far.Lit, $"the creature did not come nearer ({far.Lit}, then {later.Lit} lit pixels)");
        Assert.True(Changed(pictures[0], pictures[1]) > 8, "nothing moved between two moments of the walk");
        foreach (var p in pictures[..2])
        {
            var (r, g, b) = MeanLit(p);
            Assert.True(g > r + 15 && g > b + 15, $"the picture is not green ({r}, {g}, {b})");
            Assert.True(Fringed(p) < 100, $"a tear in the picture while the creature is far ({Fringed(p)} fringed pixels)");
        }
        // Standing 3.5 in front of the camera, within its 6: the picture tears, colours split off the green.
        Assert.True(Fringed(pictures[2]) > 1000, $"no glitch with the creature near ({Fringed(pictures[2])} fringed pixels)");
    }

    // The glitch splits colours apart: pixels whose red or blue stands well above their green.
    private static int Fringed(PngImage image)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > g + 40 || b > g + 40)
                    n++;
            }
        }
        return n;
    }

    private static int Luma((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3;

    // Brightness over 3 × 3 pixels, so the grain of the night vision does not count as something lit.
    private static int Smooth(PngImage image, int x, int y)
    {
        int sum = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                sum += Luma(image[x + dx, y + dy]);
        return sum / 9;
    }

    /// <summary>Lit pixels in the middle of the picture, above the floor's edge, brighter than the dark at the sides of the same row.</summary>
    private static bool[,] LitMask(PngImage image)
    {
        var mask = new bool[image.Width, image.Height];
        // Above where the lit floor begins at the far end.
        for (int y = 1; y < image.Height * 45 / 100; y++)
        {
            int side = 0;
            for (int x = image.Width * 5 / 100; x < image.Width * 15 / 100; x++)
                side += Smooth(image, x, y);
            side /= image.Width * 10 / 100;
            for (int x = image.Width * 35 / 100; x < image.Width * 65 / 100; x++)
                mask[x, y] = Smooth(image, x, y) > Math.Max(side + 28, 52);
        }
        return mask;
    }

    private static (int Lit, int Bottom) Creature(PngImage image)
    {
        var mask = LitMask(image);
        int lit = 0, bottom = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (mask[x, y])
                {
                    lit++;
                    bottom = Math.Max(bottom, y);
                }
            }
        }
        return (lit, bottom);
    }

    private static int Changed(PngImage a, PngImage b)
    {
        var ma = LitMask(a);
        var mb = LitMask(b);
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (ma[x, y] != mb[x, y])
                    n++;
        return n;
    }

    private static (int R, int G, int B) MeanLit(PngImage image)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = image[x, y];
                if (Luma(c) < 25)
                    continue;
                r += c.R; g += c.G; b += c.B; n++;
            }
        }
        return n == 0 ? (0, 0, 0) : ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
