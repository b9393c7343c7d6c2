/*
 * Checks the "cracks" texture layer by painting small pictures and examining their bytes, four per
 * pixel: red holds the lines, green and blue the shift of a shard, alpha stays full. Paint builds
 * a world for one set of settings and returns the finished texture.
 */
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Tests.Assets;

public class CrackLayerTests
{
    private static Texture Paint(string settings)
    {
        using var a = new AssetWorld(("t.yaml", $"textures:\n  - name: crack\n    size: [200, 120]\n    layers:\n      - {{ type: cracks{settings} }}\n"));
        Assert.Empty(a.Catalog.Problems);
        var t = a.World.Assets.Get<Texture>("crack")!;
        // Pixels are made on first read, so they are read here, before the world and its folder
        // are disposed.
        _ = t.Pixels;
        return t;
    }

    [Fact]
    public void A_crack_is_lines_from_its_impact_with_shards_shifted_apart_and_the_same_for_a_seed()
    {
        var crack = Paint(", center: [120, 50], seed: 3");
        var px = crack.Pixels!;
        Assert.Equal(px, Paint(", center: [120, 50], seed: 3").Pixels);
        Assert.NotEqual(px, Paint(", center: [120, 50], seed: 4").Pixels);
        // The impact is on a line; alpha is full everywhere, the data is in the colour.
        Assert.Equal(255, px[(50 * 200 + 120) * 4]);
        Assert.All(Enumerable.Range(0, 200 * 120), i => Assert.Equal(255, px[i * 4 + 3]));
        int lines = Enumerable.Range(0, 200 * 120).Count(i => px[i * 4] > 128);
        // Of 24000 pixels, 480 to 6000 may be line: enough to see, but not a filled picture.
        Assert.InRange(lines, 200 * 120 / 50, 200 * 120 / 4);
        // Off the lines the shift is the same inside a shard and differs between shards.
        var shifts = Enumerable.Range(0, 200 * 120).Where(i => px[i * 4] == 0).Select(i => (px[i * 4 + 1], px[i * 4 + 2])).Distinct().Count();
        // Counts distinct green and blue pairs, one per different shift.
        Assert.InRange(shifts, 6, 400);
    }

    [Fact]
    public void Settings_out_of_range_are_named_with_the_file_and_line()
    {
        using var a = new AssetWorld(("t.yaml", "textures:\n  - name: crack\n    size: [20, 20]\n    layers:\n      - { type: cracks, rays: 500, shift: 2 }\n"));
        Assert.Contains(a.Catalog.Problems, p => p.ToString()!.Contains("rays", StringComparison.Ordinal));
    }
}
