using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Tests.Platform;

public class QualityLevelTests
{
    private const string Levels = """
        levels:
          - { name: Fastest, textureLimit: 2, antiAliasing: 0, anisotropic: Disable, vSync: 0 }
          - { name: Good, textureLimit: 0, antiAliasing: 4, anisotropic: Enable, vSync: 1 }
          - { name: Highest, textureLimit: 0, antiAliasing: 8, anisotropic: ForceEnable, vSync: 2 }
        default: 1
        """;

    [Fact]
    public void A_level_set_without_its_expensive_changes_reads_as_that_level_but_keeps_the_antialiasing_in_force()
    {
        var q = Quality.Parse(Levels, "quality.yaml");
        Assert.Equal((1, 4, 4), (q.Level, q.AntiAliasing, q.AntiAliasingInForce));
        int version = q.Version;
        q.SetLevel(2, applyExpensiveChanges: false);
        Assert.Equal((2, 8, 4), (q.Level, q.AntiAliasing, q.AntiAliasingInForce));
        Assert.Equal((0, AnisotropicMode.ForceEnable, 2), (q.TextureLimit, q.Anisotropic, q.VSync));
        Assert.True(q.Version > version);

        // Surveying every level and going back, as the options screen does, leaves the picture as it was.
        for (int i = 0; i < q.Levels.Count; i++)
            q.SetLevel(i, applyExpensiveChanges: false);
        q.SetLevel(1, applyExpensiveChanges: false);
        Assert.Equal((1, 4, 4), (q.Level, q.AntiAliasing, q.AntiAliasingInForce));

        q.SetLevel(0);
        Assert.Equal((0, 0), (q.AntiAliasing, q.AntiAliasingInForce));
        q.SetLevel(2, applyExpensiveChanges: false);
        q.AntiAliasing = 2;
        Assert.Equal((2, 2), (q.AntiAliasing, q.AntiAliasingInForce));
    }
}
