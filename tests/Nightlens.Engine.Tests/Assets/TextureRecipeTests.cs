using Nightlens.Engine.Assets.Textures;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Tests.Assets;

public class TextureRecipeTests
{
    private static byte[] Paint(string size, string layers, out int width)
    {
        using var a = new AssetWorld(("t.yaml", $"textures:\n  - name: t\n    size: {size}\n    layers:\n{layers}"));
        Assert.Empty(a.Catalog.Problems);
        var t = a.World.Assets.Get<Texture>("t")!;
        width = t.Width;
        return t.Pixels!;
    }

    private static (byte R, byte G, byte B, byte A) At(byte[] px, int width, int x, int y)
    {
        int o = (y * width + x) * 4;
        return (px[o], px[o + 1], px[o + 2], px[o + 3]);
    }

    private const string Noisy =
        "      - { type: noise, scale: 5, octaves: 3, stops: [\"#000\", \"#0f0\"] }\n" +
        "      - { type: vignette, inner: 0.2 }\n" +
        "      - { type: stripes, width: 2, gap: 3, angle: 30, color: \"#ffffff40\", blend: add }\n";

    [Fact]
    public void The_same_recipe_paints_the_same_pixels_and_another_seed_does_not()
    {
        var first = Paint("[64, 48]", Noisy, out _);
        var again = Paint("[64, 48]", Noisy, out _);
        var reseeded = Paint("[64, 48]", Noisy.Replace("octaves: 3", "octaves: 3, seed: 99", StringComparison.Ordinal), out _);
        Assert.Equal(first, again);
        Assert.NotEqual(first, reseeded);
        Assert.Contains(first, b => b is > 10 and < 245);
    }

    [Fact]
    public void A_linear_gradient_starts_and_ends_on_its_end_stops()
    {
        var px = Paint("[33, 4]", "      - { type: linear, from: [0, 0], to: [1, 0], stops: [\"#ff0000\", \"#00ff00\", \"#0000ff\"] }\n", out int w);
        Assert.Equal((255, 0, 0, 255), At(px, w, 0, 2));
        Assert.Equal((0, 255, 0, 255), At(px, w, 16, 2));
        Assert.Equal((0, 0, 255, 255), At(px, w, 32, 2));
        var quarter = At(px, w, 8, 2);
        Assert.InRange(quarter.R, 120, 135);
        Assert.InRange(quarter.G, 120, 135);
    }

    [Fact]
    public void A_noise_texture_tiles_across_its_edges()
    {
        var px = Paint("[64, 64]", "      - { type: noise, scale: 4, octaves: 4 }\n", out int w);
        // Across the wrap the step between neighbours is no larger than steps inside the picture.
        int maxInside = 0, acrossX = 0, acrossY = 0;
        for (int i = 0; i < 64; i++)
        {
            for (int x = 1; x < 64; x++)
                maxInside = Math.Max(maxInside, Math.Abs(At(px, w, x, i).R - At(px, w, x - 1, i).R));
            acrossX = Math.Max(acrossX, Math.Abs(At(px, w, 0, i).R - At(px, w, 63, i).R));
            acrossY = Math.Max(acrossY, Math.Abs(At(px, w, i, 0).R - At(px, w, i, 63).R));
        }
        Assert.True(acrossX <= maxInside + 1 && acrossY <= maxInside + 1, $"across {acrossX}/{acrossY}, inside {maxInside}");
    }

    [Fact]
    public void Text_puts_ink_exactly_where_the_glyph_has_it_and_the_shadow_behind()
    {
        // "L" at scale 3 from the top left: its left column and bottom row are ink, its inside is not.
        var px = Paint("[24, 24]",
            "      - { type: solid, color: black }\n" +
            "      - { type: text, text: L, scale: 3, align: upperLeft, position: [0, 0], color: white, shadow: { offset: [1, 1], color: \"#ff0000\" } }\n", out int w);
        var white = ((byte)255, (byte)255, (byte)255, (byte)255);
        Assert.Equal(white, At(px, w, 1, 1));
        Assert.Equal(white, At(px, w, 1, 19));
        Assert.Equal(white, At(px, w, 14, 20));
        Assert.Equal((0, 0, 0, 255), At(px, w, 7, 7));
        Assert.Equal((0, 0, 0, 255), At(px, w, 15, 17));
        // The shadow shows one pixel right of the column and below the foot.
        Assert.Equal((255, 0, 0, 255), At(px, w, 3, 10));
        Assert.Equal((255, 0, 0, 255), At(px, w, 15, 21));
        Assert.Equal((0, 0, 0, 255), At(px, w, 22, 22));
    }

