using System.Text;
using System.Text.RegularExpressions;

namespace Nightlens.Desktop.Rendering.Picture;

/// <summary>
/// An image effect's fragment stage read for joining with others into one pass: its own text without
/// comments, the shared files it includes, the names it declares at the top level (uniforms, constants,
/// functions, globals), and how many times one of its pixels reads the picture before it. An effect that
/// cannot be joined says why in <see cref="Refusal"/> and runs as a pass of its own.
/// </summary>
internal sealed partial class EffectSource
{
    /// <summary>Reads of the picture inside a loop whose bound is not a plain number count this many times.</summary>
    public const int UnknownLoop = 8;

    private EffectSource(string name, string body, IReadOnlyList<string> includes, IReadOnlyList<string> names, int taps, bool canFollow, string? refusal,
        string? smaller = null, string? bodyApart = null, int tapsApart = 0)
    {
        Name = name;
        Body = body;
        Includes = includes;
        TopNames = names;
        Taps = taps;
        CanFollow = canFollow;
        Refusal = refusal;
        Smaller = smaller;
        BodyApart = bodyApart;
        TapsApart = tapsApart;
    }

    /// <summary>
    /// A function the effect marks with a line <c>// drawn smaller: NAME</c>: <c>vec4 NAME(vec2 at)</c>, smooth
    /// enough across the picture to be worked out on a picture half the size in a pass of its own and read
    /// back smoothly (its value stored in 8 bits a channel, so it must lie between 0 and 1). Null when none.
    /// </summary>
    public string? Smaller { get; }

    /// <summary>The body without the smaller part's definition: a pass that reads it from its own picture defines it so.</summary>
    public string? BodyApart { get; }

    /// <summary>Reads of the picture per pixel when the smaller part is read from its own picture (0 without one).</summary>
    public int TapsApart { get; }

    public string Name { get; }

    /// <summary>The effect's own code, comments and the declarations every joined pass makes once taken out.</summary>
    public string Body { get; }

    /// <summary>Shared files it includes, each once, in the order first included (nested ones first).</summary>
    public IReadOnlyList<string> Includes { get; }

    /// <summary>Names the effect declares at the top level; they get the stage's prefix when joined.</summary>
    public IReadOnlyList<string> TopNames { get; }

    /// <summary>Reads of the picture before it that one of its pixels makes (loops with a plain bound counted out).</summary>
    public int Taps { get; }

    /// <summary>
    /// True when it reads the picture only through <c>texture(texture0, …)</c>, so it can follow another effect
    /// in the same pass (each read becomes a call of the effect before it).
    /// </summary>
    public bool CanFollow { get; }

    /// <summary>Why it cannot be joined with others at all, or null.</summary>
    public string? Refusal { get; }

    public bool Joinable => Refusal == null;

    /// <param name="ownText">The effect's file without its include lines.</param>
    /// <param name="includes">The files it includes, flattened, each once.</param>
    public static EffectSource Analyze(string name, string ownText, IReadOnlyList<string> includes)
    {
        var text = StripComments(ownText);
        var kept = new StringBuilder();
        var names = new List<string>();
        string? refusal = null;
        bool sawCoord = false, sawOut = false;
        foreach (var statement in TopLevel(text))
        {
            var s = statement.Trim();
            if (s.Length == 0)
                continue;
            if (s.StartsWith('#'))
            {
                if (s.StartsWith("#version", StringComparison.Ordinal))
                    continue;
                if (DefineName().Match(s) is { Success: true } d)
                    names.Add(d.Groups[1].Value);
                kept.Append(statement).Append('\n');
                continue;
            }
            if (s.StartsWith("precision ", StringComparison.Ordinal))
                continue;
            var flat = Regex.Replace(s, @"\s+", " ");
            if (flat.StartsWith("in ", StringComparison.Ordinal))
            {
                if (flat.TrimEnd(';').Trim() == "in vec2 fragTexCoord")
                    sawCoord = true;
                else
                    refusal ??= $"it takes an input other than fragTexCoord ({flat})";
                continue;
            }
            if (flat.StartsWith("out ", StringComparison.Ordinal))
            {
                if (flat.TrimEnd(';').Trim() == "out vec4 finalColor")
                    sawOut = true;
                else
                    refusal ??= $"it writes an output other than finalColor ({flat})";
                continue;
            }
            if (flat.StartsWith("layout", StringComparison.Ordinal))
            {
                refusal ??= "it has a layout declaration";
                continue;
            }
            if (flat.TrimEnd(';').Trim() == "uniform sampler2D texture0")
                continue;
            names.AddRange(DeclaredNames(flat));
            kept.Append(statement).Append('\n');
        }
        var body = kept.ToString();
        if (!sawCoord)
            refusal ??= "it has no \"in vec2 fragTexCoord\"";
        if (!sawOut)
            refusal ??= "it does not write \"out vec4 finalColor\"";
        if (!names.Contains("main"))
            refusal ??= "it has no main function";
        if (DiscardWord().IsMatch(body))
            refusal ??= "it discards pixels";
        int reads = PictureRead().Matches(body).Count;
        bool canFollow = TextureZero().Matches(body).Count == reads;
        int taps = Math.Max(1, CountTaps(body, names));
        if (SmallerMark().Match(ownText) is not { Success: true } mark || refusal != null)
            return new EffectSource(name, body, includes, names, taps, canFollow, refusal);
        var smaller = mark.Groups[1].Value;
        var definition = TopLevel(body).FirstOrDefault(st => SmallerSignature().Match(Regex.Replace(st.Trim(), @"\s+", " ")) is { Success: true } m && m.Groups[1].Value == smaller);
        if (definition == null)
        {
            refusal = $"it marks \"{smaller}\" to be drawn smaller, but has no function vec4 {smaller}(vec2 ...)";
            return new EffectSource(name, body, includes, names, taps, canFollow, refusal);
        }
        var apart = body.Replace(definition, "\n", StringComparison.Ordinal);
        return new EffectSource(name, body, includes, names, taps, canFollow, refusal, smaller, apart, Math.Max(1, CountTaps(apart, names)));
    }

