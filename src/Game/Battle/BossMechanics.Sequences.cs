using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

public sealed partial class BossMechanics
{
    /// <summary>
    /// One attack attempt: an ordinary one waits its delay and draws its chance first; a given move goes at once.
    /// While the move runs (in <see cref="MoveRun"/>) it keeps facing the fighter if the move says so, and ends
    /// at the end of the frame after the move is over.
    /// </summary>
    private sealed class AttackRun : PooledSequence
    {
        private BossMechanics _b = null!;
        private BossMove? _given;
        private BossMove _move = null!;

        public AttackRun For(BossMechanics b, BossMove? hasMove)
        {
            _b = b;
            _given = hasMove;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            switch (At)
            {
                case 0:
                    if (_given == null)
                    {
                        b.Enter(BossAttempt.Waiting);
                        At = 1;
                        return Yield(Wait.Seconds(b.delayBetweenAttacks));
                    }
                    goto case 2;
                case 1:
                    if (b.World.Random.Range(0, b.attackChance) != 0 || b.attacks.Count == 0)
                    {
                        b.Enter(BossAttempt.Declined);
                        return false;
                    }
                    goto case 2;
                case 2:
                    b.Alert();
                    _move = _given ?? b.attacks[b.World.Random.Range(0, b.attacks.Count)];
                    b.Enter(BossAttempt.Closing);
                    b.StartSequence(b._moveRuns.Rent().For(b, _move));
                    At = 3;
                    goto case 3;
                case 3:
                    if (b.Attempt == BossAttempt.Finished)
                    {
                        b.Enter(BossAttempt.Ready);
                        return false;
                    }
                    if (_move.lookAtTarget && b.target != null)
                        b.SmoothLookAt(b.FlatTarget());
                    return Yield(Wait.EndOfFrame);
                default:
                    return false;
            }
        }
    }

    /// <summary>Carrying out one move, step by step of <see cref="Attempt"/>: close in, lunge, wind up, then the clip with its blows.</summary>
    private sealed class MoveRun : PooledSequence
    {
        private BossMechanics _b = null!;
        private BossMove _move = null!;
        /// <summary>
        /// Marks the blows already landed, by index in hitTimes. It is kept between runs and may be
        /// longer than the current move needs.
        /// </summary>
        private bool[] _done = new bool[4];

        private double _closingSince;

        public MoveRun For(BossMechanics b, BossMove move)
        {
            _b = b;
            _move = move;
            _closingSince = b.World.Clock.Time;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            var move = _move;
            switch (b.Attempt)
            {
                case BossAttempt.Closing:
                    // Something in the way (a prop, the fighter pinned behind it) would keep it running on the spot
                    // for ever, the fight stopped: after a while it strikes from where it stands.
                    if (b.target != null && Vector3.Distance(b.Transform.Position, b.target.Position) > move.minDistance &&
                        b.World.Clock.Time - _closingSince < MostClosingSeconds)
                    {
                        b.SmoothLookAt(b.FlatTarget());
                        b.RunForward(b.runSpeed);
                        return Yield(Wait.EndOfFrame);
                    }
                    Lunge();
                    if (move.delayBeforeAttack > 0f)
                    {
                        if (!string.IsNullOrEmpty(move.delayAnim))
                            b.mc?.CrossFade(move.delayAnim, BlendTime);
                        b.Enter(BossAttempt.WindingUp);
                        return Yield(Wait.RealSeconds(b.WindUpSeconds(move)));
                    }
                    goto case BossAttempt.WindingUp;
                case BossAttempt.WindingUp:
                    b.mc?.CrossFade(move.animName, BlendTime);
                    b.Enter(BossAttempt.Striking);
                    goto case BossAttempt.Striking;
                case BossAttempt.Striking:
                    if (b.mc != null && b.mc.IsPlaying(move.animName))
                        b.Blows(move, _done, b.mc.CurrentClipTime);
                    else
                        b.Enter(BossAttempt.Recovering);
                    return Yield(Wait.EndOfFrame);
                case BossAttempt.Recovering:
                    b.Enter(BossAttempt.Finished);
                    b.mc?.CrossFade(IdleClip, BlendTime);
                    return false;
                default:
                    return false;
            }
        }

        private void Lunge()
        {
            var b = _b;
            if (b.mc != null)
                b.Body()?.AddForce(b.mc.Transform.Forward * (_move.joltAmount * HurtPush));
            int blows = _move.hitTimes?.Length ?? 0;
            if (_done.Length < blows)
                _done = new bool[blows];
            Array.Clear(_done);
        }
    }

