using Raylib_cs;

namespace Nightlens.Desktop.Interface;

internal enum FontFace { Regular, Bold, Italic, BoldItalic }

/// <summary>
/// DejaVu Sans in its four faces from the content's fonts folder (so every system draws the same text; the
/// system's own copy only where the content's is missing), loaded with the Latin-1 letters (so "Español" and
/// "Dogé" come out right) at a few sizes, each made on first use; raylib's default font otherwise.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly string[] Folders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF"];
    private static readonly string[] Files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSans-Oblique.ttf", "DejaVuSans-BoldOblique.ttf"];
    private static readonly int[] Sizes = [14, 24, 40, 72];
    private static readonly int[] Latin1 = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];

    private readonly string?[] _files = new string?[Files.Length];
    private readonly Dictionary<(FontFace, int), Font> _fonts = [];

    public FontLibrary(string? contentFonts)
    {
        foreach (var folder in contentFonts != null ? [contentFonts, .. Folders] : Folders)
        {
            for (int i = 0; i < Files.Length; i++)
            {
                var path = Path.Combine(folder, Files[i]);
                if (_files[i] == null && File.Exists(path))
                    _files[i] = path;
            }
        }
    }

    /// <summary>The file a face is drawn from, or null for raylib's font.</summary>
    public string? FileOf(FontFace face) => _files[(int)face];

    /// <summary>True when text is drawn with DejaVu rather than raylib's own font.</summary>
    public bool HasTrueType => _files[0] != null;

    /// <summary>Space between letters for a font drawn at <paramref name="size"/>.</summary>
    public float Spacing(float size) => HasTrueType ? 0f : size / 10f;

    public Font Get(FontFace face, float size)
    {
        int f = (int)face;
        if (_files[f] == null)
            f = face == FontFace.BoldItalic && _files[1] != null ? 1 : 0;
        if (_files[f] == null)
            return Raylib.GetFontDefault();
        int bucket = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= size * 0.95f)
            {
                bucket = s;
                break;
            }
        }
        var key = ((FontFace)f, bucket);
        if (_fonts.TryGetValue(key, out var font))
            return font;
        long began = Rendering.LoadTimes.Begin();
        font = Raylib.LoadFontEx(_files[f]!, bucket, Latin1, Latin1.Length);
        Rendering.LoadTimes.End(Rendering.LoadTimes.Kind.Font, began);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
            font = Raylib.GetFontDefault();
        else
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[key] = font;
        return font;
    }

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        foreach (var font in _fonts.Values)
        {
            if (font.Texture.Id != def.Texture.Id)
                Raylib.UnloadFont(font);
        }
        _fonts.Clear();
    }
}
