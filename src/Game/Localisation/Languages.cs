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
}
