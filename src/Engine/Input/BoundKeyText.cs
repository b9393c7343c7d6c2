using System.Text;

namespace Nightlens.Engine.Input;

/// <summary>
/// Texts that name a key write the action instead, "{NightVision}", so they name the key bound now (and the
/// layout's label of it); "{NightVisionPad}" names its pad button as the playing pad marks it, and "{Pad.South}"
/// a pad button by place (for a screen that reads the button itself). A word in braces that is neither is left as
/// it is.
/// </summary>
public static class BoundKeyText
{
    public const string PadSuffix = "Pad";
    public const string PadPrefix = "Pad.";

    public static string Fill(string text, InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (string.IsNullOrEmpty(text) || !text.Contains('{', StringComparison.Ordinal))
            return text;
        var b = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            int close = open >= 0 ? text.IndexOf('}', open + 1) : -1;
            if (open < 0 || close < 0)
            {
                b.Append(text, i, text.Length - i);
                break;
            }
            b.Append(text, i, open - i);
            string word = text[(open + 1)..close];
            b.Append(Name(word, input) ?? text[open..(close + 1)]);
            i = close + 1;
        }
        return b.ToString();
    }

    private static string? Name(string word, InputSystem input)
    {
        if (word.StartsWith(PadPrefix, StringComparison.Ordinal))
            return word.Length > PadPrefix.Length && char.IsLetter(word[PadPrefix.Length])
                && Enum.TryParse<GamepadButton>(word[PadPrefix.Length..], ignoreCase: false, out var button) && Enum.IsDefined(button)
                ? input.KeyNames.Of(button)
                : null;
        var bindings = input.Bindings;
        var action = new InputAction(word);
        if (bindings.Has(action))
            return bindings.KeyOf(action) == Key.None && bindings.MouseOf(action) is { } mouse ? KeyNames.Of(mouse) : input.KeyNames.Of(bindings.KeyOf(action));
        if (word.EndsWith(PadSuffix, StringComparison.Ordinal) && word.Length > PadSuffix.Length)
        {
            var padded = new InputAction(word[..^PadSuffix.Length]);
            if (bindings.Has(padded))
                return bindings.PadOf(padded) is { } pad ? input.KeyNames.Of(pad) : "-";
        }
        return null;
    }
}
