using System.Globalization;
using System.Text;

namespace Nightlens.Engine.Platform;

/// <summary>
/// Puts outside text (file contents, server answers, command-line values) into a log line so that it can never
/// break the line, pose as another one or send escape sequences to the terminal, and never floods it.
/// </summary>
public static class LogText
{
    private const int MaxLength = 200;

    /// <summary>In single quotes, control characters written as \uXXXX, cut after 200 characters.</summary>
    public static string Quote(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }

        var builder = new StringBuilder(Math.Min(text.Length, MaxLength) + 2).Append('\'');
        AppendClean(builder, text, MaxLength);
        return builder.Append('\'').ToString();
    }

    /// <summary>
    /// Like <see cref="Quote"/> without the quotes, for a value inside a message that quotes it itself;
    /// returns the text as it is when nothing needs changing.
    /// </summary>
    public static string Clip(string? text, int maxLength = 80)
    {
        if (text is null)
        {
            return "";
        }

        if (text.Length <= maxLength && !NeedsEscape(text, keepNewLines: false))
        {
            return text;
        }

        var builder = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        AppendClean(builder, text, maxLength);
        return builder.ToString();
    }

    /// <summary>
    /// A whole log entry as it goes to a terminal: line feeds and tabs stay, every other control character
    /// (escape above all) is written as \uXXXX. The last guard for text that reached a message unquoted.
    /// </summary>
    public static string ForTerminal(string message)
    {
        if (!NeedsEscape(message, keepNewLines: true))
        {
            return message;
        }

        var builder = new StringBuilder(message.Length + 16);
        for (int i = 0; i < message.Length; i++)
        {
            char c = message[i];
            if (char.IsSurrogatePair(message, i))
            {
                builder.Append(c).Append(message[++i]);
            }
            else if (c is '\n' or '\t' || !IsUnsafe(c))
            {
                builder.Append(c);
            }
            else
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
        }

        return builder.ToString();
    }

    /// <summary>Joins already quoted items, stopping after a few so one bad file cannot flood the log.</summary>
    public static string List(IReadOnlyList<string> items, int shown = 10)
    {
        string joined = string.Join(", ", items.Take(shown));
        return items.Count > shown
            ? string.Create(CultureInfo.InvariantCulture, $"{joined} and {items.Count - shown} more")
            : joined;
    }

    private static void AppendClean(StringBuilder builder, string text, int maxLength)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (i == maxLength)
            {
                builder.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
                break;
            }

            char c = text[i];
            if (IsUnsafe(c))
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                builder.Append(c);
            }
        }
    }

    private static bool NeedsEscape(string text, bool keepNewLines)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (keepNewLines && char.IsSurrogatePair(text, i))
            {
                i++;
            }
            else if (IsUnsafe(c) && !(keepNewLines && c is '\n' or '\t'))
            {
                return true;
            }
        }

        return false;
    }

    // Lone surrogates and the Unicode line separators break lines or encoders as surely as control characters.
    private static bool IsUnsafe(char c) => char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029';
}
