/*
 * Computes and checks the 32-byte HMAC-SHA256 that ties a stored value to its key. Compute fills
 * one buffer with a fixed prefix, the counted key, a kind tag and the payload, then hashes it
 * under the secret; Verify recomputes that and compares. The layout is part of the stored format:
 * changing the prefix, tags or order makes MACs already written stop matching.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Nightlens.Engine.Prefs;

/// <summary>
/// HMAC-SHA256 over key, kind and value. Every part is length-prefixed so that no two different
/// entries ("ab" = "c" and "a" = "bc", or int 3 and text "3") can ever share an input.
/// </summary>
internal static class PreferenceSignature
{
    public const int KeySize = 32;
    public const int MacSize = 32;

    private const byte IntTag = 1;
    private const byte TextTag = 2;
    private static readonly byte[] Domain = "nightlens.prefs.v1\0"u8.ToArray();

    public static byte[] Compute(byte[] secret, string key, PreferenceValue value)
    {
        var input = new ArrayBufferWriter<byte>();
        input.Write(Domain);
        WriteCounted(input, Encoding.UTF8.GetBytes(key));
        // For key "ab" and int 3, the bytes after the prefix are 02 00 00 00, 61 62, 01, 03 00 00
        // 00.
        if (value.Kind == PreferenceKind.Int)
        {
            input.Write([IntTag]);
            BinaryPrimitives.WriteInt32LittleEndian(input.GetSpan(4), value.Int);
            // GetSpan only lends space; without Advance the next write would land on the same
            // bytes.
            input.Advance(4);
        }
        else if (value.Kind == PreferenceKind.Text)
        {
            input.Write([TextTag]);
            WriteCounted(input, Encoding.UTF8.GetBytes(value.Text));
        }
        else
        {
            throw new ArgumentException("Only integers and texts are signed.", nameof(value));
        }

        return HMACSHA256.HashData(secret, input.WrittenSpan);
    }

    /// <summary>
    /// FixedTimeEquals returns false when the lengths differ, so a short or empty mac fails without
    /// throwing.
    /// </summary>
    public static bool Verify(byte[] secret, string key, PreferenceValue value, ReadOnlySpan<byte> mac) =>
        CryptographicOperations.FixedTimeEquals(Compute(secret, key, value), mac);

    private static void WriteCounted(ArrayBufferWriter<byte> output, byte[] bytes)
    {
        BinaryPrimitives.WriteInt32LittleEndian(output.GetSpan(4), bytes.Length);
        output.Advance(4);
        output.Write(bytes);
    }
}
