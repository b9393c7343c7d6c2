/*
 * Splits label markup into runs, each with the look in force where its text stood. Parse gathers
 * plain characters in a buffer and offers what lies between a '<' and the next '>' to TryApply,
 * which updates the open sizes, colors and bold and italic depths. Strip joins Parse's runs, so
 * both agree on what is a tag.
 */
using System.Globalization;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Gui;

/// <summary>A stretch of text with one look.</summary>
public readonly record struct TextRun(string Text, float? Size, Color? Color, bool Bold, bool Italic);

/// <summary>
/// The markup of labels: &lt;size=N&gt; (N may be a real number such as 18.66667), &lt;color=name or #hex&gt;,
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Anything that is not a well-formed tag is shown as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        // Stacks let an end tag restore the outer value: <size=20>a<size=10>b</size>c gives sizes
        // 20, 10, 20.
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        var current = new System.Text.StringBuilder();

        // Must run before a style changes, or text already gathered would take the new look.
        // Adjacent tags leave the buffer empty and add no run.
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, sizes, colors, ref bold, ref italic, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only one character is consumed after a rejected tag, so in "<<b>x" the first '<' is
            // kept and <b> still applies.
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    /// <summary>
    /// Returns false before flushing or changing any state, so a rejected tag does not split the
    /// run.
    /// </summary>
    private static bool TryApply(ReadOnlySpan<char> tag, Stack<float> sizes, Stack<Color> colors, ref int bold, ref int italic, Action flush)
    {
        switch (tag)
        {
            case "b": flush(); bold++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "i": flush(); italic++; return true;
            case "/i": if (italic == 0) return false; flush(); italic--; return true;
            case "/size": if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true;
            case "/color": if (colors.Count == 0) return false; flush(); colors.Pop(); return true;
        }
        if (tag.StartsWith("size="))
        {
            // The negated comparison also rejects NaN, which "size <= 0" would let through.
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || !float.IsFinite(size))
                return false;
            flush();
            sizes.Push(size);
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..].Trim('"').ToString();
            if (!Color.TryParse(value, out var c))
                return false;
            flush();
            colors.Push(c);
            return true;
        }
        return false;
    }
}
