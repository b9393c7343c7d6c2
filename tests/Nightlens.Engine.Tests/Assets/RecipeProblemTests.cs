/*
 * Checks how mistakes in texture, sound and skin recipes are reported. Each table case puts a
 * broken entry beside a good one, loads both through AssetWorld, and expects one problem that
 * starts with file, line and field and also appears as the only logged error. The remaining tests
 * cover faults that span entries or whole files: repeated names, text that is not YAML, and mixes
 * that use each other.
 */
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Tests.Assets;

public class RecipeProblemTests
{
    // Each file has one broken entry "bad" and one good texture "ok"; the problem must name file, line and field.
    private const string Ok = "  - name: ok\n    size: [2, 2]\n    layers: [{ type: solid, color: grey }]\n";

    public static TheoryData<string, int, string, string> Cases => new()
    {
        { "textures:\n" + Ok + "  - name: bad\n    size: [4, 4]\n    layers:\n      - type: sparkle\n", 8, "bad.layers[0].type", "not a layer type" },
        { "textures:\n" + Ok + "  - name: bad\n    size: [4, 4]\n    layers:\n      - { type: solid, color: \"#12345\" }\n", 8, "bad.layers[0].color", "expected a colour" },
        { "textures:\n" + Ok + "  - name: bad\n    size: [0, 4]\n    layers: []\n", 6, "bad.size", "whole numbers from 1" },
        { "textures:\n" + Ok + "  - name: bad\n    size: [4, 4]\n    layers:\n      - type: circle\n        radius: 2\n        radiu: 3\n", 10, "bad.layers[0].radiu", "unknown setting" },
        { "textures:\n" + Ok + "  - name: bad\n    size: [64, 16]\n    layers:\n      - { type: text, text: \"CAFÉ\" }\n", 8, "bad.layers[0].text", "no glyph for 'É'" },
        { "textures:\n" + Ok + "  - name: bad\n    file: ../outside.png\n", 6, "bad.file", "no empty, \".\" or \"..\" parts" },
        { "textures:\n" + Ok + "sounds:\n  - name: bad\n    type: sequence\n    voices:\n      - notes: \"A3 H4\"\n", 9, "bad.voices[0].notes", "\"H4\" is not a note" },
        { "textures:\n" + Ok + "sounds:\n  - name: bad\n    type: whistle\n", 7, "bad.type", "not a sound type" },
        { "textures:\n" + Ok + "sounds:\n  - name: bad\n    type: tone\n    volume: 1.5\n", 8, "bad.volume", "out of range" },
        { "textures:\n" + Ok + "sounds:\n  - name: bad\n    type: mix\n    parts:\n      - sound: nobody\n", 9, "bad.parts[0].sound", "no usable sound named \"nobody\"" },
        { "textures:\n" + Ok + "skins:\n  - name: bad\n    button:\n      fontSiz: 12\n", 8, "bad.button.fontSiz", "no setting \"fontSiz\"" },
        { "textures:\n" + Ok + "skins:\n  - name: bad\n    button:\n      backgroundTexture: nothing\n", 8, "bad.button.backgroundTexture", "no usable texture named \"nothing\"" },
        { "textures:\n" + Ok + "  - name: bad\n    size: [8, 8]\n    layers: [{ type: rect, position: [9, 2] }]\n", 7, "bad.layers[0].position", "outside the picture" },
        { "textures:\n" + Ok + "musics:\n  - name: bad\n", 5, "musics", "unknown section" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_problem_names_file_line_and_field_and_the_good_entries_still_load(string yaml, int line, string field, string message)
    {
        using var a = new AssetWorld(("a.yaml", yaml));
        var expected = $"{a.PathOf("a.yaml")}:{line}: {field}: ";
        var problem = Assert.Single(a.Catalog.Problems);
        // The cut is limited to the text's own length, so a shorter problem fails the comparison
        // with both strings shown and does not throw.
        Assert.Equal(expected, problem.ToString()[..Math.Min(expected.Length, problem.ToString().Length)]);
        Assert.Contains(message, problem.Message);
        // The log must hold the problem's text word for word, and no other error.
        Assert.Equal([problem.ToString()], a.Errors);
        Assert.NotNull(a.World.Assets.Get<Texture>("ok"));
        // The broken entry may be a texture, a sound or a skin, so the three lists of names are
        // searched together.
        Assert.DoesNotContain("bad", a.Catalog.TextureNames.Concat(a.Catalog.SoundNames).Concat(a.Catalog.SkinNames));
    }

    [Fact]
    public void A_name_defined_twice_keeps_the_first_and_names_both_places()
    {
        using var a = new AssetWorld(
            ("a.yaml", "sounds:\n  - name: hum\n    type: tone\n    duration: 1\n"),
            ("b.yaml", "sounds:\n\n  - name: hum\n    type: tone\n    duration: 2\n"));
        var problem = Assert.Single(a.Catalog.Problems);
        Assert.Equal($"{a.PathOf("b.yaml")}:3: hum: \"hum\" is already defined at {a.PathOf("a.yaml")}:2; this definition is left out", problem.ToString());
        // The durations differ, 1 against 2, to show which definition was kept.
        Assert.Equal(1f, a.World.Assets.Get<Nightlens.Engine.Audio.AudioClip>("hum")!.Length, 3);
    }

    [Fact]
    public void A_file_that_is_not_yaml_is_reported_and_other_files_still_load()
    {
        // The broken file is named to sort before the good one, so a loader that stopped at the
        // first failure would not pass.
        using var a = new AssetWorld(
            ("a.yaml", "textures:\n  - name: [unclosed\n"),
            ("b.yaml", "textures:\n" + Ok));
        var problem = Assert.Single(a.Catalog.Problems);
        Assert.StartsWith($"{a.PathOf("a.yaml")}:", problem.ToString());
        Assert.Contains("not valid YAML", problem.Message);
        Assert.NotNull(a.World.Assets.Get<Texture>("ok"));
    }

    [Fact]
    public void Mixes_that_contain_each_other_are_left_out()
    {
        // "one" needs "two" and "two" needs "one", so neither can be resolved. "fine" is a mix as
        // well, but holds its part inline and must survive.
        using var a = new AssetWorld(("a.yaml",
            "sounds:\n  - name: one\n    type: mix\n    parts: [{ sound: two }]\n  - name: two\n    type: mix\n    parts: [{ sound: one }]\n" +
            "  - name: fine\n    type: mix\n    parts: [{ type: beep }]\n"));
        // The number of problems is left open, since either mix, or both, may be reported.
        Assert.Contains(a.Catalog.Problems, p => p.Message.Contains("contain each other", StringComparison.Ordinal));
        Assert.Equal(["fine"], a.Catalog.SoundNames);
    }
}
