/*
 * Checks what the asset library hands out for recipe names: textures, sounds and skins, when their
 * data is made, and what is logged when a name cannot be served. Most tests load the small Assets
 * recipe through AssetWorld, then compare instances and the catalog's work counters. PNG textures
 * get hand-written headers, since only the header is needed to know their size. The last test
 * loads the shipped content and makes each texture, sound and skin the catalog names.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Rendering;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Assets;

public class RecipeProviderTests
{
    /// <summary>
    /// The skin uses the texture "plate", so loading the skin also exercises a reference from one
    /// section to another.
    /// </summary>
    private const string Assets =
        "textures:\n  - name: plate\n    size: [32, 8]\n    layers: [{ type: rect, cornerRadius: 3, color: \"#102010\" }]\n" +
        "sounds:\n  - name: tick\n    type: click\n" +
        "skins:\n  - name: menu\n    button: { fontSize: 21, textColor: \"#80ff80\", backgroundTexture: plate, alignment: middleLeft }\n";

    [Theory]
    [InlineData(typeof(Texture))]
    [InlineData(typeof(AudioClip))]
    [InlineData(typeof(GuiSkin))]
    public void A_name_nobody_defines_gives_null_and_one_error(Type type)
    {
        using var a = new AssetWorld(("a.yaml", Assets));
        Assert.Null(a.World.Assets.Get(type, "nothing"));
        // The whole list is compared, so a second error for the same request would fail as well.
        Assert.Equal([$"There is no {type.Name} named \"nothing\"."], a.Errors);
    }

    [Fact]
    public void Pixels_and_samples_are_made_only_when_asked_for_and_pixels_once()
    {
        using var a = new AssetWorld(("a.yaml", Assets));
        var texture = a.World.Assets.Get<Texture>("plate")!;
        var clip = a.World.Assets.Get<AudioClip>("tick")!;
        Assert.Equal((32, 8), (texture.Width, texture.Height));
        Assert.True(clip.Length > 0f);
        // Size and length are already known at this point, yet nothing has been painted or
        // rendered.
        Assert.Equal((0, 0), (a.Catalog.TexturesPainted, a.Catalog.SoundsRendered));

        Assert.NotNull(texture.Pixels);
        // Same instance, not just equal content: a second read must hand back the array made by
        // the first.
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Same(texture, a.World.Assets.Get<Texture>("plate"));
        ((ISampleSource)clip.Recipe!).Render();
        // Pixels was read several times and the texture fetched twice, yet only one painting is
        // counted.
        Assert.Equal((1, 1), (a.Catalog.TexturesPainted, a.Catalog.SoundsRendered));
    }

    [Fact]
    public void Files_are_read_once_until_the_library_is_cleared()
    {
        using var a = new AssetWorld(("a.yaml", Assets));
        Assert.Equal(32, a.World.Assets.Get<Texture>("plate")!.Width);
        // Changes the file behind the library's back: a new width for a texture already handed
        // out, and a sound not there before.
        File.WriteAllText(a.PathOf("a.yaml"), Assets.Replace("[32, 8]", "[64, 8]", StringComparison.Ordinal)
            .Replace("sounds:\n", "sounds:\n  - name: extra\n    type: beep\n", StringComparison.Ordinal));
        // "extra" has not been asked for before, so its absence shows that the recipes were read
        // as a whole and not name by name.
        Assert.Null(a.World.Assets.Get<AudioClip>("extra"));
        // Clear drops both the assets handed out and the recipes read, so the next request sees
        // the new text.
        a.World.Assets.Clear();
        Assert.Equal(64, a.World.Assets.Get<Texture>("plate")!.Width);
        Assert.NotNull(a.World.Assets.Get<AudioClip>("extra"));
    }

    [Fact]
    public void A_skin_overrides_only_what_it_names_and_shares_no_style_with_the_default()
    {
        using var a = new AssetWorld(("a.yaml", Assets));
        var skin = a.World.Assets.Get<GuiSkin>("menu")!;
        Assert.Equal("menu", skin.Name);
        Assert.Equal(21, skin.Button.FontSize);
        Assert.Equal(TextAnchor.MiddleLeft, skin.Button.Alignment);
        // Hex 80 is 128, so the channel is 128 / 255, while ff gives exactly 1.
        Assert.Equal(new Color(128 / 255f, 1f, 128 / 255f), skin.Button.TextColor);
        Assert.Same(a.World.Assets.Get<Texture>("plate"), skin.Button.BackgroundTexture);
        // HoverBackground is not named in the recipe, so it must keep the default's value.
        Assert.Equal(GuiSkin.Default.Button.HoverBackground, skin.Button.HoverBackground);
        Assert.Equal(GuiSkin.Default.Label.FontSize, skin.Label.FontSize);
        // Equal values in a separate object: changing this skin's button must not reach the
        // default skin.
        Assert.NotSame(GuiSkin.Default.Button, skin.Button);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_png_texture_reads_its_size_from_the_header_and_leaves_pixels_to_the_backend()
    {
        using var a = new AssetWorld(("a.yaml", "textures:\n  - name: door\n    file: pictures/door.png\n    wrap: repeat\n"));
        // The file ends after its header, so reading the size must not depend on picture data.
        WritePngHeader(Path.Combine(a.Content.Root, "pictures", "door.png"), 300, 120);
        var t = a.World.Assets.Get<Texture>("door")!;
        Assert.Equal((300, 120, WrapMode.Repeat), (t.Width, t.Height, t.Wrap));
        Assert.Equal(Path.Combine(a.Content.Root, "pictures", "door.png"), t.FilePath);
        // Null marks a texture whose pixels come from FilePath and were not painted from layers.
        Assert.Null(t.Pixels);
    }

    [Theory]
    [InlineData("link", "goes through a link")]
    [InlineData("missing", "there is no file")]
    [InlineData("notPng", "not a PNG")]
    public void A_png_texture_that_cannot_be_used_gives_one_error_naming_the_recipe(string kind, string message)
    {
        using var a = new AssetWorld(("a.yaml", "textures:\n  - name: door\n    file: pictures/door.png\n"));
        var file = Path.Combine(a.Content.Root, "pictures", "door.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // A second folder outside the content root, so the link really leads out of it.
        using var outside = new FixtureContent("Other");
        if (kind == "link")
        {
            // The target carries a usable PNG header, so only the link itself can be the reason
            // for refusal. The "missing" case has no branch: its folder exists but the file does
            // not.
            WritePngHeader(Path.Combine(outside.Root, "secret.png"), 8, 8);
            File.CreateSymbolicLink(file, Path.Combine(outside.Root, "secret.png"));
        }
        else if (kind == "notPng")
        {
            File.WriteAllText(file, "this is a text file pretending to be a picture");
        }
        Assert.Null(a.World.Assets.Get<Texture>("door"));
        var error = Assert.Single(a.Errors);
        Assert.Contains($"{a.PathOf("a.yaml")}:3: door.file:", error);
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_shipped_assets_load_without_problems_and_make_everything()
    {
        var (log, entries) = Log.Capturing();
        using var world = new World(new WorldOptions { Log = log, ContentRoot = RepoPaths.Content });
        var catalog = world.Assets.Recipes!;
        Assert.Empty(catalog.Problems);
        // Counted after the catalog is read, so the comparison at the end covers only errors
        // logged while making the assets.
        int errorsBefore = entries.Count(e => e.Level == LogLevel.Error);
        Assert.Contains("logo", catalog.TextureNames);
        // One byte other than 0 is enough to show that something was painted. Null pixels fail
        // here too, so a shipped PNG texture would need a different check.
        foreach (var name in catalog.TextureNames)
            Assert.Contains(world.Assets.Get<Texture>(name)!.Pixels!, b => b != 0);
        foreach (var name in catalog.SoundNames)
        {
            var clip = world.Assets.Get<AudioClip>(name)!;
            var samples = ((ISampleSource)clip.Recipe!).Render();
            // Ties the length announced beforehand to the samples really made, at 22050 per
            // second: 11025 samples must be announced as 0.5.
            Assert.Equal(clip.Length, samples.Length / 22050f);
            // The loudest sample must reach 0.05, which rules out near silence, and stay within 1.
            Assert.InRange(samples.Max(MathF.Abs), 0.05f, 1f);
        }
        Assert.True(world.Assets.Get<AudioClip>("titleLoop")!.IsMusic);
        foreach (var name in catalog.SkinNames)
            Assert.NotNull(world.Assets.Get<GuiSkin>(name)!.Button.BackgroundTexture);
        Assert.Equal(errorsBefore, entries.Count(e => e.Level == LogLevel.Error));
    }

    /// <summary>
    /// Writes the first 33 bytes of a PNG: 8 of signature, 4 of length, 4 of type, 13 of header
    /// data and 4 for a checksum, which stays zero. Width and height go in at 16 and 20, big-endian
    /// as the format requires; the rest is bit depth 8 and colour type 6. It makes the folder too,
    /// so callers need not.
    /// </summary>
    private static void WritePngHeader(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        File.WriteAllBytes(file, bytes);
    }
}
