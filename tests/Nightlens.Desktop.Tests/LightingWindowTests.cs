using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>Lights in the real window: kinds, switching off, range, intensity, and more lights than one draw takes.</summary>
[Collection(WindowCollection.Name)]
public sealed class LightingWindowTests : WindowTest
{
    [WindowTheory]
    [InlineData("Point", true, 10f, 1f, true)]
    [InlineData("Point", false, 10f, 1f, false)]   // switched off
    [InlineData("Point", true, 1.5f, 1f, false)]   // out of range
    [InlineData("Point", true, 10f, 0f, false)]    // no intensity
    [InlineData("Spot", true, 10f, 1f, true)]      // pointing at the cube
    [InlineData("Directional", true, 0.1f, 1f, true)] // range does not matter
    public void A_light_lights_a_surface_when_on_in_range_and_bright(string kind, bool enabled, float range, float intensity, bool lit)
    {
        using var content = WindowScenes.CopyOfContent();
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
        var shot = Path.Combine(Folder, "lit.png");
        var run = WindowScenes.Shoot(content, "Lit", shot, Folder);
        var (r, g, b) = PngImage.Load(shot)[384, 216];
        if (lit)
            Assert.True(r > 120 && g > 120 && b > 120, $"expected a lit face, found {r},{g},{b}");
        else
            Assert.True(r < 30 && g < 30 && b < 30, $"expected only ambient light, found {r},{g},{b}");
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
        using var content = WindowScenes.CopyOfContent();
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
        var shot = Path.Combine(Folder, "many.png");
        var run = WindowScenes.Shoot(content, "Many", shot, Folder);
        var (r, _, _) = PngImage.Load(shot)[384, 216];
        Assert.True(nearLight ? r > 120 : r < 30, $"{(nearLight ? "the near light does not reach" : "far lights reach")} the cube: {r}");
    }
}
