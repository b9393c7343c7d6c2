namespace Nightlens.Game.Battle;

/// <summary>The messages by which the fighters and the arena hurt each other; always sent with no receiver required.</summary>
public static class BattleMessages
{
    /// <summary>The receiving fighter takes this much damage (an integer), after its own defence rules.</summary>
    public const string DoDamage = "DoDamage";
    /// <summary>A blow of the player's attack, of this strength (an integer), reaches the receiver.</summary>
    public const string DoPlayerDamage = "DoPlayerDamage";
}

/// <summary>How the battle's pieces find each other, and the input they read through the touch layer.</summary>
public static class BattleNames
{
    /// <summary>The fighter's name, looked up by hazard volumes.</summary>
    public const string PlayerName = "Player";
    public const string PlayerTag = "Player";
    public const string MonsterTag = "Monster";

    /// <summary>Held to attack (F; the pad's west button and right trigger).</summary>
    public const string AttackButton = "Attack";
    /// <summary>Held to block, and with a direction pressed while held, to roll (Q; the pad's left bumper and trigger).</summary>
    public const string BlockButton = "Block";
    /// <summary>Held to run (Left Shift; the pad's right bumper or a press of the left stick).</summary>
    public const string RunButton = "Run";
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
}
