/*
 * Covers how a world's rendering lists follow its components, and how scene files fill the
 * rendering components in. Some tests build objects directly in a headless host and read the lists
 * from world.Rendering. Others write a scene into a fixture content folder, start a host on that
 * folder, and then inspect the cameras, lights and renderers that came out of it. Each test owns
 * its host and content through using declarations, so no world is shared between tests.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Rendering;

public sealed class RenderSceneTests
{
    [Fact]
    public void Enabled_components_are_listed_and_disabled_ones_leave()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var back = world.CreateObject("Back").AddComponent<Camera>();
        // The back camera is created first and given the higher Depth, so creation order alone
        // would list it first. The expected order, main and then back, therefore shows that lower
        // depths come earlier.
        back.Depth = 5;
        var main = world.CreateObject("Main").AddComponent<Camera>();
        main.GameObject.Tag = RenderScene.MainCameraTag;
        var cube = world.CreateObject("Cube").AddComponent<MeshRenderer>();
        var lamp = world.CreateObject("Lamp").AddComponent<Light>();
        var r = world.Rendering;

        Assert.Equal([main, back], r.Cameras);
        Assert.Same(main, Camera.FindMain(world));
        Assert.Equal([cube], r.Renderers);
        Assert.Equal([lamp], r.Lights);
        // No RenderSettings component exists yet, but Settings still returns an object that can be
        // read, with fog off.
        Assert.False(r.Settings.Fog);

        // Two ways of leaving a list are tried: the lamp is switched off as a component, while the
        // cube's whole object is made inactive. With the tagged camera disabled, FindMain falls
        // back to the remaining enabled camera even though that one has no main camera tag.
        lamp.Enabled = false;
        cube.GameObject.SetActive(false);
        main.Enabled = false;
        Assert.Empty(r.Lights);
        Assert.Empty(r.Renderers);
        Assert.Same(back, Camera.FindMain(world));

        var look = world.CreateObject("Look").AddComponent<RenderSettings>();
        look.Fog = true;
        Assert.Same(look, r.Settings);
        world.Destroy(look.GameObject);
        // A frame is run between Destroy and the check, so the test only asks that the destroyed
        // look is out of use once that frame has ended.
        host.Step();
        Assert.NotSame(look, r.Settings);
    }

    [Fact]
    public void Screen_pictures_are_drawn_by_layer()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var top = world.CreateObject("Top").AddComponent<ScreenTexture>();
        var bottom = world.CreateObject("Bottom").AddComponent<ScreenTexture>();
        // The picture created first gets the higher layer, so the expected list reverses creation
        // order: bottom keeps its default layer and comes before layer 3.
        top.Layer = 3;
        Assert.Equal([bottom, top], world.Rendering.ScreenTextures);
    }

    [Fact]
    public void A_scene_file_sets_cameras_lights_meshes_models_effects_and_the_look()
    {
        using var content = new FixtureContent("Look");
        // A model the reader takes: an empty object is refused before anything draws it.
        content.WriteFile("models/Crate.gltf", File.ReadAllText(Path.Combine(RepoPaths.Content, "models", "Pyramid.gltf")));
        // The light is written with enabled: false on purpose, so that its settings can be checked
        // separately from its place in the list of active lights. The two uniforms have one and
        // four numbers, to tell their sizes apart.
        content.Scene("Look", """
            objects:
              - name: Look
                components:
                  - type: RenderSettings
                    fog: true
                    fogColor: "#336699"
                    fogDensity: 0.2
                    ambientColor: [0.1, 0.2, 0.3]
              - name: Cam
                tag: MainCamera
                components:
                  - type: Camera
                    fieldOfView: 45
                    nearClip: 0.5
                    farClip: 80
                    clearFlags: SolidColor
                    backgroundColor: black
                  - type: ImageEffect
                    shader: Vignette
                    uniforms:
                      - name: amount
                        value: [0.5]
                      - name: tint
                        value: [1, 0, 0, 1]
              - name: Torch
                components:
                  - type: Light
                    kind: Spot
                    spotAngle: 40
                    range: 7
                    intensity: 2
                    enabled: false
              - name: Crate
                components:
                  - type: MeshRenderer
                    model: Crate
                    material:
                      shader: Unlit
                      emission: [1, 0.5, 0]
              - name: Pill
                components:
                  - type: MeshRenderer
                    mesh: Capsule
            """);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        // Start is given no scene name and loads the fixture's only scene. The joined errors
        // become the failure message, which shows why a load was refused.
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        var world = host.World;
        var look = world.Rendering.Settings;
        Assert.Equal((true, 0.2f, new Color(0.1f, 0.2f, 0.3f)), (look.Fog, look.FogDensity, look.AmbientColor));
        var cam = Camera.FindMain(world)!;
        Assert.Equal((45f, 0.5f, 80f, CameraClear.SolidColor), (cam.FieldOfView, cam.NearClip, cam.FarClip, cam.ClearFlags));
        var effect = Assert.Single(cam.ActiveEffects);
        Assert.Equal("Vignette", effect.Shader);
        Assert.True(effect.TryGet("amount", out var amount));
        Assert.Equal((0.5f, 1), (amount.Value.X, amount.Size));
        // The value from the file was checked above, so this overwrites it from code. The later
        // checks read 0.9 back through Values and find that tint still has its four numbers, so
        // setting one uniform leaves the other alone.
        effect.SetFloat("amount", 0.9f);
        Assert.True(effect.TryGet("tint", out var tint) && tint.Size == 4);
        Assert.Equal(0.9f, effect.Values["amount"].Value.X);
        var torch = world.Find("Torch")!.GetComponent<Light>()!;
        Assert.Equal((LightType.Spot, 40f, 7f, 2f), (torch.Kind, torch.SpotAngle, torch.Range, torch.Intensity));
        // The torch kept every setting from the file, yet it is absent here because it is
        // disabled.
        Assert.Empty(world.Rendering.Lights);
        var crate = world.Find("Crate")!.GetComponent<MeshRenderer>()!;
        Assert.Equal("Crate", crate.Model!.Name);
        // The model's name is the bare word from the scene file, while its path leads to the glTF
        // file under models that the test wrote above.
        Assert.EndsWith(Path.Combine("models", "Crate.gltf"), crate.Model.FilePath);
        Assert.Equal(Material.Unlit, crate.Material.Shader);
        Assert.Equal(PrimitiveMesh.Capsule, world.Find("Pill")!.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void A_missing_model_is_named_and_the_renderer_stays_without_one()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Thing
                components:
                  - type: MeshRenderer
                    model: Nowhere
            """);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        // A model that cannot be found does not stop the scene from loading: Start still succeeds,
        // the component exists with a null Model, and the error names both the missing asset and
        // its kind.
        Assert.True(host.Start());
        Assert.Null(host.World.Find("Thing")!.GetComponent<MeshRenderer>()!.Model);
        Assert.Contains(host.Errors, e => e.Contains("Nowhere") && e.Contains("ModelAsset"));
    }

    /// <summary>
    /// NaN cannot be clamped to a nearest limit, so it becomes 60. Numbers outside the range go to
    /// the closest end, 0 to 1 and 500 to 179, and 75 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 60f)]
    [InlineData(0f, 1f)]
    [InlineData(500f, 179f)]
    [InlineData(75f, 75f)]
    public void Odd_fields_of_view_are_drawn_with_sane_ones(float given, float used)
    {
        using var host = new HeadlessHost();
        var cam = host.World.CreateObject("C").AddComponent<Camera>();
        cam.FieldOfView = given;
        Assert.Equal(used, cam.SafeFieldOfView);
    }
}
