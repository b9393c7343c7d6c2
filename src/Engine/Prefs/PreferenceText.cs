using System.Text;

namespace Nightlens.Engine.Prefs;

internal static class PreferenceText
{
    /// <summary>
    /// Replaces unpaired surrogates with U+FFFD, as the JSON writer would, so a value reads back
    /// the same after a restart as it did straight after the write.
    /// </summary>
    public static string Clean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
        {
            if (char.IsSurrogate(c))
            {
                return ReplaceUnpaired(text);
            }
        }

        return text;
    }

    private static string ReplaceUnpaired(string text)
    {
        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else
            {
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
            }
        }

        return builder.ToString();
    }
}
