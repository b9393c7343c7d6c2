using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Platform;

/// <summary>The shipped quality levels and the render settings each one sets.</summary>
public sealed class QualityTests
{
    [Fact]
    public void The_shipped_levels_run_from_the_cheapest_picture_to_the_finest()
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content });
        var q = host.World.Quality;
        Assert.Empty(host.Errors);
        Assert.Equal(["Fastest", "Fast", "Simple", "Good", "Beautiful"], q.Names);
        var scales = q.Levels.Select(l => l.RenderScale).ToList();
        Assert.Equal(scales.Order(), scales);
        Assert.True(scales[0] <= 0.5f);
        // The finest is drawn larger than the window and shrunk: smoother than the one below it, not only dearer.
        Assert.True(scales[^1] > scales[^2]);
        // The very first start measures a chapter the build has.
        Assert.Contains(q.ProbeScene, host.World.Scenes.BuildList);
        // The game starts at full resolution, so pictures match what headless runs record.
        Assert.Equal("Good", q.Levels[q.Level].Name);
        Assert.Equal((1f, 0f), (q.RenderScale, q.Grain));

        q.SetLevel(0);
        Assert.Equal((q.Levels[0].RenderScale, UpscaleFilter.Sharp), (q.RenderScale, q.Upscale));
        Assert.True(q.Grain > 0f);
    }

    [Theory]
    [InlineData(".nan", 1f)]
    [InlineData("0.01", Quality.MinScale)]
    [InlineData("9", Quality.MaxScale)]
    [InlineData("0.75", 0.75f)]
    public void Odd_render_scales_are_kept_in_range(string given, float used)
    {
        using var content = new FixtureContent().WriteFile("quality.yaml", $"levels:\n  - name: Only\n    renderScale: {given}\n    grain: -3\n    upscale: Sharp\n");
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root });
        var q = host.World.Quality;
        Assert.Equal((used, 0f, UpscaleFilter.Sharp), (q.RenderScale, q.Grain, q.Upscale));
    }
}
