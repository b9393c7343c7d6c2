using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Nightlens.Desktop.Rendering.Picture;

/// <summary>
/// Writes the fragment stage of one full-screen pass that runs several image effects in a row: each effect
/// becomes a function of the point it is asked for (<c>fxKStage(coord)</c>), its reads of the picture become
/// calls of the effect before it, and its own names get the prefix <see cref="Prefix"/> so that two effects
/// may both have a "tint". A pass may read the picture at its pixels' middles (a sharp stretch) and end in the
/// camcorder's grain, on the window's own pixels.
/// Plain text in, text out: tested without a window.
/// </summary>
internal static partial class PictureProgram
{
    public const string GrainFile = "grain";

    /// <summary>The prefix of stage <paramref name="k"/>'s own names (uniforms included): "fx2_".</summary>
    public static string Prefix(int k) => string.Create(CultureInfo.InvariantCulture, $"fx{k}_");

    /// <summary>The uniform that tells stage <paramref name="k"/> the size of its picture in pixels.</summary>
    public static string SizeUniform(int k) => string.Create(CultureInfo.InvariantCulture, $"fx{k}Size");

    /// <summary>The picture stage <paramref name="k"/>'s smaller part was drawn into, in a pass that reads it.</summary>
    public static string SmallUniform(int k) => string.Create(CultureInfo.InvariantCulture, $"fx{k}Small");

    public const string GrainUniform = "finishGrain";
    public const string SnapUniform = "finishSnap";
    public const string TimeUniform = "finishTime";

