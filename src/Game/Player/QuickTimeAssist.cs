using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>
/// The "Quick-time prompts" assist, stored under "QuickTimePrompts": how much time and skill a prompt asks for.
/// </summary>
public enum QuickTimeAssist
{
    /// <summary>As designed: a push while the prompt is up answers it; the window is the clip's.</summary>
    Normal = 0,
    /// <summary>The window lasts twice as long: the clip that times it plays at half speed while the prompt is up.</summary>
    Longer = 1,
    /// <summary>The prompt stays up until the direction is held: the clip waits at the window's end, and a direction already held answers at once.</summary>
    Hold = 2,
    /// <summary>The prompt is answered for the player, a moment after it shows (it is still shown and heard).</summary>
    Automatic = 3,
}

public static class QuickTimeAssists
{
    /// <summary>How long an automatic answer waits, so the prompt is seen before it turns green.</summary>
    public const float AutomaticSeconds = 0.15f;

    /// <summary>The assist in force.</summary>
    public static QuickTimeAssist For(World world) => (QuickTimeAssist)Settings.PlayerSettings.QuickTimePrompts.Read(world);
}
