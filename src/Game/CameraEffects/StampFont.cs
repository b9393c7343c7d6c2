namespace Nightlens.Game.CameraEffects;

/// <summary>
/// The characters a camera stamp can show, in the order of the font table in content/shaders/SecurityCamera.glsl
/// (the game's own 5 × 7 glyphs; a test keeps the two in step). Index 0 is a space; lower case shows as capitals.
/// </summary>
public static class StampFont
{
    public const string Charset = " 0123456789:-/.ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>The glyph of a character; characters the stamp has no glyph for show as a space.</summary>
    public static int Index(char c)
    {
        if (c is >= 'a' and <= 'z')
            c = (char)(c - 'a' + 'A');
        int i = Charset.IndexOf(c, StringComparison.Ordinal);
        return i < 0 ? 0 : i;
    }

    /// <summary>The glyph of a digit 0 to 9.</summary>
    public static int Digit(int d) => 1 + Math.Clamp(d, 0, 9);
}
