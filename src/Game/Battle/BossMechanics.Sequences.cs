/*
 * Runs the boss's attacks, relocations and hurt reactions as state machines spread over frames:
 * each Step resumes at the case in At and continues, yields a wait, or returns false to end.
 * OnUpdate starts attack attempts and relocation checks, and TakeHit starts hurt reactions. An
 * attempt hands its move to a second sequence and polls finishedAttacking until that one sets it;
 * a relocation ends by starting an attempt with its arrival move. The sequences coordinate through
 * flags on the boss that also hold back OnUpdate, so a flag raised here must be lowered on every
 * way out; OnDisable resets them when sequences are cut off.
 */
using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

public sealed partial class BossMechanics
{
    /// <summary>One attack attempt: an ordinary one waits and draws its chance first; a given move goes at once.</summary>
    private sealed class AttackRoutine : Routine
    {
        private BossMechanics _b = null!;
        private AttackMove? _given;
        private AttackMove _move = null!;

        public AttackRoutine For(BossMechanics b, AttackMove? hasMove)
        {
            _b = b;
            _given = hasMove;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            while (true)
            {
                switch (At)
                {
                    case 0:
                        // Raised before the wait, so that OnUpdate starts no second attempt during
                        // it and a due relocation holds off until this one ends.
                        b.attemptAttack = true;
                        b.finishedAttacking = false;
                        if (_given == null)
                        {
                            At = 1;
                            return Yield(Wait.Seconds(b.delayBetweenAttacks));
                        }
                        At = 2;
                        continue;
                    case 1:
                        // Only a draw of 0 attacks: with attackChance 2 that is one attempt in
                        // two. Giving up lowers attemptAttack, so OnUpdate starts a new attempt,
                        // which waits the full delay again.
                        if (b.World.Random.Range(0, b.attackChance) != 0 || b.attacks.Count == 0)
                        {
                            b.attemptAttack = false;
                            b.isAttacking = false;
                            return false;
                        }
                        At = 2;
                        continue;
                    case 2:
                        b.Alert();
                        b.isAttacking = true;
                        _move = _given ?? b.attacks[b.World.Random.Range(0, b.attacks.Count)];
                        // Must be false before the move starts: the move sets it at its end, and
                        // case 3 takes a true value as the end of this move.
                        b.finishedAttacking = false;
                        b.StartSequence(b._moveRuns.Rent().For(b, _move));
                        At = 3;
                        continue;
                    case 3:
                        if (b.finishedAttacking)
                        {
                            b.attemptAttack = false;
                            b.isAttacking = false;
                            return false;
                        }
                        // Tracks the fighter for the whole move, wind-up included; without
                        // lookAtTarget the boss keeps the heading it had after closing in.
                        if (_move.lookAtTarget && b.target != null)
                            b.SmoothLookAt(b.FlatTarget());
                        return Yield(Wait.EndOfFrame);
                    default:
                        return false;
                }
            }
        }
    }

    /// <summary>Carrying out one move: close in, lunge, wind up, then the clip with its blows.</summary>
    private sealed class MoveRoutine : Routine
    {
        private BossMechanics _b = null!;
        private AttackMove _move = null!;
        /// <summary>
        /// Marks the blows already landed, by index in hitTimes. It is kept between runs and may be
        /// longer than the current move needs.
        /// </summary>
        private bool[] _done = new bool[4];

        public MoveRoutine For(BossMechanics b, AttackMove move)
        {
            _b = b;
            _move = move;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            var move = _move;
            while (true)
            {
                switch (At)
                {
                    case 0:
                        // Repeats each frame until the fighter is within minDistance; the fighter
                        // moving away prolongs the chase. Without a target the move is made on the
                        // spot.
                        if (b.target != null && Vector3.Distance(b.Transform.Position, b.target.Position) > move.minDistance)
                        {
                            b.SmoothLookAt(b.FlatTarget());
                            b.RunForward(b.runSpeed);
                            return Yield(Wait.EndOfFrame);
                        }
                        At = 1;
                        continue;
                    case 1:
                    {
                        // The lunge is a single push along the model's forward direction, not the
                        // root's: a joltAmount of 2 gives a force of 200.
                        if (b.mc != null)
                            b.Body()?.AddForce(b.mc.Transform.Forward * (move.joltAmount * HurtPush));
                        int blows = move.hitTimes?.Length ?? 0;
                        if (_done.Length < blows)
                            _done = new bool[blows];
                        // Marks left by an earlier run would suppress this move's blows.
                        Array.Clear(_done);
                        // Set before the possible yield, so that the wind-up resumes at the clip
                        // instead of lunging again.
                        At = 2;
                        if (move.delayBeforeAttack > 0f)
                        {
                            if (!string.IsNullOrEmpty(move.delayAnim))
                                b.mc?.CrossFade(move.delayAnim, BlendTime);
                            return Yield(Wait.RealSeconds(move.delayBeforeAttack));
                        }
                        continue;
                    }
                    case 2:
                        b.mc?.CrossFade(move.animName, BlendTime);
                        At = 3;
                        continue;
                    case 3:
                        // Blows land only while the clip plays, so one timed at or after the last
                        // clip time seen here never lands.
                        if (b.mc != null && b.mc.IsPlaying(move.animName))
                        {
                            b.Blows(move, _done, b.mc.CurrentClipTime);
                            return Yield(Wait.EndOfFrame);
                        }
                        At = 4;
                        return Yield(Wait.EndOfFrame);
                    case 4:
                        // Releases the attempt waiting in its case 3, which then lowers
                        // attemptAttack and isAttacking.
                        b.finishedAttacking = true;
                        b.mc?.CrossFade(IdleClip, BlendTime);
                        return false;
                    default:
                        return false;
                }
            }
        }
    }

