namespace Nightlens.Game.Battle;

/// <summary>Where the fighter's attack chain stands.</summary>
public enum FighterChain
{
    None,
    /// <summary>A move plays; its blows land at their waits.</summary>
    Striking,
    /// <summary>The move's last blow has landed; its finish delay runs.</summary>
    Finishing,
    /// <summary>The combo window: Attack held now goes on to the next move.</summary>
    Window,
}

/// <summary>How fast the fighter goes this frame, chosen before it moves.</summary>
public enum FighterGait
{
    Walk,
    /// <summary>Run held with stamina left.</summary>
    Run,
    /// <summary>Slowed by an attack chain.</summary>
    Attacking,
}

public sealed partial class PlayerBattleMechanics
{
    /// <summary>The attack chain's step. Changed only by <see cref="Enter(FighterChain)"/>.</summary>
    public FighterChain Chain { get; private set; }

    /// <summary>This frame's gait, chosen at the start of the frame step.</summary>
    public FighterGait Gait { get; private set; }

    /// <summary>The block is up this frame (decided anew every frame).</summary>
    public bool isBlocking { get; private set; }

    /// <summary>A roll is running, for as long as its clip plays.</summary>
    public bool isRolling { get; private set; }

    /// <summary>A hurt reaction is running: no walking, no block; the chain goes on.</summary>
    public bool hurt { get; private set; }

    /// <summary>The combo window is open (0.3 s of real time).</summary>
    public bool delay { get; private set; }

    /// <summary>Attack was held during the current combo window.</summary>
    public bool combo { get; private set; }

    /// <summary>Index in <see cref="attacks"/> of the move being played.</summary>
    public int curAttack { get; private set; }

    // The conditions as the fighter's rules name them, read from the state.

    /// <summary>An attack chain is running, from its first move until its window closes without a combo.</summary>
    public bool isAttacking => Chain != FighterChain.None;

    /// <summary>The speed of this frame's gait.</summary>
    public float speed => Gait switch
    {
        FighterGait.Attacking => AttackingSpeed,
        FighterGait.Run => runSpeed,
        _ => walkSpeed,
    };

    /// <summary>Neither attacking, blocking, hurt nor rolling: free to start a chain and to show its gait.</summary>
    private bool IsFree => !isAttacking && !isBlocking && !hurt && !isRolling;

    // None -> Striking -> Finishing -> Window -> (Striking for the next move | None).
    private void Enter(FighterChain next) => Chain = next;

    private void ResetState()
    {
        Enter(FighterChain.None);
        hurt = false;
        isBlocking = false;
        isRolling = false;
    }
}