    /// <summary>
    /// One due relocation after another, step by step of <see cref="Relocation"/>: wait for the running attempt (and
    /// a hurt reaction), run to the point, make the arrival move, then the next one that has come due in list order.
    /// </summary>
    private sealed class RelocationRun : PooledSequence
    {
        private BossMechanics _b = null!;
        private int _index;

        public RelocationRun For(BossMechanics b, int index)
        {
            _b = b;
            _index = index;
            return this;
        }

        protected override bool Step()
        {
            var b = _b;
            var due = b.movePoints[_index];
            switch (b.Relocation)
            {
                case BossRelocation.None:
                    b.Enter(BossRelocation.Pending);
                    goto case BossRelocation.Pending;
                case BossRelocation.Pending:
                    if (b.attemptAttack || b.hurt)
                        return Yield(Wait.EndOfFrame);
                    b.Enter(BossRelocation.Running);
                    goto case BossRelocation.Running;
                case BossRelocation.Running:
                    if (due.point != null && Vector3.Distance(b.Transform.Position, due.point.Position) > ArrivalDistance)
                    {
                        b.SmoothLookAt(due.point.Position with { Y = b.Transform.Position.Y });
                        b.RunForward(b.runSpeed + RelocationExtraSpeed);
                        return Yield(Wait.EndOfFrame);
                    }
                    b.StartSequence(b._attackRuns.Rent().For(b, b.ArrivalMove(due)));
                    b.Enter(BossRelocation.Arriving);
                    return Yield(Wait.EndOfFrame);
                case BossRelocation.Arriving:
                    due.hasMovedTo = true;
                    if (b.DueRelocation(_index + 1) is { } next)
                    {
                        _index = next;
                        b.Enter(BossRelocation.Pending);
                        return Step();
                    }
                    b.Enter(BossRelocation.Leaving);
                    return Yield(Wait.EndOfFrame);
                case BossRelocation.Leaving:
                    b.Enter(BossRelocation.None);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The hurt reaction: a flinch and a push unless a move is being made; no shuffling meanwhile.</summary>
    private sealed class HurtRun : PooledSequence
    {
        private BossMechanics _b = null!;

        public HurtRun For(BossMechanics b)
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
                    b.BeginHurt();
                    if (b.Attempt is BossAttempt.Declined or BossAttempt.Waiting)
                    {
                        b.mc?.CrossFade(HurtClip, BlendTime);
                        b.Body()?.AddForce(-b.Transform.Forward * HurtPush);
                    }
                    At = 1;
                    return Yield(Wait.Seconds(HurtSeconds));
                case 1:
                    b.EndHurt();
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The first relocation from <paramref name="from"/> on, in list order, that the boss's health has come to and that was not made yet.</summary>
    private int? DueRelocation(int from)
    {
        if (bossHealth == null)
            return null;
        for (int i = from; i < movePoints.Count; i++)
        {
            var p = movePoints[i];
            if (p != null && bossHealth.Below(p.healthRequired) && !p.hasMovedTo)
                return i;
        }
        return null;
    }

    /// <summary>The arrival move of a relocation; none makes the attempt an ordinary one.</summary>
    private BossMove? ArrivalMove(MoveToPoint p)
    {
        if (p.attackMove < 0)
            return p.customAttackMove;
        return p.attackMove < attacks.Count ? attacks[p.attackMove] : p.customAttackMove;
    }

    // Each blow once, in order, when the clip has passed its time: the effect, the hit if the fighter is near
    // and in front, the sound, and a warning between the blows of a longer move.
    private void Blows(BossMove move, bool[] done, float clipTime)
    {
        var times = move.hitTimes;
        if (times == null)
            return;
        var root = Transform;
        for (int i = 0; i < times.Length; i++)
        {
            if (done[i] || !(times[i] < clipTime))
                continue;
            if (move.spawnObj != null)
            {
                var at = move.spawnPos ?? root;
                World.Scenes.Instantiate(move.spawnObj, at.Position, at.Rotation, move.setParent ? root : null);
            }
            bool reaches = target != null && Vector3.Distance(target.Position, root.Position) <= move.hitDistance && IsLookingAtObject(root, target);
            if (reaches)
                target!.GameObject.SendMessage(BattleMessages.DoDamage, move.damage, requireReceiver: false);
            Struck(move, reaches);
            if (move.audioClip != null && Voice() is { } voice)
            {
                voice.Clip = move.audioClip;
                voice.Play();
            }
            done[i] = true;
            if (times.Length >= 2 && i < times.Length - 1)
                Alert();
        }
    }
}
