using System.Text.Json;

namespace Nightlens.Engine.Prefs;

internal enum PreferenceKind
{
    Int,
    Text,

    /// <summary>Something in the file we cannot use (or cannot trust); reads as missing, written back as it was.</summary>
    Kept,
}

/// <param name="RawJson">For <see cref="PreferenceKind.Kept"/>: the entry's JSON exactly as it stood in the file.</param>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, string Text, string RawJson, JsonValueKind RawKind)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, "", "", default);

    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, value, "", default);

    // The text, not the parsed element: re-serialising could fail (an escaped lone surrogate) or tidy away
    // what the player wrote.
    public static PreferenceValue Keep(JsonElement raw) => new(PreferenceKind.Kept, 0, "", raw.GetRawText(), raw.ValueKind);
}