    /// <param name="stages">The effects in the order they run; each after the first must be able to follow (<see cref="EffectSource.CanFollow"/>).</param>
    /// <param name="includeText">The text of a shared file by name.</param>
    /// <param name="grain">Add the camcorder's grain on the window's pixels.</param>
    /// <param name="nearest">Read the picture at the middle of its pixel (a sharp stretch keeps them square).</param>
    /// <param name="windowPixels">The effects run on the window's own pixels (joined into the stretch): what they
    /// draw by the pixel (scan lines, a stamp) takes the window's pixels, while they read the picture stretched.</param>
    /// <param name="smaller">A stage whose smaller part (<see cref="EffectSource.Smaller"/>) was drawn into a picture of its own, which this pass reads; -1 for none.</param>
    public static string Source(IReadOnlyList<EffectSource> stages, Func<string, string> includeText, bool grain, bool nearest = false, bool windowPixels = false, int smaller = -1)
    {
        var sb = Head(stages, includeText, grain);
        for (int k = 0; k < stages.Count; k++)
        {
            if (k > 0 && !stages[k].CanFollow)
                throw new ArgumentException($"{stages[k].Name} reads the picture in a way that cannot follow another effect", nameof(stages));
            AppendStage(sb, stages[k], k, windowPixels, k == smaller);
        }
        if (grain)
            sb.Append("uniform float ").Append(GrainUniform).Append(";\nuniform float ").Append(TimeUniform).Append(";\n");
        if (nearest)
            sb.Append("uniform vec2 ").Append(SnapUniform).Append(";\n");
        sb.Append("\nvoid main()\n{\n");
        sb.Append(nearest
            ? $"    vec2 c = (floor(fragTexCoord * {SnapUniform}) + 0.5) / {SnapUniform};\n"
            : "    vec2 c = fragTexCoord;\n");
        sb.Append(stages.Count > 0 ? $"    vec4 color = {StageFunction(stages.Count - 1)}(c);\n" : "    vec4 color = texture(texture0, c);\n");
        sb.Append(grain
            ? $"    finalColor = vec4(camcorderGrain(color.rgb, {GrainUniform}, {TimeUniform}), color.a);\n"
            : "    finalColor = color;\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The pass that draws the smaller part of the last of <paramref name="stages"/> (see
    /// <see cref="EffectSource.Smaller"/>) into a picture of its own: the stages before it as they would run in
    /// the pass that reads it, and the part itself at each pixel of the smaller picture.
    /// </summary>
    public static string SmallerSource(IReadOnlyList<EffectSource> stages, Func<string, string> includeText)
    {
        int k = stages.Count - 1;
        if (k < 0 || stages[k].Smaller is not { } part)
            throw new ArgumentException("the last stage has no part to be drawn smaller", nameof(stages));
        var sb = Head(stages, includeText, grain: false);
        for (int i = 0; i <= k; i++)
        {
            if (i > 0 && !stages[i].CanFollow)
                throw new ArgumentException($"{stages[i].Name} reads the picture in a way that cannot follow another effect", nameof(stages));
            AppendStage(sb, stages[i], i, windowPixels: false, readsSmaller: false);
        }
        sb.Append(CultureInfo.InvariantCulture, $"\nvoid main()\n{{\n    vec2 c = fragTexCoord;\n    fx{k}Coord = c;\n    fx{k}FragCoord = vec4(c * {SizeUniform(k)}, gl_FragCoord.zw);\n    finalColor = {Prefix(k)}{part}(c);\n}}\n");
        return sb.ToString();
    }

    private static StringBuilder Head(IReadOnlyList<EffectSource> stages, Func<string, string> includeText, bool grain)
    {
        var sb = new StringBuilder();
        sb.Append("#version 330\n");
        sb.Append("in vec2 fragTexCoord;\nuniform sampler2D texture0;\nout vec4 finalColor;\n");
        var included = new HashSet<string>(StringComparer.Ordinal);
        foreach (var stage in stages)
            foreach (var name in stage.Includes)
                if (included.Add(name))
                    sb.Append(includeText(name)).Append('\n');
        if (grain && included.Add(GrainFile))
            sb.Append(includeText(GrainFile)).Append('\n');
        return sb;
    }

    private static string StageFunction(int k) => string.Create(CultureInfo.InvariantCulture, $"fx{k}Stage");

    private static void AppendStage(StringBuilder sb, EffectSource stage, int k, bool windowPixels, bool readsSmaller)
    {
        string coord = $"fx{k}Coord", fragCoord = $"fx{k}FragCoord", output = $"fx{k}Out";
        var body = stage.Body;
        // The smaller part comes from its own picture, read smoothly at the point it is asked for.
        if (readsSmaller && stage.Smaller is { } part)
        {
            body = $"uniform sampler2D {SmallUniform(k)};\nvec4 {part}(vec2 fxSmallAt) {{ return texture({SmallUniform(k)}, fxSmallAt); }}\n" + stage.BodyApart;
            sb.Append(CultureInfo.InvariantCulture, $"\n// {stage.Name}: {part} from its smaller picture");
        }
        if (k > 0)
            body = EffectSource.PictureRead().Replace(body, StageFunction(k - 1) + "(");
        var prefix = Prefix(k);
        var own = new HashSet<string>(stage.TopNames, StringComparer.Ordinal);
        body = Word().Replace(body, m => m.Value switch
        {
            "fragTexCoord" => coord,
            "gl_FragCoord" => fragCoord,
            "finalColor" => output,
            var w when own.Contains(w) => prefix + w,
            var w => w,
        });
        sb.Append(CultureInfo.InvariantCulture, $"\n// {stage.Name}\nvec2 {coord};\nvec4 {fragCoord};\nvec4 {output};\nuniform vec2 {SizeUniform(k)};\n");
        sb.Append(body);
        string at = windowPixels ? "gl_FragCoord" : $"vec4(c * {SizeUniform(k)}, gl_FragCoord.zw)";
        sb.Append(CultureInfo.InvariantCulture, $"\nvec4 {StageFunction(k)}(vec2 c)\n{{\n    {coord} = c;\n    {fragCoord} = {at};\n    {prefix}main();\n    return {output};\n}}\n");
    }

    // A name not preceded by a dot (a field) or another name's letters.
    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*")]
    private static partial Regex Word();
}
