/*
 * Checks how ChangeRenderSettings applies a chapter's fog, ambient light, background, sky, sun
 * colour and colour filter to its scene. Open writes a fixture with a camera, a sun and the
 * component, with or without the scene's own RenderSettings, and steps one frame so that the
 * changes are in place. The tests then compare the world's current settings and the touched
 * components with the numbers written in the fixture.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Settings;

public class ChangeRenderSettingsTests
{
    /// <summary>
    /// The sky text is pasted as it stands after the component's last property, so it must bring
    /// its own eight spaces of indentation to belong to that component; an empty text leaves
    /// newSkybox unset.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, string sky, bool withSceneLook = true)
    {
        content.WriteFile("assets/sky.yaml", "textures:\n  - name: night sky\n    size: [8, 4]\n    layers: [{ type: solid, color: \"#102030\" }]\n");
        content.Scene("S", $$"""
            objects:
            {{(withSceneLook ? "  - name: Look\n    components:\n      - { type: RenderSettings, fog: true, skyTexture: night sky }\n" : "")}}
              - name: MainCamera
                components:
                  - type: Camera
                  - { type: ColorAdjustEffect, enabled: false }
              - name: Sun
                components:
                  - { type: Light, kind: Directional }
              - name: Chapter Look
                components:
                  - type: ChangeRenderSettings
                    fogcolor: [0.1, 0.2, 0.3]
                    skyboxcolor: [0.01, 0.02, 0.03]
                    lighting: [0.05, 0.06, 0.07]
                    changedrlight: true
                    directionallight: Sun
                    drcolor: [0.4, 0.5, 0.6]
                    fogdens: 0.2
                    enablePhotoFilter: true
            {{sky}}
            """);
        var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        return host;
    }

    [Fact]
    public void The_scene_gets_the_fog_light_background_and_filter_and_without_a_sky_none()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, "");
        var look = host.World.Rendering.Settings;
        // The scene's own settings object is changed in place and stays the current one.
        Assert.Same(host.World.Find("Look")!.GetComponent<RenderSettings>(), look);
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f), new Color(0.05f, 0.06f, 0.07f), 0.2f), (look.FogColor, look.AmbientColor, look.FogDensity));
        Assert.True(look.Fog);
        // Look starts with the night sky texture, so leaving newSkybox unset has to clear a sky
        // that was there.
        Assert.False(look.ShowSky);
        Assert.Null(look.SkyTexture);
        var camera = host.World.Find("MainCamera")!;
        Assert.Equal(new Color(0.01f, 0.02f, 0.03f), camera.GetComponent<Camera>()!.BackgroundColor);
        // The effect is disabled in the fixture, so finding it enabled shows that
        // enablePhotoFilter switched it on.
        Assert.True(camera.GetComponent<ColorAdjustEffect>()!.Enabled);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f), host.World.Find("Sun")!.GetComponent<Light>()!.Color);
    }

    [Fact]
    public void A_new_sky_replaces_the_old_one()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, "        newSkybox: night sky");
        var look = host.World.Rendering.Settings;
        Assert.True(look.ShowSky);
        Assert.Equal("night sky", look.SkyTexture!.Name);
    }

    [Fact]
    public void A_scene_without_settings_of_its_own_gets_them_for_as_long_as_it_lasts()
    {
        using var content = new FixtureContent("S", "T");
        content.Scene("T", "objects:\n  - name: Empty\n");
        using var host = Open(content, "", withSceneLook: false);
        Assert.Equal(0.2f, host.World.Rendering.Settings.FogDensity);
        // With none in the scene, the RenderSettings is found on the component's own object, so it
        // goes away together with the scene.
        Assert.NotNull(host.World.Find("Chapter Look")!.GetComponent<RenderSettings>());
        Assert.True(host.LoadScene("T"));
        // T brings no settings either, so these are the values that hold without any; 0.2 here
        // would mean that the chapter's fog had outlived its scene.
        Assert.Equal(0.01f, host.World.Rendering.Settings.FogDensity);
        Assert.True(host.World.Rendering.Settings.ShowSky);
    }
}
