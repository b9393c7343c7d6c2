/*
 * Checks the PotatoMode component, which at quality level 0 makes renderers draw with the plain
 * diffuse shader and leaves them alone at other levels. Open writes three levels, picks one before
 * the scene starts, adds a renderer with a material the test also holds, and steps a frame so the
 * component can act. The tests then compare each renderer's material with that shared one, which
 * must not change.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Settings;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Settings;

public class PotatoModeTests
{
    /// <summary>
    /// Shiny and Glow start from different shaders, so both must be converted. Stored is inactive
    /// and must keep Standard even at the lowest level.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Preset
            components:
              - type: PotatoMode
          - name: Shiny
            components:
              - type: MeshRenderer
                material: { shader: Standard, color: [1, 0, 0] }
          - name: Glow
            components:
              - type: MeshRenderer
                material: { shader: Unlit }
          - name: Stored
            active: false
            components:
              - type: MeshRenderer
                material: { shader: Standard }
        """;

    private static HeadlessHost Open(FixtureContent content, int level, out Material shared)
    {
        // Levels are numbered by their order here, so Fastest is level 0.
        content.WriteFile("quality.yaml", "levels:\n  - name: Fastest\n  - name: Fast\n  - name: Good\n");
        content.Scene("S", Scene);
        var host = GameStage.Open(content, before: h => h.World.Quality.SetLevel(level));
        // A material that another renderer could share stays as it is.
        shared = new Material { Shader = Material.Standard, Detail = new Texture("grain", 1, 1, () => new byte[4]) };
        // Created after the scene has opened, so this renderer depends on the step below to be
        // converted.
        var extra = host.World.CreateObject("Shared").AddComponent<MeshRenderer>();
        extra.Material = shared;
        host.Step(GameStage.Frame);
        return host;
    }

    /// <summary>
    /// Looks among inactive objects too, since Stored could not be found otherwise.
    /// </summary>
    private static string ShaderOf(HeadlessHost host, string name) =>
        host.World.FindIncludingInactive(name)!.GetComponent<MeshRenderer>()!.Material.Shader;

    [Fact]
    public void At_the_lowest_level_every_renderer_on_an_active_object_draws_plain_diffuse_without_detail_with_its_own_material()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, 0, out var shared);
        Assert.Equal(Material.Diffuse, ShaderOf(host, "Shiny"));
        Assert.Equal(Material.Diffuse, ShaderOf(host, "Glow"));
        Assert.Equal(Material.Diffuse, ShaderOf(host, "Shared"));
        // The renderer now shows Diffuse while this object still says Standard, so it must have
        // been given a material of its own.
        Assert.Equal(Material.Standard, shared.Shader);
        Assert.Equal(Material.Standard, ShaderOf(host, "Stored"));
        // The plain look has no detail picture either; the shared material keeps its own.
        Assert.Null(host.World.Find("Shared")!.GetComponent<MeshRenderer>()!.Material.Detail);
        Assert.NotNull(shared.Detail);
        // Only the shader and the detail change.
        Assert.Equal(new Engine.Core.Color(1, 0, 0), host.World.Find("Shiny")!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void Skinned_renderers_draw_plain_diffuse_too()
    {
        using var content = new FixtureContent("S");
        content.WriteFile("quality.yaml", "levels:\n  - name: Fastest\n  - name: Fast\n");
        content.Scene("S", Scene);
        using var host = GameStage.Open(content, before: h => h.World.Quality.SetLevel(0));
        // Added in code after the scene has opened, and converted within one frame like the plain
        // mesh renderers.
        var skinned = host.World.CreateObject("Creature").AddComponent<SkinnedMeshRenderer>();
        skinned.Material = new Material { Shader = Material.Standard };
        host.Step(GameStage.Frame);
        Assert.Equal(Material.Diffuse, skinned.Material.Shader);
    }

    /// <summary>
    /// Level 1 is the nearest neighbour of the lowest, so it guards the boundary; level 2 is the
    /// top of the three.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void At_any_other_level_nothing_changes(int level)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, level, out _);
        // Glow must still be Unlit and the other two Standard, exactly as they were set up.
        Assert.Equal((Material.Standard, Material.Unlit, Material.Standard), (ShaderOf(host, "Shiny"), ShaderOf(host, "Glow"), ShaderOf(host, "Shared")));
    }
}
