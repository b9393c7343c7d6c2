using System.Globalization;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// A picture on each kind of shape reads as it was painted, seen from outside: its top at the top, its left
/// on the left (signs, labels and panelled doors are made of these); a detail picture shows over a lit one.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureOrientationWindowTests : WindowTest
{
    // Red at the upper left, yellow upper right, green lower left, blue lower right.
    private const string Probe = """
        textures:
          - name: orientationProbe
            size: [64, 64]
            layers:
              - { type: rect, position: [0, 0], size: [32, 32], color: "#ff0000" }
              - { type: rect, position: [32, 0], size: [32, 32], color: "#ffff00" }
              - { type: rect, position: [0, 32], size: [32, 32], color: "#00ff00" }
              - { type: rect, position: [32, 32], size: [32, 32], color: "#0000ff" }
        """;

    // The shape, its turn about the upright axis, its scale and the picture's tiling; each shows one whole copy of
    // the picture to the camera (the cylinder's quarter turn puts the middle of a copy in front).
    [WindowTheory]
    [InlineData("Cube", 0, "[2, 2, 2]", "[1, 1]")]
    [InlineData("Cube", 180, "[2, 2, 2]", "[1, 1]")]
    [InlineData("Cube", 90, "[2, 2, 2]", "[1, 1]")]
    [InlineData("Quad", 0, "[2, 2, 1]", "[1, 1]")]
    [InlineData("Cylinder", 45, "[2, 1, 2]", "[4, 1]")]
    public void A_picture_reads_upright_and_unmirrored_from_outside(string mesh, int turn, string scale, string tiling)
    {
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("assets/zz-probe.yaml", Probe);
        content.Scene("Probe", string.Create(CultureInfo.InvariantCulture, $$"""
            objects:
              - name: Cam
                position: [0, 0, -4]
                components:
                  - { type: Camera, fieldOfView: 60, clearFlags: SolidColor, backgroundColor: black }
              - name: Thing
                rotation: [0, {{turn}}, 0]
                scale: {{scale}}
                components:
                  - { type: MeshRenderer, mesh: {{mesh}}, material: { shader: Unlit, texture: orientationProbe, textureScale: {{tiling}} } }
            """));
        var shot = Path.Combine(Folder, "probe.png");
        WindowScenes.Shoot(content, "Probe", shot, Folder);
        var image = PngImage.Load(shot);
        (string Where, int X, int Y, (int R, int G, int B) Colour)[] expected =
        [
            ("upper left", 384 - 40, 216 - 40, (255, 0, 0)),
            ("upper right", 384 + 40, 216 - 40, (255, 255, 0)),
            ("lower left", 384 - 40, 216 + 40, (0, 255, 0)),
            ("lower right", 384 + 40, 216 + 40, (0, 0, 255)),
        ];
        foreach (var (where, x, y, (er, eg, eb)) in expected)
        {
            var (r, g, b) = image[x, y];
            Assert.True(Math.Abs(r - er) < 60 && Math.Abs(g - eg) < 60 && Math.Abs(b - eb) < 60,
                $"{mesh} turned {turn}: at the {where} {r},{g},{b}, expected {er},{eg},{eb}");
        }
    }

    // A flat grey wall with a checkered detail picture four times finer: neighbouring checks differ by far,
    // drawn on its own or merged with a second wall; without the detail the wall stays flat.
    [WindowTheory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_detail_picture_shows_over_a_lit_surface_alone_or_merged(bool detail, bool merged)
    {
        using var content = WindowScenes.CopyOfContent();
        content.WriteFile("assets/zz-probe.yaml", """
            textures:
              - { name: flatGrey, size: [4, 4], layers: [{ type: solid, color: "#808080" }] }
              - { name: checks, size: [2, 2], filter: point, wrap: repeat, layers: [{ type: checker, color: "#ffffff", color2: "#000000", size: 1 }] }
            """);
        string look = detail ? "texture: flatGrey, detail: checks, detailScale: 4" : "texture: flatGrey";
        string isStatic = merged ? "true" : "false";
        content.Scene("Detail", $$"""
            objects:
              - name: Cam
                position: [0, 0, -2]
                components:
                  - { type: Camera, fieldOfView: 60, clearFlags: SolidColor, backgroundColor: black }
              - name: Look
                components:
                  - { type: RenderSettings, ambientColor: [1, 1, 1] }
              - name: Wall
                scale: [2, 2, 0.1]
                components:
                  - { type: MeshRenderer, static: {{isStatic}}, material: { {{look}} } }
              - name: Other Wall
                position: [6, 0, 0]
                scale: [2, 2, 0.1]
                components:
                  - { type: MeshRenderer, static: {{isStatic}}, material: { {{look}} } }
            """);
        var shot = Path.Combine(Folder, "detail.png");
        WindowScenes.Shoot(content, "Detail", shot, Folder);
        var image = PngImage.Load(shot);
        // The wall spans about 432 pixels; a check about 27. Sample the middles of a check and its neighbour.
        var (a, _, _) = image[384 - 13, 216 - 13];
        var (b, _, _) = image[384 + 13, 216 - 13];
        if (detail)
            Assert.True(Math.Abs(a - b) > 120, $"checks {a} and {b} do not show over the wall");
        else
            Assert.True(Math.Abs(a - b) < 8 && a > 100, $"a plain wall is not flat: {a} and {b}");
    }
}
