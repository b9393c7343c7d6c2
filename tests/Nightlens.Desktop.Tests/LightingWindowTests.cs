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
            {{DarkRoom(-3)}}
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
            {{DarkRoom(-3)}}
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

    // A camera on the z axis looking at the origin over black, and a little ambient light.
    private static string DarkRoom(int cameraZ) => $"""
        objects:
          - name: Cam
            position: [0, 0, {cameraZ}]
            components:
              - type: Camera
                clearFlags: SolidColor
                backgroundColor: black
          - name: Look
            components:
              - type: RenderSettings
                ambientColor: [0.05, 0.05, 0.05]
        """;

    // Eight boxes, box k lit by a faint directional light and k - 1 lamps of its own (points and spots) that reach
    // no other box; with "filled" each box also gets lamps too faint to show up to eight, so every draw takes the
    // eight-light form of its shader instead of the smallest form that holds its lights.
    private static string Boxes(bool filled)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder(DarkRoom(-16)).Append("""

              - name: Sun
                rotation: [30, 20, 0]
                components:
                  - { type: Light, kind: Directional, intensity: 0.15, color: [1, 0.9, 0.8] }

            """);
        for (int k = 1; k <= 8; k++)
        {
            float x = -9 + (k - 1) % 4 * 6, y = k <= 4 ? 3 : -3;
            sb.Append(ci, $"  - name: Box{k}\n    position: [{x}, {y}, 0]\n    scale: [2, 2, 2]\n    components:\n");
            sb.Append(ci, $"      - type: MeshRenderer\n        material: {{ shader: {(k % 2 == 0 ? "Standard" : "Diffuse")}, color: [{0.5f + 0.05f * k}, 0.7, 0.8] }}\n");
            for (int j = 0; j < (filled ? 7 : k - 1); j++)
            {
                bool faint = j >= k - 1;
                float lx = x - 0.8f + j % 3 * 0.8f, ly = y - 0.8f + j / 3 * 0.8f;
                string kind = j % 3 == 1 ? "Spot" : "Point";
                sb.Append(ci, $"  - name: Lamp{k}_{j}\n    position: [{lx}, {ly}, -1.6]\n    components:\n");
                sb.Append(ci, $"      - {{ type: Light, kind: {kind}, range: 3, spotAngle: 70, intensity: {(faint ? 0.0001f : 0.3f)}, color: [{0.4f + 0.2f * (j % 3)}, {1f - 0.1f * j}, 0.6] }}\n");
            }
        }
        return sb.ToString();
    }

    [WindowFact]
    public void A_draw_with_fewer_lights_looks_as_it_does_in_the_form_for_eight()
    {
        using var content = WindowScenes.CopyOfContent();
        content.Scene("Few", Boxes(filled: false));
        content.Scene("Eight", Boxes(filled: true));
        var few = Path.Combine(Folder, "few.png");
        var eight = Path.Combine(Folder, "eight.png");
        WindowScenes.Shoot(content, "Few", few, Folder);
        WindowScenes.Shoot(content, "Eight", eight, Folder);
        var a = PngImage.Load(few);
        var b = PngImage.Load(eight);
        double worst = 0;
        for (int y = 0; y + 16 <= a.Height; y += 16)
            for (int x = 0; x + 16 <= a.Width; x += 16)
                worst = Math.Max(worst, Math.Abs(WindowScenes.BlockMean(a, x, y) - WindowScenes.BlockMean(b, x, y)));
        Assert.True(worst < 1.5, $"a 16 x 16 block differs by {worst:0.0} levels between the forms for the draw's own lights and for eight");
        // Not all dark: box 8 (seven lamps) is brighter than box 1 (the faint directional light alone).
        // Where a box's front face shows (15 m away, 60 degrees high).
        double Face(int x, int y)
        {
            double half = 15 * Math.Tan(Math.PI / 6);
            int px = (int)(a.Width / 2 + x / (half * a.Width / a.Height) * a.Width / 2), py = (int)(a.Height / 2 - y / half * a.Height / 2);
            return WindowScenes.BlockMean(a, px - 8, py - 8);
        }
        Assert.True(Face(9, -3) > Face(-9, 3) + 20, $"box 8 {Face(9, -3):0} is not brighter than box 1 {Face(-9, 3):0}");
    }
}