    [Theory]
    [InlineData(TextAnchorCase.Centre)]
    [InlineData(TextAnchorCase.LowerRight)]
    public void A_text_block_sits_at_its_anchor(TextAnchorCase anchor)
    {
        string align = anchor == TextAnchorCase.Centre ? "middleCenter" : "lowerRight";
        var px = Paint("[200, 40]", $"      - {{ type: text, text: NIGHTLENS, scale: 2, align: {align} }}\n", out int w);
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (At(px, w, x, y).A == 0) continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        // Nine glyphs of 5 cells with 8 single gaps, 2 pixels a cell: 106 x 14 (the last column of S and top of N are inked).
        Assert.Equal(106, maxX - minX + 1);
        Assert.Equal(14, maxY - minY + 1);
        if (anchor == TextAnchorCase.Centre)
            Assert.Equal((47, 13), (minX, minY));
        else
            Assert.Equal((94, 26), (minX, minY));
    }

    public enum TextAnchorCase { Centre, LowerRight }

    [Theory]
    [InlineData("normal", "#ffffff", 0.5, 192)]
    [InlineData("add", "#404040", 1.0, 128 + 64)]
    [InlineData("multiply", "#808080", 1.0, 64)]
    [InlineData("screen", "#808080", 1.0, 192)]
    [InlineData("multiply", "#00000000", 1.0, 128)]
    public void Blend_modes_mix_a_layer_into_the_one_below(string blend, string color, double opacity, int expected)
    {
        var px = Paint("[2, 2]",
            "      - { type: solid, color: \"#808080\" }\n" +
            FormattableString.Invariant($"      - {{ type: solid, color: \"{color}\", blend: {blend}, opacity: {opacity} }}\n"), out int w);
        var p = At(px, w, 1, 1);
        Assert.InRange(p.R, expected - 1, expected + 1);
        Assert.Equal(p.R, p.B);
        Assert.Equal(255, p.A);
    }

    // A mask keeps the colour below and scales its alpha by the layer's: full inside the circle, none outside,
    // half with half opacity; the mask's own colour never shows.
    [Theory]
    [InlineData(1.0, 255, 0)]
    [InlineData(0.5, 255, 128)]
    public void A_mask_keeps_the_picture_only_where_the_layer_covers_it(double opacity, int inside, int outside)
    {
        var px = Paint("[16, 16]",
            "      - { type: solid, color: \"#808080\" }\n" +
            FormattableString.Invariant($"      - {{ type: circle, center: [8, 8], radius: 4, color: \"#ff0000\", blend: mask, opacity: {opacity} }}\n"), out int w);
        Assert.Equal((128, 128, 128, inside), At(px, w, 8, 8));
        var corner = At(px, w, 0, 0);
        Assert.Equal((128, 128, 128), (corner.R, corner.G, corner.B));
        Assert.InRange(corner.A, outside - 1, outside + 1);
    }

    [Fact]
    public void Layers_over_a_clear_picture_keep_its_transparency()
    {
        var px = Paint("[16, 16]", "      - { type: circle, center: [8, 8], radius: 4, color: \"#00ff00\" }\n", out int w);
        Assert.Equal((0, 0, 0, 0), At(px, w, 0, 0));
        Assert.Equal((0, 255, 0, 255), At(px, w, 8, 8));
    }

    [Fact]
    public void The_glyph_table_covers_the_game_name_digits_and_punctuation()
    {
        Assert.All("NIGHTLENS 0123456789.,:;!?-'\"()/", c => Assert.NotNull(Glyphs.For(c)));
        Assert.Null(Glyphs.For('é'));
    }
}
