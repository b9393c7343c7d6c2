/*
 * Checks the shader source that ShaderLibrary.FinishingSource builds from an effect and a grain
 * function, using text searches alone, so nothing is compiled or drawn. One theory feeds it an
 * effect it can rewrite, with main spelled three ways, and inspects the result. The other feeds it
 * effects it must decline with null.
 */
using System.Text.RegularExpressions;
using Nightlens.Desktop.Rendering;

namespace Nightlens.Desktop.Tests;

/// <summary>How an effect's fragment stage is rewritten to draw the stretched picture into the window itself.</summary>
public sealed class FinishingShaderTests
{
    private const string Grain = "vec3 camcorderGrain(vec3 c, float g, float t) { return c; }\n";

    [Theory]
    [InlineData("void main()")]
    [InlineData("void main(void)")]
    [InlineData("void  main ( )")]
    public void The_effect_s_main_and_texture_coordinates_are_taken_over_and_the_version_stays_first(string mainLine)
    {
        // With two dollar signs only double braces interpolate, so the GLSL's own single braces
        // stay literal.
        var source = $$"""
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            out vec4 finalColor;
            // a helper before main reads the coordinates too
            vec3 tap(vec2 d) { return texture(texture0, fragTexCoord + d).rgb; }
            {{mainLine}}
            {
                finalColor = vec4(tap(vec2(0.0)) * fragTexCoord.x, 1.0);
            }

            """;
        var result = ShaderLibrary.FinishingSource(source, Grain)!;

        // GLSL allows only comments and white space before the version directive, so added
        // declarations must follow it.
        Assert.StartsWith("#version 330\n", result);
        Assert.Single(Regex.Matches(result, @"\bin\s+vec2\s+fragTexCoord\s*;"));
        // The effect's main is now effectMain, which this pattern cannot match, so the single hit
        // is the added entry point.
        Assert.Single(Regex.Matches(result, @"\bvoid\s+main\s*\("));
        Assert.Contains("void effectMain()", result);
        // The coordinates are declared before the effect's code uses them, and the effect reads only the held ones.
        Assert.True(result.IndexOf("vec2 finishCoord;", StringComparison.Ordinal) < result.IndexOf("vec3 tap(", StringComparison.Ordinal));
        // The slice ends at the first mention of the grain function, so it relies on that being
        // placed after the effect's code.
        var effectCode = result[result.IndexOf("vec3 tap(", StringComparison.Ordinal)..result.IndexOf("camcorderGrain", StringComparison.Ordinal)];
        Assert.DoesNotContain("fragTexCoord", effectCode);
        // One use in tap and one in the old main.
        Assert.Equal(2, Regex.Matches(effectCode, @"\bfinishCoord\b").Count);
    }

    /// <summary>
    /// The first source has the input but no main; the second has main, but highp splits the
    /// input's declaration.
    /// </summary>
    [Theory]
    [InlineData("#version 330\nin vec2 fragTexCoord;\nout vec4 finalColor;\nvoid effect() { finalColor = vec4(1.0); }\n")]
    [InlineData("#version 330\nin highp vec2 fragTexCoord;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(fragTexCoord, 0.0, 1.0); }\n")]
    public void An_effect_without_a_main_or_a_plain_coordinate_input_is_left_to_the_separate_stretch(string source) =>
        Assert.Null(ShaderLibrary.FinishingSource(source, Grain));
}
