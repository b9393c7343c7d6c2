/*
 * Runs the fighter's timed actions as pooled sequences: the attack chain, its combo window, the
 * hurt reaction and the roll. The frame step rents the chain and the roll, DoDamage rents the hurt
 * reaction, and the chain rents the timer of its own window. A rented run is bound with For before
 * it starts; Step then resumes at the case held in At and either yields a wait or returns false to
 * finish. The runs steer the rest of the fighter through shared flags such as Chain, hurt and
 * isRolling, which the frame step reads to decide what is allowed.
 */
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

public sealed partial class PlayerBattleMechanics
{
    /// <summary>
    /// One combo chain, step by step of <see cref="Chain"/>: each move's clip and sound, its blows at their waits, its
    /// finish delay, then the combo window, which goes on to the next move when Attack was held in it.
    /// </summary>
    private sealed class AttackNowRun : PooledSequence
    {
        /// <summary>
        /// Resume points kept in At; 0 is the start, so none of these may be 0.
        /// </summary>
        private const int NextMove = 1, NextBlow = 2, Blow = 3, Window = 4, Over = 5;

        private PlayerBattleMechanics _p = null!;
        private FighterMove _move = null!;
        private int _blow;

        /// <summary>
        /// A pooled run can still hold values from its last use, so the fighter is bound on every
        /// rental; case 0 and NextMove set the rest.
        /// </summary>
        public AttackNowRun For(PlayerBattleMechanics p)
        {
            _p = p;
            return this;
        }

        protected override bool Step()
        {
            var p = _p;
            // A continue enters the next state within the same step; only a Yield lets time pass.
            while (true)
            {
                switch (At)
                {
                    case 0:
                        p.curAttack = 0;
                        p.combo = false;
                        p.Enter(FighterChain.Striking);
                        At = NextMove;
                        continue;
                    case NextMove:
                        if (!p.isAttacking || p.curAttack >= p.attacks.Count)
                        {
                            At = Over;
                            return Yield(Wait.EndOfFrame);
                        }
                        p.Enter(FighterChain.Striking);
                        _move = p.attacks[p.curAttack];
                        p.BeginMove(_move);
                        _blow = 0;
                        At = NextBlow;
                        continue;
                    case NextBlow:
                        if (_blow < _move.Blows)
                        {
                            At = Blow;
                            // Waits add up, since each starts at the blow before: hit times of 0.2
                            // and 0.3 land blows about 0.2 s and 0.5 s into the move.
                            return Yield(Wait.Seconds(_move.hitTimes[_blow]));
                        }
                        p.Enter(FighterChain.Finishing);
                        At = Window;
                        return Yield(Wait.Seconds(_move.finishDelay));
                    case Blow:
                        // The first-blow test must come before the increment, as only the first
                        // blow lunges.
                        p.Blow(_move, first: _blow == 0);
                        _blow++;
                        At = NextBlow;
                        continue;
                    case Window:
                        // Chain is still Finishing on the first pass, so the window opens once;
                        // later passes find it in Window and only poll.
                        if (p.Chain != FighterChain.Window)
                        {
                            p.StartSequence(p._delayRuns.Rent().For(p, ComboWindow));
                            // Set here as well as by the timer, so the test just below finds the
                            // window open in this same pass.
                            p.delay = true;
                            p.combo = false;
                            p.Enter(FighterChain.Window);
                        }
                        if (p.delay)
                        {
                            // One frame of holding is enough: releasing Attack later in the window
                            // does not clear combo.
                            if (p.World.Input.Actions.Held(GameActions.Attack))
                                p.combo = true;
                            return Yield(Wait.NextFrame);
                        }
                        // With three moves, indices 0 and 1 can go on but 2 < 2 fails, so the
                        // chain ends after the last move even with Attack held.
                        if (p.combo && p.curAttack < p.attacks.Count - 1)
                        {
                            p.curAttack++;
                        }
                        else
                        {
                            // Clearing Chain makes isAttacking false, which is what sends NextMove
                            // to Over instead of replaying move 0.
                            p.Enter(FighterChain.None);
                            p.curAttack = 0;
                        }
                        At = NextMove;
                        continue;
                    case Over:
                        p.Enter(FighterChain.None);
                        return false;
                    default:
                        return false;
                }
            }
        }
    }

    /// <summary>The combo window: open for a while of real time, whatever the game's time scale.</summary>
    private sealed class DelayTimeRun : PooledSequence
    {
        private PlayerBattleMechanics _p = null!;
        private float _seconds;

        public DelayTimeRun For(PlayerBattleMechanics p, float delayTime)
        {
            _p = p;
            _seconds = delayTime;
            return this;
        }

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    _p.delay = true;
                    At = 1;
                    return Yield(Wait.RealSeconds(_seconds));
                case 1:
                    // The polling chain sees this on its next pass and then picks the next move or
                    // the end.
                    _p.delay = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The hurt reaction; overlapping ones clear <see cref="hurt"/> when the earliest ends.</summary>
    private sealed class HurtRun : PooledSequence
    {
        private PlayerBattleMechanics _p = null!;

        public HurtRun For(PlayerBattleMechanics p)
        {
            _p = p;
            return this;
        }

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    _p.hurt = true;
                    _p.mc?.Play(HurtClip);
                    At = 1;
                    return Yield(Wait.Seconds(HurtSeconds));
                case 1:
                    // With hits at 0 s and 0.3 s, the first run clears the flag at 0.5 s, although
                    // the second lasts until 0.8 s.
                    _p.hurt = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>One roll along the raw direction pressed, for as long as the roll clip plays.</summary>
    private sealed class RollingRun : PooledSequence
    {
        private PlayerBattleMechanics _p = null!;

        public RollingRun For(PlayerBattleMechanics p)
        {
            _p = p;
            return this;
        }

        protected override bool Step()
        {
            var p = _p;
            switch (At)
            {
                case 0:
                {
                    p.isRolling = true;
                    p.RolledFrom = p.Transform.Position;
                    var input = p.World.Input.Actions;
                    // Set once per roll: Walk leaves direction alone while isRolling is true, so
                    // later input cannot bend the roll.
                    p.direction = p.Transform.Forward * input.Raw(GameActions.MoveY) +
                                  p.Transform.Right * input.Raw(GameActions.MoveX);
                    // RollOn asks for only 10 stamina while the roll costs 15, so starting at 10
                    // leaves -5.
                    if (p.playerHealth != null)
                        p.playerHealth.stamina -= RollCost;
                    p.mc?.Play(RollClip);
                    At = 1;
                    // The clip has to be started before this jump, because case 1 ends the roll as
                    // soon as it is not playing.
                    goto case 1;
                }
                case 1:
                    // Refreshed on every pass, so the last value written is the time the roll
                    // ended.
                    p.LastRolled = p.World.Clock.Time;
                    if (p.mc != null && p.mc.IsPlaying(RollClip))
                        return Yield(Wait.EndOfFrame);
                    p.isRolling = false;
                    return false;
                default:
                    return false;
            }
        }
    }
}
