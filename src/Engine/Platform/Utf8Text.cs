using System.Buffers;
using System.Text;
using System.Text.Unicode;

namespace Nightlens.Engine.Platform;

/// <summary>Strict UTF-8 for files we read: a bad byte is found with its line instead of turning into a replacement character.</summary>
public static class Utf8Text
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes without a leading byte order mark.</summary>
    public static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    /// <summary>Decodes <paramref name="bytes"/> (a byte order mark dropped); false with the 1-based line of the first bad byte.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out string text, out int badLine)
    {
        bytes = WithoutMark(bytes);
        badLine = 0;
        if (Utf8.IsValid(bytes))
        {
            text = Strict.GetString(bytes);
            return true;
        }
        text = "";
        badLine = LineOf(bytes, FirstInvalid(bytes));
        return false;
    }

    /// <summary>The offset of the first byte that is not part of valid UTF-8 (the length when all are).</summary>
    public static int FirstInvalid(ReadOnlySpan<byte> text)
    {
        int offset = 0;
        while (offset < text.Length && Rune.DecodeFromUtf8(text[offset..], out _, out int used) == OperationStatus.Done)
            offset += used;
        return offset;
    }

    /// <summary>The 1-based line that holds <paramref name="offset"/>.</summary>
    public static int LineOf(ReadOnlySpan<byte> text, int offset) => text[..offset].Count((byte)'\n') + 1;
}
