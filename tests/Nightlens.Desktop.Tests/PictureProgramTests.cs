/*
 * Checks the joining of effects on text alone: EffectSource.Analyze takes one effect's GLSL and
 * the names of its shared files and yields names, read counts and a body, or a refusal, and
 * PictureProgram.Source turns a list of these results into one shader. The tests go from a single
 * effect through refusals and the part drawn smaller to joined passes, where place in the list
 * matters: the first effect reads texture0, the next calls the stage before it. The assertions
 * look at the produced text without compiling it, so they depend on exact spellings such as fx0_
 * and fx1Out.
 */
using System.Text.RegularExpressions;
using Nightlens.Desktop.Rendering.Picture;
using Nightlens.Testing;

namespace Nightlens.Desktop.Tests;

/// <summary>How effects' fragment stages are read and joined into one pass's shader, without a window.</summary>
public sealed class PictureProgramTests
{
    /// <summary>
    /// Mixes the declarations the reader has to tell apart: two names in one uniform, arrays, a
    /// define, a plain global, a struct and a helper that reads the picture. The expected names and
    /// the read count of 5 follow from this text, and a later test joins it with itself, so an edit
    /// here changes the numbers in both.
    /// </summary>
    private const string Tinted = """
        #version 330
        // a tint with a blur of its own
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint, edge;   /* two at once */
        uniform vec4 stamp[4];
        const int TABLE[3] = int[3](1, 2, 3);
        #define SPREAD 2.0
        float weight;
        struct Tap { vec2 at; };
        out vec4 finalColor;
        vec3 tap(vec2 d) { return texture(texture0, fragTexCoord + d).rgb; }
        void main()
        {
            vec3 c = vec3(0.0);
            for (int i = 0; i < 4; i++)
                c += tap(vec2(float(i) * SPREAD, 0.0)) * tint.rgb;
            c += texture(texture0, fragTexCoord).rgb * stamp[TABLE[0]].x + gl_FragCoord.xyy * 0.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    [Fact]
    public void Reading_an_effect_finds_its_names_and_how_often_it_reads_the_picture()
    {
        // The shared file names are handed over separately, as the source text itself has no
        // include lines.
        var e = EffectSource.Analyze("Tinted", Tinted, ["noise"]);
        Assert.Null(e.Refusal);
        // Names come in the order of declaration. Parameters and locals such as d, c and i are
        // left out, and so are texture0, fragTexCoord and finalColor, which the joined pass has to
        // supply itself.
        Assert.Equal(["tint", "edge", "stamp", "TABLE", "SPREAD", "weight", "Tap", "tap", "main"], e.TopNames);
        // four through the helper in a loop, one of its own
        Assert.Equal(5, e.Taps);
        // Both reads have the form texture(texture0, ...), which can be replaced by a call to the
        // stage before.
        Assert.True(e.CanFollow);
        Assert.DoesNotContain("texture0;", e.Body);
        Assert.DoesNotContain("fragTexCoord;", e.Body);
        Assert.DoesNotContain("finalColor;", e.Body);
        Assert.DoesNotContain("two at once", e.Body);
    }

    /// <summary>
    /// Each row pairs a source with a piece of the refusal it must give. The highp row is refused
    /// although its input is named fragTexCoord, so the declaration's form counts as well as its
    /// name. In the last row only a comment names halo, and the marked function must exist.
    /// </summary>
    [Theory]
    [InlineData("in vec2 fragTexCoord;\nout vec4 finalColor;\nvoid effect() { finalColor = vec4(1.0); }", "no main")]
    [InlineData("in highp vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }", "input other than fragTexCoord")]
    [InlineData("in vec2 fragTexCoord;\nin vec4 fragColor;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor; }", "input other than fragTexCoord")]
    [InlineData("in vec2 fragTexCoord;\nlayout(location = 0) out vec4 colour;\nvoid main() { colour = vec4(1.0); }", "layout")]
    [InlineData("in vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main() { if (fragTexCoord.x > 0.5) discard; finalColor = vec4(1.0); }", "discards")]
    [InlineData("in vec2 fragTexCoord;\nout vec4 finalColor;\n// drawn smaller: halo\nvoid main() { finalColor = vec4(1.0); }", "no function vec4 halo(vec2")]
    public void An_effect_the_joining_cannot_take_says_why(string source, string why)
    {
        var e = EffectSource.Analyze("Odd", "#version 330\n" + source, []);
        Assert.Contains(why, e.Refusal);
    }

    [Fact]
    public void A_part_marked_to_be_drawn_smaller_is_counted_apart_and_read_back_from_its_own_picture()
    {
        // The comment "drawn smaller: halo" is what marks the part, so here a comment carries
        // meaning and must keep this wording.
        var e = EffectSource.Analyze("Glow", """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            // drawn smaller: halo
            vec4 halo(vec2 at)
            {
                vec4 sum = vec4(0.0);
                for (int i = 0; i < 8; i++)
                    sum += texture(texture0, at + vec2(float(i) * 0.01, 0.0));
                return sum * 0.125;
            }
            void main() { finalColor = texture(texture0, fragTexCoord) + halo(fragTexCoord); }
            """, []);
        Assert.Null(e.Refusal);
        Assert.Equal("halo", e.Smaller);
        // Eight reads in halo's loop and one in main make 9; with halo drawn into its own picture,
        // only main's read is left, hence 1.
        Assert.Equal((9, 1), (e.Taps, e.TapsApart));
        // An ordinary effect goes first so that the marked one has index 1, the number given below
        // as smaller and to SmallUniform.
        var plain = EffectSource.Analyze("Plain", "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }", []);
        // The reading pass samples the smaller picture instead of the eight reads; the drawing pass ends in the part.
        var reading = PictureProgram.Source([plain, e], _ => "", grain: false, smaller: 1);
        Assert.Contains("uniform sampler2D " + PictureProgram.SmallUniform(1), reading);
        Assert.DoesNotContain("for (int i = 0; i < 8", reading);
        var drawing = PictureProgram.SmallerSource([plain, e], _ => "");
        Assert.Contains("for (int i = 0; i < 8", drawing);
        // The list for the smaller drawing must end in the effect that has the marked part; with
        // the order turned round it ends in one without, and is refused.
        Assert.Throws<ArgumentException>(() => PictureProgram.SmallerSource([e, plain], _ => ""));
    }

    [Fact]
    public void An_effect_that_reads_the_picture_otherwise_can_lead_a_pass_but_not_follow()
    {
        // textureSize needs a real texture. A following effect gets the earlier stage as a
        // function, which has no size to ask for, so this one works only at the head of a pass.
        var e = EffectSource.Analyze("Sized", "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord) * float(textureSize(texture0, 0).x); }", []);
        Assert.Null(e.Refusal);
        Assert.False(e.CanFollow);
        var plain = EffectSource.Analyze("Plain", "#version 330\nin vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\nvoid main() { finalColor = texture(texture0, fragTexCoord); }", []);
        Assert.NotNull(PictureProgram.Source([e, plain], _ => "", grain: false));
        Assert.Throws<ArgumentException>(() => PictureProgram.Source([plain, e], _ => "", grain: false));
    }

    [Fact]
    public void Joined_effects_read_each_other_and_keep_their_own_names_apart()
    {
        // The same effect twice is the hardest case for names: without a prefix for each stage,
        // every top-level name would be declared twice.
        var first = EffectSource.Analyze("Tinted", Tinted, ["noise"]);
        var second = EffectSource.Analyze("Tinted", Tinted, ["noise"]);
        // The callback stands in for reading shared files: it returns a function named after the
        // file asked for, so noiseHelper and grainHelper show which files were pulled in and in
        // what order.
        var source = PictureProgram.Source([first, second], name => $"float {name}Helper(float x) {{ return x; }}", grain: true);

        Assert.StartsWith("#version 330\n", source);
        // Both effects bring a main of their own, which must become stage functions, leaving one
        // entry point.
        Assert.Single(Regex.Matches(source, @"\bvoid\s+main\s*\("));
        // Shared files once, the grain's last.
        Assert.Single(Regex.Matches(source, "noiseHelper"));
        Assert.True(source.IndexOf("grainHelper", StringComparison.Ordinal) > source.IndexOf("noiseHelper", StringComparison.Ordinal));
        // Each stage's names carry its prefix; only the first reads the picture itself, the second reads the first.
        Assert.Contains("uniform vec4 fx0_tint, fx0_edge;", source);
        Assert.Contains("uniform vec4 fx1_stamp[4];", source);
        Assert.Contains("#define fx1_SPREAD 2.0", source);
        // The two are the first stage's reads, one in its tap helper and one in its main.
        Assert.Equal(2, Regex.Matches(source, @"texture\s*\(\s*texture0").Count);
        // Three matches are expected: the definition of fx0Stage and the second stage's two calls.
        // The subtraction takes off the definition.
        Assert.Equal(2, Regex.Matches(source, @"fx0Stage\(").Count - 1);
        // The built-in names are replaced per stage too: a shifted read must move the coordinate
        // its own stage was called with, and the output goes to a variable of that stage, not to
        // finalColor.
        Assert.Contains("fx1Coord + d", source);
        Assert.Contains("fx1FragCoord.xyy", source);
        Assert.Contains("fx1Out = vec4(c, 1.0);", source);
        Assert.Contains("finalColor = vec4(camcorderGrain(color.rgb, finishGrain, finishTime), color.a);", source);
        // Fields and swizzles are not names: ".rgb" stays.
        Assert.DoesNotContain(".fx", source);
    }

    [Fact]
    public void Every_shipped_effect_joins_with_all_the_others_without_a_name_twice()
    {
        var folder = Path.Combine(RepoPaths.Content, "shaders");
        string[] surfaces = ["Diffuse", "Standard", "Unlit", "Sky"];
        var sources = new List<EffectSource>();
        // Sorted by ordinal name, so the joined order does not depend on how the file system lists
        // the folder.
        foreach (var file in Directory.EnumerateFiles(folder, "*.glsl").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            // Only files with a capital first letter count as effects here, and the surface
            // shaders listed above are passed over. A new surface shader with a capital letter has
            // to be added to that list, or it will be tested as an effect.
            if (!char.IsUpper(name[0]) || surfaces.Contains(name))
                continue;
            var lines = File.ReadAllLines(file);
            // Turns a line such as #include "noise.glsl" into noise: the directive is cut off,
            // then spaces, quotes and the extension. The name must come out bare, because the
            // callback below adds .glsl again.
            var includes = lines.Where(l => l.TrimStart().StartsWith("#include", StringComparison.Ordinal))
                .Select(l => l.Trim()["#include".Length..].Trim().Trim('"').Replace(".glsl", "", StringComparison.Ordinal)).ToList();
            var own = string.Join("\n", lines.Where(l => !l.TrimStart().StartsWith("#include", StringComparison.Ordinal)));
            var source = EffectSource.Analyze(name, own, includes);
            Assert.True(source.Refusal == null, $"{name}: {source.Refusal}");
            Assert.True(source.CanFollow, $"{name} cannot follow another effect");
            sources.Add(source);
        }
        // Guards against a loop that quietly skipped the effects: a known one must be in the list,
        // with its nine reads.
        Assert.Contains(sources, s => s.Name == "NightVision" && s.Taps == 9);
        var joined = PictureProgram.Source(sources, name => File.ReadAllText(Path.Combine(folder, name + ".glsl")), grain: true);
        // The finished shader is read by the same analyser, so shared files, prefixed names and
        // the joining's own declarations are compared in one list.
        var names = EffectSource.Analyze("joined", joined, []).TopNames;
        var twice = names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "declared twice: " + string.Join(", ", twice));
    }
}
