using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// The camera's picture in the real window: effects joined into one pass look as they do pass by pass, and
/// the full-screen passes really draw without blending.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureWindowTests : WindowTest
{
    // A still picture, so that two runs can be laid over each other, through every kind of shipped effect: one
    // that reads the picture nine times (the night vision), ones that read it at shifted points and split the
    // colours, pointwise ones; without noise or grain of their own, so it stays still from frame to frame. The
    // passes one by one store each step's picture in 8 bits a channel, which the joined pass does not: a level
    // or two of difference where the night vision's gain and the vignette's gradients stretch it.
    private const string StillScene = """
        objects:
          - name: Cam
            position: [0, 0, -4]
            components:
              - type: Camera
                clearFlags: SolidColor
                backgroundColor: [0.3, 0.32, 0.35]
              - type: ImageEffect
                shader: Vignette
                uniforms:
                  - { name: amount, value: [0.6] }
                  - { name: tint, value: [0.5, 0.6, 0.9, 1] }
              - { type: ColorAdjustEffect, contrast: 1.2, saturation: 0.7 }
              - { type: NightVisionEffect, grain: 0, gain: 2 }
              - { type: CrackedLensEffect, crack: lensCrack }
              - { type: SecurityCameraEffect, noise: 0, showStamp: false }
          - name: Lamp
            position: [1, 2, -2]
            components:
              - { type: Light, kind: Point, range: 10, intensity: 1.5 }
          - name: Cube
            rotation: [20, 30, 0]
            components:
              - type: MeshRenderer
                material: { color: [0.9, 0.8, 0.7] }
        """;

    private const string FullSize = "levels:\n  - name: Full\n    renderScale: 1\n    antiAliasing: 4\n    vSync: 0\n";
    private const string SmoothHalfWithGrain = "levels:\n  - name: Half\n    renderScale: 0.5\n    upscale: Smooth\n    grain: 0.4\n    antiAliasing: 2\n    vSync: 0\n";

    private PngImage Shoot(string quality, bool passByPass, string name)
    {
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("quality.yaml", quality);
        if (passByPass)
        {
            // A declaration the joining does not take: every effect (the antialiasing too) then runs through its own file.
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content.Root, "shaders"), "*.glsl"))
                File.WriteAllText(file, File.ReadAllText(file).Replace("in vec2 fragTexCoord;", "in highp vec2 fragTexCoord;", StringComparison.Ordinal));
        }
        content.Scene("Still", StillScene);
        var shot = Path.Combine(Folder, name + ".png");
        var run = WindowScenes.Shoot(content, "Still", shot, Folder);
        if (passByPass)
            Assert.Contains("runs in a pass of its own", run.Errors);
        else
            Assert.DoesNotContain("Image effect", run.Errors);
        return PngImage.Load(shot);
    }

    [WindowTheory]
    [InlineData(FullSize, false)]
    [InlineData(SmoothHalfWithGrain, true)]
    public void Effects_joined_into_one_pass_look_as_they_do_pass_by_pass(string quality, bool grain)
    {
        var joined = Shoot(quality, passByPass: false, "joined");
        var apart = Shoot(quality, passByPass: true, "apart");
        Assert.Equal((apart.Width, apart.Height), (joined.Width, joined.Height));
        // Block by block the same picture (the grain, random per pixel and per 1/24 s, averages out) ...
        double worst = 0;
        for (int y = 0; y + 16 <= joined.Height; y += 16)
            for (int x = 0; x + 16 <= joined.Width; x += 16)
                worst = Math.Max(worst, Math.Abs(WindowScenes.BlockMean(joined, x, y) - WindowScenes.BlockMean(apart, x, y)));
        Assert.True(worst < (grain ? 6 : 3), $"a 16 x 16 block differs by {worst:0.0} levels between the joined and the separate passes");
        // ... not a flat one ...
        Assert.True(Math.Abs(WindowScenes.BlockMean(joined, 384, 216) - WindowScenes.BlockMean(joined, 16, 16)) > 10, "the picture is flat");
        // ... and below full size both carry the grain: on the flat background, neighbouring pixels differ.
        if (grain)
        {
            foreach (var (image, name) in new[] { (joined, "joined"), (apart, "separate") })
                Assert.True(Grainy(image, 40, 200, 60, 30) > 0.3, $"the {name} picture has no grain on the flat background");
        }
    }

    [WindowFact]
    public void Passes_draw_without_blending_so_a_pixel_written_see_through_is_what_shows()
    {
        using var content = WindowScenes.CopyOfContent();
        // Red written with no opacity: blended, a pass would leave what its target held; unblended, red it is.
        // The first runs through its own file (a pass into a picture), the second is joined (the pass into the window).
        content.WriteFile("shaders/SeeThroughRed.glsl", "#version 330\nin highp vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0, 0.0, 0.0, 0.0); }\n");
        content.WriteFile("shaders/SeeThroughCopy.glsl", "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 0.0); }\n");
        content.WriteFile("quality.yaml", "levels:\n  - name: Plain\n    renderScale: 1\n    antiAliasing: 0\n    vSync: 0\n");
        content.Scene("SeeThrough", """
            objects:
              - name: Cam
                components:
                  - { type: Camera, clearFlags: SolidColor, backgroundColor: [0, 0.8, 0] }
                  - { type: ImageEffect, shader: SeeThroughRed }
                  - { type: ImageEffect, shader: SeeThroughCopy }
            """);
        var shot = Path.Combine(Folder, "see-through.png");
        var run = WindowScenes.Shoot(content, "SeeThrough", shot, Folder);
        Assert.Contains("\"SeeThroughRed\" runs in a pass of its own", run.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal(((byte)255, (byte)0, (byte)0), image[image.Width / 2, image.Height / 2]);
    }


    private static double Grainy(PngImage image, int x0, int y0, int w, int h)
    {
        int differ = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (image[x, y] != image[x + 1, y])
                    differ++;
        return differ / (double)(w * h);
    }
}
