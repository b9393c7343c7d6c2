namespace Nightlens.Game.Battle;

/// <summary>The messages by which the fighters and the arena hurt each other; always sent with no receiver required.</summary>
public static class BattleMessages
{
    /// <summary>The receiving fighter takes this much damage (an integer), after its own defence rules.</summary>
    public const string DoDamage = "DoDamage";
    /// <summary>A blow of the player's attack, of this strength (an integer), reaches the receiver.</summary>
    public const string DoPlayerDamage = "DoPlayerDamage";
}

/// <summary>How the battle's pieces find each other.</summary>
public static class BattleNames
{
    /// <summary>The fighter's name, looked up by hazard volumes.</summary>
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";
    public const string MonsterTag = "Monster";
}