    /// <summary>The relocations that the boss's health has come to, in list order, each with its arrival move.</summary>
    private sealed class CheckMoveToPointRoutine : Routine
    {
        private BossMechanics _b = null!;
        private int _index;
        private MoveToPoint _due = null!;

        public CheckMoveToPointRoutine For(BossMechanics b)
        {
            _b = b;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            while (true)
            {
                switch (At)
                {
                    case 0:
                        b.checkMoving = true;
                        _index = 0;
                        At = 1;
                        continue;
                    case 1:
                        // Assumes that nothing is due; the loop overrides this with 2 when it
                        // finds a relocation. The break leaves _index on that entry, and case 5
                        // steps past it.
                        At = 6;
                        for (; _index < b.movePoints.Count; _index++)
                        {
                            var p = b.movePoints[_index];
                            // The health must be strictly below the threshold: with healthRequired
                            // 100 the relocation is due at 99, not at 100.
                            if (p != null && b.bossHealth != null && p.healthRequired > b.bossHealth.health && !p.hasMovedTo)
                            {
                                _due = p;
                                // Stops new ordinary attempts and the shuffle from here on, while
                                // case 2 lets a running attempt and hurt reaction finish first.
                                b.isMovingToPoint = true;
                                At = 2;
                                break;
                            }
                        }
                        continue;
                    case 2:
                        if (b.attemptAttack || b.hurt)
                            return Yield(Wait.EndOfFrame);
                        At = 3;
                        continue;
                    case 3:
                        // A relocation without a point skips the run and makes its arrival move
                        // where the boss stands.
                        if (_due.point != null && Vector3.Distance(b.Transform.Position, _due.point.Position) > ArrivalDistance)
                        {
                            b.SmoothLookAt(_due.point.Position with { Y = b.Transform.Position.Y });
                            b.RunForward(b.runSpeed + RelocationExtraSpeed);
                            return Yield(Wait.EndOfFrame);
                        }
                        b.StartSequence(b._attackRuns.Rent().For(b, b.ArrivalMove(_due)));
                        At = 5;
                        return Yield(Wait.EndOfFrame);
                    case 5:
                        // Marked a frame after the arrival move is started, not when it ends. A
                        // run cut short before this stays unmarked and is made again.
                        _due.hasMovedTo = true;
                        _index++;
                        At = 1;
                        continue;
                    case 6:
                        b.isMovingToPoint = false;
                        At = 7;
                        return Yield(Wait.EndOfFrame);
                    case 7:
                        // Lowered a frame after isMovingToPoint; OnUpdate starts the next check
                        // only once both are false.
                        b.checkMoving = false;
                        return false;
                    default:
                        return false;
                }
            }
        }
    }

    /// <summary>The hurt reaction: a flinch and a push unless a move is being made; no shuffling meanwhile.</summary>
    private sealed class HurtRoutine : Routine
    {
        private BossMechanics _b = null!;

        public HurtRoutine For(BossMechanics b)
        {
            _b = b;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            switch (At)
            {
                case 0:
                    b.hurt = true;
                    // finishedAttacking stays true from the end of a move until the next attempt
                    // begins, so a hit in that gap brings no flinch or push either.
                    if (!b.isAttacking && !b.finishedAttacking)
                    {
                        b.mc?.CrossFade(HurtClip, BlendTime);
                        b.Body()?.AddForce(-b.Transform.Forward * HurtPush);
                    }
                    At = 1;
                    return Yield(Wait.Seconds(HurtSeconds));
                case 1:
                    b.hurt = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The arrival move of a relocation; none makes the attempt an ordinary one.</summary>
    private AttackMove? ArrivalMove(MoveToPoint p)
    {
        // With three attacks, 2 picks the last one, while -1 and 3 both fall back to
        // customAttackMove, which may be null.
        if (p.attackMove < 0)
            return p.customAttackMove;
        return p.attackMove < attacks.Count ? attacks[p.attackMove] : p.customAttackMove;
    }

    // Each blow once, in order, when the clip has passed its time: the effect, the hit if the fighter is near
    // and in front, the sound, and a warning between the blows of a longer move.
    private void Blows(AttackMove move, bool[] done, float clipTime)
    {
        var times = move.hitTimes;
        if (times == null)
            return;
        var root = Transform;
        for (int i = 0; i < times.Length; i++)
        {
            // With hitTimes 0.4 and 0.9, a clip time of 0.5 lands the first blow and 0.95 the
            // second; a long frame that passes both lands both in one call.
            if (done[i] || !(times[i] < clipTime))
                continue;
            if (move.spawnObj != null)
            {
                var at = move.spawnPos ?? root;
                World.Scenes.Instantiate(move.spawnObj, at.Position, at.Rotation, move.setParent ? root : null);
            }
            // Tested once, at the moment of the blow: a fighter who comes into reach later is not
            // hit by it. Facing is judged by the root, not the model.
            if (target != null && Vector3.Distance(target.Position, root.Position) <= move.hitDistance && IsLookingAtObject(root, target))
                target.GameObject.SendMessage(BattleMessages.DoDamage, move.damage, requireReceiver: false);
            if (move.audioClip != null && Voice() is { } voice)
            {
                voice.Clip = move.audioClip;
                voice.Play();
            }
            // Marked whether or not the fighter was hit, or the effect and sound would repeat
            // every frame until the clip ends.
            done[i] = true;
            if (times.Length >= 2 && i < times.Length - 1)
                Alert();
        }
    }
}
