/*
 * Draws a small lit room in the real window with camera filters added and measures how far each
 * picture moves from the same room without them. FilterStage owns the content copy, the picture
 * folder and the unfiltered frame, and turns a scene name into a loaded screenshot. The tests in
 * FilterWindowTests first write a scene into the stage's content, then call Shoot with the same
 * name, and judge the result by Difference. The scenes and pictures share one folder each, so
 * scene names must differ between cases.
 */
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.CameraEffects;
using System.Globalization;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>
/// The camera filters in the real window, each against the same frame drawn without it: one content copy
/// and one unfiltered frame shared by the class, so each case costs one short run.
/// </summary>
public sealed class FilterStage : IDisposable
{
    /// <summary>
    /// Order matters: Shoot needs Content and Folder, and the Plain scene must be written before it
    /// is run. A failure here throws from the constructor, and xunit then fails the tests that need
    /// the stage.
    /// </summary>
    public FilterStage()
    {
        Content = WindowScenes.CopyOfContent();
        Folder = Directory.CreateTempSubdirectory("nightlens-filters-").FullName;
        Content.Scene("Plain", Scene(""));
        Plain = Shoot("Plain");
    }

    public FixtureContent Content { get; }
    public string Folder { get; }
    internal PngImage Plain { get; }

    /// <summary>A lit room of coloured shapes, with <paramref name="components"/> added to the camera.</summary>
    public static string Scene(string components, string extra = "") => $$"""
        objects:
          - name: MainCamera
            tag: MainCamera
            position: [0, 1.5, -5]
            rotation: [8, 0, 0]
            components:
              - type: Camera
                clearFlags: SolidColor
                backgroundColor: [0.1, 0.12, 0.15]
        {{components}}
          - name: Look
            components:
              - { type: RenderSettings, ambientColor: [0.25, 0.25, 0.28] }
          - name: Lamp
            position: [1, 3, -2]
            components:
              - { type: Light, kind: Point, range: 14, intensity: 1.6 }
          - name: Floor
            components:
              - type: MeshRenderer
                mesh: Plane
                material: { texture: floorTiles, textureScale: [5, 5] }
          - name: Red
            position: [-1.5, 0.5, 0]
            components:
              - { type: MeshRenderer, material: { color: [0.9, 0.15, 0.1] } }
          - name: Green
            position: [0, 0.6, 1]
            scale: [1.2, 1.2, 1.2]
            components:
              - { type: MeshRenderer, mesh: Sphere, material: { color: [0.15, 0.8, 0.2] } }
          - name: Blue
            position: [1.6, 1, 0.5]
            components:
              - { type: MeshRenderer, mesh: Capsule, material: { color: [0.2, 0.3, 0.9] } }
        {{extra}}
        """;

    internal PngImage Shoot(string scene)
    {
        var shot = Path.Combine(Folder, scene + ".png");
        var run = WindowScenes.Shoot(Content, scene, shot, Folder);
        // A filter that was skipped would leave the picture unchanged and let the switched-off
        // test pass for the wrong reason, so such a message fails the run at once.
        Assert.DoesNotContain("is skipped", run.Errors);
        Assert.DoesNotContain("error:", run.Errors);
        return PngImage.Load(shot);
    }

