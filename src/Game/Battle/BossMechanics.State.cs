namespace Nightlens.Game.Battle;

/// <summary>Where the boss's attack attempt stands. One attempt runs at a time; the frame step starts the next one.</summary>
public enum BossAttempt
{
    /// <summary>No attempt under way; the last one made its move (or none was made yet), so a hit does not make it flinch.</summary>
    Ready,
    /// <summary>No attempt under way; the last one drew no move.</summary>
    Declined,
    /// <summary>An ordinary attempt waits its delay before the draw.</summary>
    Waiting,
    /// <summary>A move: running in until close enough to the fighter.</summary>
    Closing,
    /// <summary>The move's wind-up, in real time.</summary>
    WindingUp,
    /// <summary>The move's clip plays; its blows land at their clip times.</summary>
    Striking,
    /// <summary>The clip has ended; the move is over at the end of the next frame.</summary>
    Recovering,
    /// <summary>The move is over; the attempt ends at the end of the next frame.</summary>
    Finished,
}

/// <summary>Where a relocation stands (one at a time, in the list's order).</summary>
public enum BossRelocation
{
    None,
    /// <summary>Due: waits until no attempt and no hurt reaction are running. No new ordinary attempts, no shuffling.</summary>
    Pending,
    /// <summary>Running to the point.</summary>
    Running,
    /// <summary>At the point: the arrival attempt has begun.</summary>
    Arriving,
    /// <summary>Over; the next due relocation is looked for after the end of the next frame.</summary>
    Leaving,
}

public sealed partial class BossMechanics
{
    /// <summary>The attack attempt's step. Changed only by <see cref="Enter(BossAttempt)"/>.</summary>
    public BossAttempt Attempt { get; private set; }

    /// <summary>The relocation's step. Changed only by <see cref="Enter(BossRelocation)"/>.</summary>
    public BossRelocation Relocation { get; private set; }

    /// <summary>A hurt reaction is running: no shuffling, an attack under way goes on.</summary>
    public bool hurt { get; private set; }

    // The conditions as the boss's rules name them, read from the state.

    /// <summary>An attempt is under way, from its delay to the end of its move.</summary>
    public bool attemptAttack => Attempt >= BossAttempt.Waiting;

    /// <summary>A move is under way: closing in, the wind-up, the clip, until the attempt ends.</summary>
    public bool isAttacking => Attempt >= BossAttempt.Closing;

    /// <summary>The last move is over and no new attempt has begun its delay yet.</summary>
    public bool finishedAttacking => Attempt is BossAttempt.Ready or BossAttempt.Finished;

    /// <summary>A relocation is under way: waiting for the attempt, running, the arrival move begun.</summary>
    public bool isMovingToPoint => Relocation is BossRelocation.Pending or BossRelocation.Running or BossRelocation.Arriving;

    // The attempt moves Ready/Declined -> Waiting -> (Declined | Closing) and a given move Ready/Declined -> Closing;
    // a move Closing -> WindingUp? -> Striking -> Recovering -> Finished -> Ready. Switching the boss off is Ready.
    private void Enter(BossAttempt next) => Attempt = next;

    // None -> Pending -> Running -> Arriving -> (Pending for the next due one | Leaving) -> None.
    private void Enter(BossRelocation next) => Relocation = next;

    private void BeginHurt() => hurt = true;

    private void EndHurt() => hurt = false;

    // Switched off (by a cutscene, say) its sequences have stopped: back to the start, so that switched on again it
    // attacks, shuffles and relocates as before instead of waiting for ever. A relocation cut short is made again.
    private void ResetState()
    {
        Enter(BossAttempt.Ready);
        Enter(BossRelocation.None);
        EndHurt();
    }
}
