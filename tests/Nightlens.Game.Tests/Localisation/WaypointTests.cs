/*
 * Checks when a Waypoint draws its label, where the label lands on the screen and which text it
 * carries. The scene holds a camera and an Exit object at a chosen z; after one step the tests
 * read the recorded label or the component's markup.
 */
using Nightlens.Engine.Gui;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Localisation;

public class WaypointTests
{
    /// <summary>
    /// With two dollar signs only double braces are filled in, so the single braces stay YAML. The
    /// invariant culture keeps a decimal comma out of the position list.
    /// </summary>
    private static string Scene(float z) => $$"""
        objects:
          - name: Main Camera
            tag: MainCamera
            components: [{ type: Camera, fieldOfView: 60 }]
          - name: Exit
            position: [0, 0, {{z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
            components:
              - { type: Waypoint, thetext: [Exit, Salida], ID: 2 }
        """;

    [Theory]
    [InlineData(10f, true)]
    [InlineData(0f, false)]   // level with the camera
    [InlineData(-5f, false)]  // behind it
    public void A_waypoint_draws_only_in_front_of_the_camera(float z, bool drawn)
    {
        using var content = new FixtureContent("S").Scene("S", Scene(z));
        using var host = GameStage.Open(content);
        host.Step();
        var label = host.World.Gui.FindDrawn(GuiElement.Label, "Exit");
        Assert.Equal(drawn, label != null);
        // The middle of the screen is (384, 216), so the rectangle below starts at (354, 194).
        if (drawn)
        {
            // Straight ahead projects to the middle of the screen: x - 30, H - y - 22.
            Assert.Equal(new Engine.Core.Rect(384 - 30, 432 - 216 - 22, 200, 30), label!.Value.Rect);
            Assert.Equal("<color=yellow><b>Exit</b></color>", label.Value.Text);
            Assert.Equal(Waypoint.GuiDepth, label.Value.Depth);
        }
    }

    [Theory]
    [InlineData(3, "Sortie; par ici")]
    [InlineData(0, "Exit")]
    public void The_english_entry_takes_the_translation_with_colons_as_semicolons(int language, string shown)
    {
        using var content = new FixtureContent("S").Scene("S", Scene(10f)).Resource("3/Campaign", "1:x\n2:Sortie: par ici\n");
        using var host = GameStage.Open(content, before: h => h.Prefs.SetInt("Language", language));
        host.Step();
        var w = host.World.FindFirst<Waypoint>()!;
        // The translation takes the place of entry 0, so the index stays 0 even while language 3
        // is stored.
        Assert.Equal(0, w.language);
        Assert.Equal($"<color=yellow><b>{shown}</b></color>", w.Markup);
    }
}
