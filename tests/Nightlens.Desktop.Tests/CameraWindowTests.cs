/*
 * Draws small scenes in the real window and judges the cameras by the pixels of the screenshots.
 * Each test takes its own copy of the content, writes a scene and any shaders or quality settings
 * into it, has WindowScenes.Shoot run the game, and loads the picture it left. The materials are
 * unlit, so the expected colours follow from the scene alone, and the bounds leave room for small
 * rounding differences.
 */
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>Cameras in the real window: layering, clipping, image effects and antialiasing.</summary>
[Collection(WindowCollection.Name)]
public sealed class CameraWindowTests : WindowTest
{
    [WindowFact]
    public void A_camera_of_higher_depth_that_clears_only_depth_draws_over_the_first_one()
    {
        using var content = WindowScenes.CopyOfContent();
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
        var shot = Path.Combine(Folder, "two.png");
        var run = WindowScenes.Shoot(content, "Two", shot, Folder);
        var image = PngImage.Load(shot);
        // The first camera sees only the near wall. The second stands past the wall, where the cube is farther
        // than the wall was for the first: only a cleared depth buffer lets it draw the cube.
        var (r, g, b) = image[image.Width / 2, image.Height / 2];
        Assert.True(r > 200 && b < 60, $"expected the red cube drawn over the wall, found {r},{g},{b}");
        // The second camera must leave the colours of the first where it draws nothing. Had it
        // cleared them too, this corner would not be blue.
        var edge = image[10, 10];
        Assert.True(edge.B > 200 && edge.R < 60, $"expected the blue wall at the edge, found {edge}");
    }

    /// <summary>
    /// The box is centred 10 units ahead. A view from 0.3 to 20 takes it in, one that ends at 8
    /// stops short of it, and one that starts at 12 begins behind it.
    /// </summary>
    [WindowTheory]
    [InlineData(0.3f, 20f, true)]
    [InlineData(0.3f, 8f, false)]   // beyond the far plane
    [InlineData(12f, 50f, false)]   // nearer than the near plane
    public void Cameras_clip_at_their_near_and_far_distances(float near, float far, bool seen)
    {
        using var content = WindowScenes.CopyOfContent();
        // The invariant culture matters here: with a decimal comma, 0.3 would be written as 0,3
        // and the scene would no longer hold that number.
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
        var shot = Path.Combine(Folder, "clip.png");
        var run = WindowScenes.Shoot(content, "Clip", shot, Folder);
        var (_, g, _) = PngImage.Load(shot)[384, 216];
        // The background is black, so a clipped box leaves almost no green at the centre.
        Assert.True(seen ? g > 200 : g < 20, $"green {g} at the centre");
    }

    /// <summary>
    /// The two orders give different colours, so a run that swapped the effects, or left one out,
    /// cannot pass both cases.
    /// </summary>
    [WindowTheory]
    [InlineData("Tint", "Invert", 255, 0, 255)]   // green, then inverted: magenta
    [InlineData("Invert", "Tint", 0, 0, 0)]       // white inverted to black, then tinted: black
    public void Image_effects_run_in_component_order_with_their_uniforms(string first, string second, int r, int g, int b)
    {
        using var content = WindowScenes.CopyOfContent();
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
        // Both effects are given the same tint, although only one shader declares it, so that
        // their names can be swapped freely. The scene has nothing but a white background, so the
        // picture is one flat colour. The last effect names a shader that does not exist.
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
        var shot = Path.Combine(Folder, "effects.png");
        var run = WindowScenes.Shoot(content, "Effects", shot, Folder);
        // An unknown effect is reported and passed over. The colour check below then shows that
        // the two before it still reached the screen.
        Assert.Contains("Image effect \"Missing\" is skipped", run.Errors);
        var image = PngImage.Load(shot);
        var p = image[image.Width / 3, image.Height / 3];
        Assert.True(Math.Abs(p.R - r) < 8 && Math.Abs(p.G - g) < 8 && Math.Abs(p.B - b) < 8, $"expected {r},{g},{b}, found {p}");
    }

    [WindowFact]
    public void Antialiasing_softens_edges_more_with_more_samples()
    {
        // Runs the game once with the given number of samples and returns how soft the edges of
        // the picture are. Each call has its own content, and the sample count is part of the
        // screenshot's name, so the runs do not overwrite each other.
        int Soft(int samples)
        {
            using var content = WindowScenes.CopyOfContent();
            // The file holds a single quality level, so there is no other one from which the
            // sample count could come.
            content.WriteFile("quality.yaml", $"levels:\n  - name: Only\n    antiAliasing: {samples}\n    vSync: 0\n");
            // The square is turned by 33 degrees so that its edges cut across pixels at a slant.
            // Upright edges could fall along pixel borders and look hard with any number of
            // samples.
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
            var shot = Path.Combine(Folder, $"aa{samples}.png");
            var run = WindowScenes.Shoot(content, "Diamond", shot, Folder);
            var image = PngImage.Load(shot);
            // How far edge pixels are from pure black or white, added up.
            int soft = 0;
            // Pure black and pure white add 0, and the nearer to middle grey, the more a pixel
            // adds: 64 adds 64, and 200 adds 55. Red alone is enough, as the scene has only greys.
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    soft += Math.Min((int)image[x, y].R, 255 - image[x, y].R);
            return soft;
        }

        int none = Soft(0), two = Soft(2), eight = Soft(8);
        // Without antialiasing a pixel is either inside or outside, so close to nothing should add
        // up.
        Assert.True(none < 500, $"edges are soft ({none}) without antialiasing");
        Assert.True(two > 10000, $"edges are hardly soft ({two}) with 2 samples");
        // If the sample count were ignored, the two runs would come out alike and this would fail.
        Assert.True(eight > two * 1.2, $"8 samples ({eight}) are not softer than 2 ({two})");
    }

    [WindowFact]
    public void See_through_surfaces_show_what_is_behind_them_whatever_their_order_in_the_scene()
    {
        using var content = WindowScenes.CopyOfContent();
        // The glass is listed before the wall on purpose. Drawn in that order, it would blend with
        // the black background, and the wall would then be missing behind it.
        content.Scene("Glass", """
            objects:
              - name: Cam
                position: [0, 0, -3]
                components:
                  - type: Camera
                    clearFlags: SolidColor
                    backgroundColor: black
              - name: Glass
                components:
                  - type: MeshRenderer
                    material: { shader: Unlit, color: [1, 0, 0, 0.5] }
              - name: Wall
                position: [0, 0, 4]
                scale: [20, 20, 0.1]
                components:
                  - type: MeshRenderer
                    material: { shader: Unlit, color: [0, 0, 1] }
            """);
        var shot = Path.Combine(Folder, "glass.png");
        var run = WindowScenes.Shoot(content, "Glass", shot, Folder);
        var (r, g, b) = PngImage.Load(shot)[384, 216];
        // Red at an opacity of 0.5 over blue gives about 128 of each. Blue near 0 would mean that
        // the wall was not there when the glass was drawn, and red near 255 that the glass was
        // drawn solid.
        Assert.True(r is > 100 and < 160 && b is > 100 and < 160 && g < 20, $"expected half red over blue, found {r},{g},{b}");
    }
}
