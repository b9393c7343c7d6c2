/*
 * Runs one small scene in the real game process, takes two screenshots, then loads the same scene
 * in a headless host and asks its bones where the body parts should be. Those world points are
 * projected through the headless camera onto the screenshots, where brightness alone tells a body
 * from the black background. The bar gives fixed positions that can be worked out by hand, while
 * the hunter shows that a playing clip changes the picture from one moment to the next.
 */
using System.Globalization;
using System.Numerics;
using Nightlens.Desktop.Hosting;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>Skinned characters in the real window: drawn where the engine's bones are, moving as their clips play.</summary>
[Collection(WindowCollection.Name)]
public sealed class CharacterWindowTests : WindowTest
{
    // A two-metre bar pointing right whose far half lifts straight up within 0.6 s, beside the hunter crawling.
    private const string Bar = """
        models:
          - name: Bar
            jitter: 0
            bones:
              - { name: Root, position: [0, 1, 0] }
              - { name: Elbow, parent: Root, position: [0, 0, 1] }
              - { name: Hand, parent: Elbow, position: [0, 0, 0.5] }
            parts:
              - { bone: Root, shape: limb, from: [0, 0, 0], to: [0, 0, 1], radius: 0.08 }
              - { bone: Elbow, shape: limb, from: [0, 0, 0], to: [0, 0, 1], radius: 0.08, blend: 0 }
            clips:
              - name: lift
                length: 0.6
                tracks:
                  Elbow: { rotation: [[0, 0, 0, 0], [0.6, -90, 0, 0]] }
        """;