    /// <summary>Mean difference of the two pictures over all channels, 0 to 255.</summary>
    internal static double Difference(PngImage a, PngImage b)
    {
        // A pixel can add up to 765, so an int could overflow from about 2.8 million pixels on.
        // The loops take their size from the first picture; the second must be at least as large.
        long sum = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
            }
        // Dividing by three channels per pixel gives the mean: one channel off by 30 in every
        // pixel yields 10.
        return sum / (3.0 * a.Width * a.Height);
    }

    public void Dispose()
    {
        Content.Dispose();
        // An IOException, such as from a file still held open, leaves the folder behind and does
        // not fail the tests.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// Classes in one xunit collection do not run in parallel, so this class's windows do not compete
/// with those of the others in it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FilterWindowTests(FilterStage stage) : IClassFixture<FilterStage>
{
    /// <summary>
    /// Lines keep six spaces after the raw string is trimmed, which puts them level with the Camera
    /// entry in Scene. ColorAdjustEffect and CrackedLensEffect carry settings that would show if
    /// enabled: false were ignored.
    /// </summary>
    private const string AllOff = """
              - { type: ColorAdjustEffect, enabled: false, saturation: 0 }
              - { type: NightVisionEffect, enabled: false }
              - { type: CrackedLensEffect, enabled: false, crack: lensCrack }
              - { type: SecurityCameraEffect, enabled: false }
              - { type: ScreenGlitchFilter1, enabled: false }
              - { type: ScreenGlitchFilter2, enabled: false }
              - { type: ScreenGlitchFilter3, enabled: false }
        """;

    [WindowFact]
    public void Filters_that_are_switched_off_leave_the_picture_as_it_is()
    {
        stage.Content.Scene("Off", FilterStage.Scene(AllOff));
        double d = FilterStage.Difference(stage.Shoot("Off"), stage.Plain);
        // The pictures come from two separate runs, so the bound is 0.5 of 255 and not exact
        // equality.
        Assert.True(d < 0.5, $"switched-off filters changed the picture by {d:0.00}");
    }

    /// <summary>
    /// The number is the smallest mean change accepted, on Difference's scale of 0 to 255. The text
    /// goes inside a YAML flow mapping after "type: ", so further settings follow the filter's name
    /// after commas.
    /// </summary>
    [WindowTheory]
    [InlineData("ColorAdjustEffect, saturation: 0, contrast: 1.4", 6)]
    [InlineData("NightVisionEffect", 20)]
    [InlineData("CrackedLensEffect, crack: lensCrack", 2)]
    [InlineData("SecurityCameraEffect", 4)]
    [InlineData("ScreenGlitchFilter1, Glitch: 3", 2)]
    [InlineData("ScreenGlitchFilter2, Glitch: 3", 1.2)]
    [InlineData("ScreenGlitchFilter3, _Glitch: 3", 6)]
    public void Each_filter_switched_on_changes_the_picture_and_keeps_it_a_picture(string filter, double least)
    {
        // The part before the first comma names the scene, as in "On ScreenGlitchFilter1". A
        // second case for the same filter would reuse its scene and picture files.
        string scene = "On " + filter.Split(',')[0];
        stage.Content.Scene(scene, FilterStage.Scene($"      - {{ type: {filter} }}"));
        var image = stage.Shoot(scene);
        double d = FilterStage.Difference(image, stage.Plain);
        Assert.True(d > least, $"{filter} changed the picture by only {d:0.00}");
        // Still a picture: not one flat colour.
        var colours = new HashSet<(byte, byte, byte)>();
        // A black or single-coloured frame would also differ strongly from Plain and pass the
        // check above. Every ninth pixel each way is enough to tell.
        for (int y = 0; y < image.Height; y += 9)
            for (int x = 0; x < image.Width; x += 9)
                colours.Add(image[x, y]);
        Assert.True(colours.Count > 100, $"{filter}: only {colours.Count} colours");
    }

    [WindowFact]
    public void The_glitch_grows_as_the_creature_comes_near_and_is_gone_beyond_MinDis()
    {
        // The camera stands at z = -5 and the creature at the same x and height, so z = distance -
        // 5 puts it exactly that far away: 0.8 gives -4.2. The creature has no renderer and the
        // glitch starts disabled, so a change in the picture has to come from GlitchWhenNear
        // switching it on.
        double Run(float distance)
        {
            string scene = string.Create(CultureInfo.InvariantCulture, $"Near {distance}");
            // The invariant culture keeps the decimal point; a decimal comma would split the
            // position into four numbers.
            stage.Content.Scene(scene, FilterStage.Scene(
                "      - { type: ScreenGlitchFilter3, enabled: false }\n      - { type: GlitchWhenNear, MinDis: 5 }",
                string.Create(CultureInfo.InvariantCulture, $"  - name: Creature\n    tag: Monster\n    position: [0, 1.5, {distance - 5}]\n")));
            return FilterStage.Difference(stage.Shoot(scene), stage.Plain);
        }
        // With MinDis 5, 6 lies outside and 3.8 and 0.8 inside. The last check is relative: a
        // change of 2 at 3.8 units demands more than 3 at 0.8.
        double beyond = Run(6f), edge = Run(3.8f), close = Run(0.8f);
        Assert.True(beyond < 0.5, $"the glitch shows beyond MinDis ({beyond:0.00})");
        Assert.True(edge > 1, $"the glitch hardly shows at 3.8 units ({edge:0.00})");
        Assert.True(close > edge * 1.5, $"the glitch at 0.8 units ({close:0.00}) is not clearly stronger than at 3.8 ({edge:0.00})");
    }
}