    /// <summary>The text without // and /* */ comments; line breaks are kept.</summary>
    internal static string StripComments(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n') i++;
                if (i < text.Length) sb.Append('\n');
                continue;
            }
            if (text[i] == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                i += 2;
                while (i + 1 < text.Length && !(text[i] == '*' && text[i + 1] == '/'))
                {
                    if (text[i] == '\n') sb.Append('\n');
                    i++;
                }
                i++;
                sb.Append(' ');
                continue;
            }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }

    /// <summary>The top-level statements: preprocessor lines, declarations up to their ';', functions with their body.</summary>
    internal static IEnumerable<string> TopLevel(string text)
    {
        int start = 0, braces = 0, parens = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '#' && braces == 0 && parens == 0 && text[start..i].Trim().Length == 0)
            {
                int end = text.IndexOf('\n', i);
                if (end < 0) end = text.Length;
                yield return text[i..end];
                start = i = end;
                continue;
            }
            switch (c)
            {
                case '(': parens++; break;
                case ')': parens--; break;
                case '{': braces++; break;
                case '}':
                    braces--;
                    if (braces == 0 && parens == 0)
                    {
                        // A function ends at its brace; a struct's declaration goes on to its ';'.
                        int next = i + 1;
                        while (next < text.Length && char.IsWhiteSpace(text[next])) next++;
                        if (next < text.Length && text[next] == ';')
                            i = next;
                        yield return text[start..(i + 1)];
                        start = i + 1;
                    }
                    break;
                case ';':
                    if (braces == 0 && parens == 0)
                    {
                        yield return text[start..(i + 1)];
                        start = i + 1;
                    }
                    break;
            }
        }
        if (start < text.Length)
            yield return text[start..];
    }

    private static readonly HashSet<string> Qualifiers = new(StringComparer.Ordinal)
    {
        "uniform", "const", "highp", "mediump", "lowp", "flat", "smooth", "noperspective", "invariant", "centroid", "precise",
    };

    /// <summary>The names one top-level declaration introduces.</summary>
    internal static IEnumerable<string> DeclaredNames(string statement)
    {
        var s = statement.Trim().TrimEnd(';').Trim();
        if (s.StartsWith("struct ", StringComparison.Ordinal))
        {
            var m = Identifier().Match(s, "struct ".Length);
            if (m.Success) yield return m.Value;
            yield break;
        }
        int eq = TopIndexOf(s, '='), paren = s.IndexOf('(');
        if (paren >= 0 && (eq < 0 || paren < eq))
        {
            // A function: the name right before its parameters.
            var before = s[..paren].TrimEnd();
            var m = LastIdentifier().Match(before);
            if (m.Success) yield return m.Value;
            yield break;
        }
        foreach (var part in SplitTop(s, ','))
        {
            var p = part;
            int e = TopIndexOf(p, '=');
            if (e >= 0) p = p[..e];
            p = Regex.Replace(p, @"\[[^\]]*\]", " ").Trim();
            var words = Identifier().Matches(p).Select(x => x.Value).Where(w => !Qualifiers.Contains(w)).ToList();
            if (words.Count > 0) yield return words[^1];
        }
    }

    private static int TopIndexOf(string s, char c)
    {
        int depth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] is '(' or '[' or '{') depth++;
            else if (s[i] is ')' or ']' or '}') depth--;
            else if (s[i] == c && depth == 0) return i;
        }
        return -1;
    }

    private static IEnumerable<string> SplitTop(string s, char separator)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] is '(' or '[' or '{') depth++;
            else if (s[i] is ')' or ']' or '}') depth--;
            else if (s[i] == separator && depth == 0)
            {
                yield return s[start..i];
                start = i + 1;
            }
        }
        yield return s[start..];
    }

    /// <summary>
    /// Reads of the picture per pixel of main: each function's own reads (times the bound of the loops around
    /// them), plus those of the functions it calls.
    /// </summary>
    private static int CountTaps(string body, List<string> names)
    {
        var functions = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var statement in TopLevel(body))
        {
            int brace = statement.IndexOf('{'), paren = statement.IndexOf('(');
            if (brace < 0 || paren < 0 || paren > brace) continue;
            var m = LastIdentifier().Match(statement[..paren].TrimEnd());
            if (m.Success && names.Contains(m.Value)) functions[m.Value] = statement[brace..];
        }
        var memo = new Dictionary<string, int>(StringComparer.Ordinal);
        int Of(string function, int depth)
        {
            if (memo.TryGetValue(function, out var known)) return known;
            if (depth > 8 || !functions.TryGetValue(function, out var code)) return 0;
            int total = 0;
            foreach (var (position, weight) in Weighted(code, PictureRead()))
                total += weight;
            foreach (var other in functions.Keys)
            {
                if (other == function) continue;
                var call = new Regex($@"(?<![\w.]){Regex.Escape(other)}\s*\(");
                int inner = Of(other, depth + 1);
                if (inner == 0) continue;
                foreach (var (position, weight) in Weighted(code, call))
                    total += weight * inner;
            }
            memo[function] = total;
            return total;
        }
        return Of("main", 0);
    }

    /// <summary>Each match of <paramref name="pattern"/> with the product of the bounds of the loops around it.</summary>
    private static IEnumerable<(int Position, int Weight)> Weighted(string code, Regex pattern)
    {
        var loops = LoopRanges(code);
        foreach (Match m in pattern.Matches(code))
        {
            int weight = 1;
            foreach (var (from, to, count) in loops)
                if (m.Index > from && m.Index < to) weight *= count;
            yield return (m.Index, weight);
        }
    }

    /// <summary>The loops of a function body: where each one's body starts and ends, and how often it runs.</summary>
    private static List<(int From, int To, int Count)> LoopRanges(string code)
    {
        var result = new List<(int, int, int)>();
        foreach (Match m in LoopHead().Matches(code))
        {
            int count = UnknownLoop;
            int open = code.IndexOf('(', m.Index);
            int close = Matching(code, open, '(', ')');
            if (close < 0) continue;
            var head = code[(open + 1)..close];
            if (m.Value.StartsWith("for", StringComparison.Ordinal) && ForBound().Match(head) is { Success: true } b)
            {
                int from = int.Parse(b.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                int to = int.Parse(b.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
                count = Math.Max(0, to - from + (b.Groups[2].Value == "<=" ? 1 : 0));
            }
            int bodyStart = close + 1;
            while (bodyStart < code.Length && char.IsWhiteSpace(code[bodyStart])) bodyStart++;
            int bodyEnd = bodyStart < code.Length && code[bodyStart] == '{' ? Matching(code, bodyStart, '{', '}') : code.IndexOf(';', bodyStart);
            if (bodyEnd < 0) bodyEnd = code.Length;
            result.Add((bodyStart - 1, bodyEnd + 1, count));
        }
        return result;
    }

    internal static int Matching(string s, int open, char opening, char closing)
    {
        if (open < 0) return -1;
        int depth = 0;
        for (int i = open; i < s.Length; i++)
        {
            if (s[i] == opening) depth++;
            else if (s[i] == closing && --depth == 0) return i;
        }
        return -1;
    }

    [GeneratedRegex(@"^[ \t]*//[ \t]*drawn smaller:[ \t]*([A-Za-z_]\w*)[ \t]*$", RegexOptions.Multiline)]
    private static partial Regex SmallerMark();

    [GeneratedRegex(@"^vec4 ([A-Za-z_]\w*) ?\( ?vec2 [A-Za-z_]\w* ?\) ?\{")]
    private static partial Regex SmallerSignature();

    [GeneratedRegex(@"^#\s*define\s+([A-Za-z_]\w*)")]
    private static partial Regex DefineName();

    [GeneratedRegex(@"[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"([A-Za-z_]\w*)$")]
    private static partial Regex LastIdentifier();

    [GeneratedRegex(@"\bdiscard\b")]
    private static partial Regex DiscardWord();

    /// <summary>A read of the picture: <c>texture(texture0,</c>.</summary>
    [GeneratedRegex(@"\btexture\s*\(\s*texture0\s*,")]
    internal static partial Regex PictureRead();

    [GeneratedRegex(@"\btexture0\b")]
    private static partial Regex TextureZero();

    [GeneratedRegex(@"\b(for|while)\s*\(")]
    private static partial Regex LoopHead();

    [GeneratedRegex(@"=\s*(\d+)\s*;\s*[A-Za-z_]\w*\s*(<=|<)\s*(\d+)\s*;")]
    private static partial Regex ForBound();
}
