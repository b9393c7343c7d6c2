/*
 * Places text in two steps: Build cuts it into measured pieces on lines, and Draw puts those lines
 * into a rectangle. Piece positions are relative to the start of their line, so one cached layout
 * serves any position, alignment, base colour or tint. Both steps take font and letter spacing
 * from the FontLibrary for the same face and size, which keeps measured widths in line with what
 * is drawn. A layout must not be changed once it is in the cache, since later calls reuse it.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Raylib_cs;
using Color = Nightlens.Engine.Core.Color;

namespace Nightlens.Desktop.Interface;

/// <summary>How a block of text is set: size, colour, faces, where it sits in its rectangle, wrapping and markup.</summary>
internal readonly record struct TextStyle(float Size, Color Color, bool Bold, bool Italic, TextAnchor Alignment, bool WordWrap, bool Rich);

/// <summary>
/// Lays out text with rich-text runs (size, colour, bold, italic) into lines, wrapped at word boundaries when
/// asked, aligned in the rectangle, and draws it. Layouts are kept while their text and width stay the same.
/// </summary>
internal sealed class TextDrawer
{
    private readonly FontLibrary _fonts;
    private readonly Dictionary<LayoutKey, Layout> _cache = [];

    /// <summary>
    /// Holds what can change the measuring or the line breaks. Any new style setting that affects
    /// Build must be added here, or stale layouts will be drawn.
    /// </summary>
    private readonly record struct LayoutKey(string Text, float Width, float Size, bool Bold, bool Italic, bool Wrap, bool Rich);
    /// <summary>
    /// A null Color means the style's colour, filled in at drawing time; that is why the base
    /// colour need not be in the key.
    /// </summary>
    private readonly record struct Piece(string Text, float X, float Width, float Size, Color? Color, FontFace Face);
    private sealed class Line
    {
        public readonly List<Piece> Pieces = [];
        public float Width;
        public float Height;
    }
    private sealed class Layout
    {
        public readonly List<Line> Lines = [];
        public float Height;
    }

    public TextDrawer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(string text, Rect rect, TextStyle style, Color tint)
    {
        if (string.IsNullOrEmpty(text) || style.Size <= 0 || !float.IsFinite(style.Size))
            return;
        var layout = LayoutOf(text, rect.Width, style);
        // Text taller than the rectangle is not clipped: centred text spills out equally above and
        // below, lower-aligned text only above.
        float y = style.Alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height - layout.Height) / 2f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMax - layout.Height,
            _ => rect.Y,
        };
        foreach (var line in layout.Lines)
        {
            float x = style.Alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.X + (rect.Width - line.Width) / 2f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - line.Width,
                _ => rect.X,
            };
            // Gives back the tallest run's size: a height of 46 means size 40, and a run of size
            // 20 on that line is then drawn 16 lower.
            float lineSize = line.Height / LineSpacing;
            foreach (var p in line.Pieces)
            {
                var color = (p.Color ?? style.Color) * tint;
                if (color.A <= 0f)
                    continue;
                var font = _fonts.Get(p.Face, p.Size);
                // Smaller runs sit on the line's baseline, roughly four fifths down the tallest letters.
                float py = y + (lineSize - p.Size) * 0.8f;
                // Only the final position is rounded to whole pixels; the stored offsets stay
                // fractional, so rounding errors do not add up along a line.
                Raylib.DrawTextEx(font, p.Text, new Vector2(MathF.Round(x + p.X), MathF.Round(py)), p.Size, _fonts.Spacing(p.Size), Rendering.SceneDrawer.ToRaylib(color));
            }
            y += line.Height;
        }
    }

    private const float LineSpacing = 1.15f;

    private Layout LayoutOf(string text, float width, TextStyle style)
    {
        // Without wrapping the width has no effect, so it is stored as 0 and a resized rectangle
        // finds the same layout.
        var key = new LayoutKey(text, style.WordWrap ? width : 0f, style.Size, style.Bold, style.Italic, style.WordWrap, style.Rich);
        if (_cache.TryGetValue(key, out var cached))
            return cached;
        // Text that keeps changing, such as a counter, would otherwise grow the cache without end.
        // Dropping it all costs only a rebuild.
        if (_cache.Count > 1024)
            _cache.Clear();
        var layout = Build(text, width, style);
        _cache[key] = layout;
        return layout;
    }

    private Layout Build(string text, float width, TextStyle style)
    {
        var runs = style.Rich ? RichText.Parse(text) : [new TextRun(text, null, null, false, false)];
        var layout = new Layout();
        var line = new Line();
        layout.Lines.Add(line);
        foreach (var run in runs)
        {
            float size = run.Size ?? style.Size;
            var face = Face(style.Bold || run.Bold, style.Italic || run.Italic);
            var font = _fonts.Get(face, size);
            float spacing = _fonts.Spacing(size);
            var rest = run.Text.AsSpan();
            while (rest.Length > 0)
            {
                if (rest[0] == '\n')
                {
                    // An empty line has no piece to give it a height, so it takes the size of the
                    // run holding the newline.
                    Finish(line, size);
                    line = new Line();
                    layout.Lines.Add(line);
                    rest = rest[1..];
                    continue;
                }
                int n = TokenLength(rest);
                var token = rest[..n].ToString();
                rest = rest[n..];
                bool spaces = token[0] == ' ';
                // Measuring a token alone leaves out the gap to its neighbour, so each piece after
                // the first adds one. With DejaVu the spacing is 0.
                float w = Raylib.MeasureTextEx(font, token, size, spacing).X + (line.Pieces.Count > 0 ? spacing : 0f);
                // A word wider than the rectangle gets its own line and overruns it, because an
                // empty line never breaks. With width 100 and 60 used, a word of 40.4 stays and
                // one of 41 wraps. Runs are cut separately, so a break may fall inside a word
                // where the markup changes.
                if (style.WordWrap && !spaces && line.Pieces.Count > 0 && line.Width + w > width + 0.5f)
                {
                    TrimTrailingSpaces(line);
                    Finish(line, size);
                    line = new Line();
                    layout.Lines.Add(line);
                    // Measured again because the token now starts its line and has no gap before
                    // it.
                    w = Raylib.MeasureTextEx(font, token, size, spacing).X;
                }
                // This also holds after a newline, so with wrapping on only the first line keeps
                // leading spaces.
                if (spaces && line.Pieces.Count == 0 && layout.Lines.Count > 1 && style.WordWrap)
                    continue; // a wrapped line does not start with the spaces it broke at
                line.Pieces.Add(new Piece(token, line.Width, w, size, run.Color, face));
                line.Width += w;
                line.Height = Math.Max(line.Height, size * LineSpacing);
            }
        }
        Finish(line, style.Size);
        foreach (var l in layout.Lines)
            layout.Height += l.Height;
        return layout;
    }

    private static void Finish(Line line, float size)
    {
        if (line.Height <= 0f)
            line.Height = size * LineSpacing;
    }

    private static void TrimTrailingSpaces(Line line)
    {
        // A piece is either all spaces or has none, so its first character is enough to tell.
        // Their width is taken off too, or centred and right-aligned lines would sit too far left.
        while (line.Pieces.Count > 0 && line.Pieces[^1].Text[0] == ' ')
        {
            line.Width -= line.Pieces[^1].Width;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
        }
    }

    private static int TokenLength(ReadOnlySpan<char> s)
    {
        // The caller has already handled a newline at the front and passes at least one character,
        // so the result is at least 1 and its loop moves on. "ab  cd" gives tokens of 2, 2 and 2;
        // a tab counts as part of a word.
        bool space = s[0] == ' ';
        int i = 1;
        while (i < s.Length && s[i] != '\n' && (s[i] == ' ') == space)
            i++;
        return i;
    }

    private static FontFace Face(bool bold, bool italic) =>
        bold && italic ? FontFace.BoldItalic : bold ? FontFace.Bold : italic ? FontFace.Italic : FontFace.Regular;
}
