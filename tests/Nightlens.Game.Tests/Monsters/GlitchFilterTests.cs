/*
 * Covers the three ScreenGlitchFilter components: how each finds its shader, what it passes to it,
 * how the clock TimeX runs and wraps, and how FlashSafety limits the strength. Open puts all three
 * on one camera, and the tests step the host with fixed frame times and read the results back. A
 * filter's fields hold the settings, while the properties read through Value hold what the shader
 * is given, and the two may differ.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class GlitchFilterTests
{
    private static HeadlessHost Open(FixtureContent content, bool withShaders = true, int width = 768, int height = 432)
    {
        if (withShaders)
        {
            // A version line is enough content here, because the tests look at names and
            // properties and not at pixels.
            foreach (var n in (string[])["ScreenGlitch1", "ScreenGlitch2", "ScreenGlitch3"])
                content.WriteFile($"shaders/{n}.glsl", "#version 330\n");
        }
        content.Scene("S", """
            objects:
              - name: MainCamera
                components:
                  - type: Camera
                  - type: ScreenGlitchFilter1
                    Glitch: 2
                  - type: ScreenGlitchFilter2
                  - type: ScreenGlitchFilter3
                    _Glitch: 3
                    _Noise: 0.5
            """);
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, ScreenWidth = width, ScreenHeight = height });
        Assert.True(host.LoadScene("S"), string.Join("\n", host.Errors));
        return host;
    }

    private static T Get<T>(HeadlessHost host) where T : class => host.World.Find("MainCamera")!.GetComponent<T>()!;

    /// <summary>
    /// A property that was not set reads as NaN, which equals none of the expected numbers, so it
    /// fails the check instead of passing as 0.
    /// </summary>
    private static float Value(ImageEffect effect, string name) => effect.TryGet(name, out var v) ? v.Value.X : float.NaN;

    [Fact]
    public void Each_variant_finds_its_own_shader_and_sets_its_properties_for_every_picture()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, width: 1280, height: 720);
        // Four frames of 0.25 seconds make one second, which moves TimeX from 1 to 2.
        host.RunFrames(4, 0.25f);
        Assert.Equal(("ScreenGlitch1", "ScreenGlitch2", "ScreenGlitch3"), (Get<ScreenGlitchFilter1>(host).SCShader, Get<ScreenGlitchFilter2>(host).SCShader, Get<ScreenGlitchFilter3>(host).SCShader));
        var third = Get<ScreenGlitchFilter3>(host);
        // The shader is looked up before the first frame's picture: four pictures from the start at 1.
        Assert.Equal(2f, third.TimeX);
        Assert.Equal(2f, Value(third, "_TimeX"));
        Assert.Equal(3f, Value(third, "_Glitch"));
        Assert.Equal(0.5f, Value(third, "_Noise"));
        Assert.True(third.TryGet("_ScreenResolution", out var res));
        Assert.Equal(new System.Numerics.Vector4(1280, 720, 0, 0), res.Value);
        Assert.Equal(2f, Value(Get<ScreenGlitchFilter1>(host), "_Glitch"));
        // The scene gives the second filter no Glitch, so this 1 is the component's own default.
        Assert.Equal(1f, Value(Get<ScreenGlitchFilter2>(host), "_Glitch"));
        Assert.False(Get<ScreenGlitchFilter1>(host).TryGet("_Noise", out _));
    }

    [Fact]
    public void TimeX_never_passes_100_the_picture_that_would_pass_it_sets_it_to_0()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var filter = Get<ScreenGlitchFilter3>(host);
        // From 1 to 100 in steps of 0.25 takes 396 pictures. One is drawn here, 395 more in the
        // loop reach 100 and the next one wraps, so the limit of 400 leaves a little room. A step
        // of 0.25 is exact in binary, which lets the checks ask for exactly 100.
        host.Step(0.25f);
        float highest = 0f;
        bool wrapped = false;
        for (int i = 0; i < 400 && !wrapped; i++)
        {
            float before = filter.TimeX;
            host.Step(0.25f);
            highest = Math.Max(highest, filter.TimeX);
            wrapped = filter.TimeX < before;
            // The value 100 itself is allowed; the next sum would be 100.25, so the clock goes to
            // 0 and does not carry the 0.25 over.
            if (wrapped)
            {
                Assert.Equal(100f, before);
                Assert.Equal(0f, filter.TimeX);
            }
        }
        Assert.True(wrapped);
        Assert.Equal(100f, highest);
    }

    [Fact]
    public void Without_its_shader_a_filter_passes_the_picture_through_and_its_clock_stands()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, withShaders: false);
        host.RunFrames(10, 0.25f);
        var filter = Get<ScreenGlitchFilter3>(host);
        Assert.Equal("", filter.SCShader);
        Assert.Empty(host.World.Find("MainCamera")!.GetComponent<Camera>()!.ActiveEffects);
        // Ten frames of 0.25 seconds have passed, yet the clock still shows its start value,
        // because it moves only for pictures drawn with the shader. The missing shader is not
        // logged as an error either.
        Assert.Equal(1f, filter.TimeX);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(false, 3f, 0f)]
    [InlineData(true, FlashSafety.MaxGlitch, 1f)]
    public void Reducing_flashing_caps_the_drawn_strength_and_calms_the_shader_but_keeps_the_setting(bool reduce, float drawn, float calm)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        // The option is set after loading and before the frames run, so it must act on filters
        // that already exist. The scene's strength of 3 reaches the shader unchanged in the first
        // row and is cut to MaxGlitch in the second, while the field keeps 3 in both.
        FlashSafety.For(host.World).ReduceFlashing = reduce;
        host.RunFrames(3, GameStage.Frame);
        var filter = Get<ScreenGlitchFilter3>(host);
        Assert.Equal(3f, filter._Glitch);
        Assert.Equal(drawn, Value(filter, "_Glitch"));
        Assert.Equal(calm, Value(filter, "_Calm"));
    }
}