    /// <summary>
    /// Both models are turned 90 degrees about Y, so their local Z runs along world X. The bar's
    /// root bone is at (0.8, 1, 0.5), its elbow one metre further at x = 1.8, and the unlifted far
    /// end at x = 2.8. The bar is unlit, so its brightness does not depend on the lamp; the hunter
    /// needs the lamp to be seen.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Look
            components:
              - type: RenderSettings
                ambientColor: [0.08, 0.08, 0.08]
          - name: Camera
            tag: MainCamera
            position: [0, 1, -4]
            components:
              - type: Camera
                fieldOfView: 60
                clearFlags: SolidColor
                backgroundColor: [0, 0, 0]
          - name: Lamp
            position: [0, 2.5, -2.5]
            components:
              - type: Light
                kind: Point
                intensity: 2.5
                range: 12
          - name: Hunter
            position: [-0.6, 0, 0]
            rotation: [0, 90, 0]
            components:
              - type: SkinnedMeshRenderer
                model: Hunter
              - type: ClipAnimation
                model: Hunter
                defaultClip: walk_3
          - name: Bar
            position: [0.8, 0, 0.5]
            rotation: [0, 90, 0]
            components:
              - type: SkinnedMeshRenderer
                model: Bar
                material: { shader: Unlit }
              - type: Animator
                model: Bar
                defaultClip: lift
        """;

    [WindowFact]
    public void A_skinned_creature_walks_where_its_bones_are_and_a_lifted_bone_carries_its_part_of_the_mesh()
    {
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("assets/bar.yaml", Bar);
        content.Scene("Creatures", Scene);
        var a = Path.Combine(Folder, "a.png");
        var b = Path.Combine(Folder, "b.png");
        var script = Path.Combine(Folder, "walk.txt");
        // The bar's lift takes 0.6 s, so it must be over by the first picture at 1.6 s. The 0.25 s
        // between the pictures is what lets the hunter's limbs move.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"at 1.6s screenshot {a}\nat 1.85s screenshot {b}\nat 2s quit\n"));
        // The environment variable points the game at the copied content, the only place where the
        // bar and this scene exist.
        var run = GameProcess.Run(["--scene", "Creatures", "--input", script, "--mute", "--data-dir", Folder],
            environment: new Dictionary<string, string?> { [ContentLocator.Variable] = content.Root });
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.DoesNotContain("error", run.Errors, StringComparison.OrdinalIgnoreCase);
        var first = PngImage.Load(a);
        var second = PngImage.Load(b);

        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        Assert.True(host.LoadScene("Creatures"), string.Join("\n", host.Errors));
        // Sixty steps of 1/60 s make one second, past the end of the 0.6 s lift. The hunter's clip
        // is then at another moment than in either picture, so its chest and head are looked up
        // below rather than its limbs.
        host.RunFrames(60, 1f / 60f);
        // Points are projected with the screenshot's own size, since the run above passes no width
        // or height.
        var camera = Camera.FindMain(host.World)!;
        (int X, int Y) At(Vector3 world) => WindowScenes.Pixel(camera.WorldToScreenPoint(world, first.Width, first.Height), first.Height);

        // The hunter's chest and skull, where the engine's bones hold them, are lit in both pictures.
        var hunter = host.World.Find("Hunter")!.GetComponent<SkinnedMeshRenderer>()!;
        foreach (var part in (Vector3[])[hunter.FindBone("Chest")!.TransformPoint(new Vector3(0, 0, 0.02f)), hunter.FindBone("Head")!.TransformPoint(new Vector3(0, 0.01f, 0.1f))])
        {
            var (x, y) = At(part);
            Assert.True(BrightAround(first, x, y) && BrightAround(second, x, y), $"no creature at {x},{y}");
        }

        // The bar lies to the right of its root (not mirrored), and its far half now stands up from the elbow.
        var bar = host.World.Find("Bar")!.GetComponent<SkinnedMeshRenderer>()!;
        var elbow = bar.FindBone("Elbow")!.Position;
        // The hand sits 0.5 m along the elbow and the point another 0.5 m beyond it, so the far
        // end is 1 m from the elbow. After the -90 degree turn that metre points straight up, from
        // (1.8, 1, 0.5) to (1.8, 2, 0.5).
        Assert.True(Vector3.Distance(elbow + Vector3.UnitY, bar.FindBone("Hand")!.TransformPoint(new Vector3(0, 0, 0.5f))) < 0.01f);
        // In order: the middle of the near half, a point on the raised far half, the place the far
        // half would fill if it had not lifted, and the elbow's mirror image at x = -1.8. The last
        // two must be dark.
        foreach (var (point, bright) in ((Vector3, bool)[])[(elbow - new Vector3(0.5f, 0, 0), true), (elbow + new Vector3(0, 0.6f, 0), true),
                     (elbow + new Vector3(0.6f, 0, 0), false), (new Vector3(-1.8f, 1f, 0.5f), false)])
        {
            var (x, y) = At(point);
            Assert.True(BrightAround(first, x, y) == bright, $"expected {(bright ? "the bar" : "nothing")} at {x},{y} ({point}), found {first[x, y]}");
        }

        // The crawl moves the limbs: the creature's outline differs between the two moments.
        var (left, top) = At(new Vector3(-1.7f, 1f, 0f));
        // The two corners frame the hunter from the floor to one metre up. Picture rows count
        // downwards, so the higher world point gives the smaller row and the loops below run from
        // top to bottom.
        var (right, bottom) = At(new Vector3(0.5f, 0f, 0f));
        int changed = 0, lit = 0;
        for (int y = top; y <= bottom; y++)
        {
            for (int x = left; x <= right; x++)
            {
                bool p = Luma(first[x, y]) > 45, q = Luma(second[x, y]) > 45;
                if (p) lit++;
                // A pixel counts as changed when it is lit in just one of the two pictures, so a
                // shift in shade that stays on one side of 45 is ignored.
                if (p != q) changed++;
            }
        }
        // Checked before the movement, so that an empty region is reported as a missing hunter and
        // not as one standing still.
        Assert.True(lit > 1500, $"only {lit} lit pixels where the hunter is");
        Assert.True(changed > 150, $"only {changed} pixels changed between the two moments: the creature does not move");
    }

    private static int Luma((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3;

    /// <summary>
    /// Looks at the 7 by 7 square around the point, and one pixel above 60 is enough. A point
    /// expected to be dark therefore needs all 49 pixels at 60 or below.
    /// </summary>
    private static bool BrightAround(PngImage image, int x, int y)
    {
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                if (Luma(image[x + dx, y + dy]) > 60)
                    return true;
        return false;
    }
}
