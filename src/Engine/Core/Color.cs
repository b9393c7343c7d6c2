/*
 * An immutable colour value with blending, multiplication, text parsing and conversion to bytes.
 * Nothing clamps components on construction or multiplication, so values outside 0..1 survive
 * until ToBytes limits them. TryParse goes the other way, dividing byte values by 255, and reports
 * bad text by returning false instead of throwing.
 */
using System.Globalization;

namespace Nightlens.Engine.Core;

/// <summary>A linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Not pure #FFFF00: green is 235/255 and blue 4/255.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two ends: a t of 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>
    /// Rounds before clamping, with halves going to the even number: 0.5 gives 127.5 and so 128,
    /// while 1.2 gives 306 and so 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or one of the colour names that rich text also accepts.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Every failing path leaves this value, transparent black, in the out parameter.
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0..1], out var r) || !TryHex(hex[1..2], out var g) || !TryHex(hex[2..3], out var b))
                    return false;
                // Times 17 repeats the digit, as in #RRGGBB: F is 15 and gives 255, 8 gives 136
                // (hex 88).
                color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
                return true;
            }
            if (hex.Length is 6 or 8)
            {
                if (!TryHex(hex[0..2], out var r) || !TryHex(hex[2..4], out var g) || !TryHex(hex[4..6], out var b))
                    return false;
                int a = 255;
                if (hex.Length == 8 && !TryHex(hex[6..8], out a))
                    return false;
                color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
                return true;
            }
            return false;
        }
        // Names match in any letter case, and the invariant culture keeps that the same on every
        // machine.
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "clear": color = Clear; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey" or "gray": color = Grey; return true;
            case "cyan": color = new Color(0, 1, 1); return true;
            case "magenta": color = new Color(1, 0, 1); return true;
            case "orange": color = new Color(1, 0.647f, 0); return true;
            default: return false;
        }
    }

    /// <summary>
    /// This style admits hex digits only, so signs, spaces and a "0x" prefix fail the parse.
    /// </summary>
    private static bool TryHex(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
