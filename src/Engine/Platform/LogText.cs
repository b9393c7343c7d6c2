using System.Globalization;
using System.Text;

namespace Nightlens.Engine.Platform;

/// <summary>Puts outside text into a log line so that it can never break the line or pose as another one.</summary>
public static class LogText
{
    private const int MaxLength = 200;

    public static string Quote(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }

        var builder = new StringBuilder(Math.Min(text.Length, MaxLength) + 2).Append('\'');
        for (int i = 0; i < text.Length; i++)
        {
            if (i == MaxLength)
            {
                builder.Append("...");
                break;
            }

            char c = text[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.Append('\'').ToString();
    }

    /// <summary>Joins already quoted items, stopping after a few so one bad file cannot flood the log.</summary>
    public static string List(IReadOnlyList<string> items, int shown = 10)
    {
        string joined = string.Join(", ", items.Take(shown));
        return items.Count > shown
            ? string.Create(CultureInfo.InvariantCulture, $"{joined} and {items.Count - shown} more")
            : joined;
    }
}
