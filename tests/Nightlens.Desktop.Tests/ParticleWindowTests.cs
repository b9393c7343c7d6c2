/*
 * Shows small scenes in the real window and judges them by the pixels of a screenshot. Each test
 * writes its scene into its own copy of the content, has WindowScenes shoot it into the test's
 * folder, then loads the picture. The colours are chosen so that a wrong result cannot be taken
 * for the right one.
 */
using Nightlens.Engine.Rendering.Particles;

namespace Nightlens.Desktop.Tests;

/// <summary>Particles and a scene without a sky in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ParticleWindowTests : WindowTest
{
    [WindowTheory]
    [InlineData("Additive", true)]
    [InlineData("Alpha", true)]
    [InlineData("Additive", false)]
    public void Particles_face_the_camera_in_front_of_what_is_behind_and_hide_behind_what_is_in_front(string blend, bool inFront)
    {
        using var content = WindowScenes.CopyOfContent();
        // The camera stands 4 units from the emitter at the origin and faces it: turned by 30
        // degrees, its forward is (0.5, 0, 0.866), and four times that leads from (-2, 0, -3.464)
        // to the origin. The wall stands on the same line, 2 units beyond the emitter or 2.5 units
        // before it. Equal minimum and maximum values keep size and lifetime from varying.
        content.Scene("Sparks", $$"""
            objects:
              - name: Cam
                position: [-2, 0, -3.464]
                rotation: [0, 30, 0]
                components:
                  - { type: Camera, clearFlags: SolidColor, backgroundColor: black }
              - name: Wall
                position: [{{(inFront ? "1, 0, 1.732" : "-1.25, 0, -2.165")}}]
                rotation: [0, 30, 0]
                scale: [30, 30, 0.1]
                components:
                  - { type: MeshRenderer, material: { shader: Unlit, color: [0, 0, 0.5] } }
              - name: Emitter
                components:
                  - type: EllipsoidParticleEmitter
                    minEmission: 5000
                    maxEmission: 5000
                    maxParticles: 300
                    ellipsoid: [0.4, 0.4, 0.4]
                    minSize: 0.5
                    maxSize: 0.5
                    minEnergy: 100
                    maxEnergy: 100
                    startColor: [1, 0.6, 0.2, 1]
                    endColor: [1, 0.6, 0.2, 1]
                    blend: {{blend}}
            """);
        var shot = Path.Combine(Folder, "sparks.png");
        var run = WindowScenes.Shoot(content, "Sparks", shot, Folder);
        var image = PngImage.Load(shot);
        // The camera looks at the emitter from 30 degrees round; orange where particles are.
        int orange = 0;
        // A box of 268 by 132 pixels round (384, 216), where the emitter is seen: 35376 pixels in
        // all.
        for (int y = 150; y < 282; y++)
            for (int x = 250; x < 518; x++)
            {
                var (r, g, _) = image[x, y];
                // Blue is left out because additive particles pick it up from the wall behind.
                // Neither the wall nor the black background has red, so they cannot count.
                if (r > 150 && g > 60) orange++;
            }
        if (inFront)
            Assert.True(orange > 2000, $"only {orange} orange pixels");
        else
            Assert.True(orange < 20, $"{orange} orange pixels through the wall in front");
    }

    [WindowFact]
    public void A_scene_without_a_sky_shows_the_cameras_background_where_the_sky_would_be()
    {
        using var content = WindowScenes.CopyOfContent();
        // Three colours could turn up: the camera's own green, the sky's red, or the one
        // ChangeRenderSettings gives. Only the last, about (230, 26, 204), meets the limits below.
        content.Scene("NoSky", """
            objects:
              - name: MainCamera
                components:
                  - { type: Camera, clearFlags: Skybox, backgroundColor: [0, 1, 0] }
              - name: Look
                components:
                  - { type: RenderSettings, skyTop: [1, 0, 0], skyHorizon: [1, 0, 0] }
                  - { type: ChangeRenderSettings, skyboxcolor: [0.9, 0.1, 0.8] }
            """);
        var shot = Path.Combine(Folder, "nosky.png");
        WindowScenes.Shoot(content, "NoSky", shot, Folder);
        var (r, g, b) = PngImage.Load(shot)[384, 100];
        Assert.True(r > 200 && g < 50 && b > 180, $"expected the camera's background, found {r},{g},{b}");
    }
}
