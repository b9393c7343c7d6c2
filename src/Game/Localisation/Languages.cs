namespace Nightlens.Game.Localisation;

/// <summary>The language numbers stored under "Language"; per-language text arrays are indexed by them.</summary>
public static class Languages
{
    public const int English = 0;
    public const int Spanish = 1;
    /// <summary>The joke language, offered once the end-of-demo screen has unlocked it.</summary>
    public const int Doge = 2;
    public const int French = 3;

    /// <summary>How many languages the game has texts for.</summary>
    public const int Count = 4;

    /// <summary>The value under "doge" that unlocks the joke language.</summary>
    public const int DogeUnlocked = 2;

    /// <summary>False for a stored number the game has no texts for (an old or edited store); those draw English.</summary>
    public static bool IsKnown(int language) => language is >= English and < Count;

    /// <summary>
    /// A stored "Language" outside the languages shipped (4, 99, an edited store) is clamped to them once at start,
    /// with one line, so no screen looks for translation files that do not exist. The host calls it with the
    /// other settings; a missing key stays missing (it marks the first start).
    /// </summary>
    public static void ClampStored(Engine.Core.World world)
    {
        var prefs = world.Prefs;
        if (!prefs.HasKey(Campaign.PrefKeys.Language))
            return;
        int stored = prefs.GetInt(Campaign.PrefKeys.Language);
        if (IsKnown(stored))
            return;
        int clamped = Math.Clamp(stored, English, Count - 1);
        world.Log.Warning(FormattableString.Invariant($"The stored \"Language\" {stored} is not a language of the game (0 to {Count - 1}); using {clamped}."));
        prefs.SetInt(Campaign.PrefKeys.Language, clamped);
    }
}
