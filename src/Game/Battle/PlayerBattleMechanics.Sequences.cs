using Nightlens.Engine.Core;

namespace Nightlens.Game.Battle;

public sealed partial class PlayerBattleMechanics
{
    /// <summary>One combo chain: each move's clip and sound, its blows at their waits, then the combo window.</summary>
    private sealed class AttackNowRoutine : Routine
    {
        private PlayerBattleMechanics _p = null!;
        private AttackMove _move = null!;
        private int _blow;

        public AttackNowRoutine For(PlayerBattleMechanics p)
        {
            _p = p;
            return this;
        }

        protected override bool Step()
        {
            var p = _p;
            while (true)
            {
                switch (At)
                {
                    case 0:
                        p.curAttack = 0;
                        p.isAttacking = true;
                        p.combo = false;
                        At = 1;
                        continue;
                    case 1:
                        if (!p.isAttacking || p.curAttack >= p.attacks.Count)
                        {
                            At = 9;
                            return Yield(Wait.EndOfFrame);
                        }
                        _move = p.attacks[p.curAttack];
                        p.BeginMove(_move);
                        _blow = 0;
                        At = 2;
                        continue;
                    case 2:
                        if (_move.hitTimes != null && _blow < _move.hitTimes.Length)
                        {
                            At = 3;
                            return Yield(Wait.Seconds(_move.hitTimes[_blow]));
                        }
                        At = 4;
                        return Yield(Wait.Seconds(_move.finishDelay));
                    case 3:
                        p.Blow(_move, first: _blow == 0);
                        _blow++;
                        At = 2;
                        continue;
                    case 4:
                        p.StartSequence(p._delayRuns.Rent().For(p, ComboWindow));
                        p.delay = true;
                        p.combo = false;
                        At = 5;
                        continue;
                    case 5:
                        if (p.delay)
                        {
                            if (p.World.Input.Actions.Held(GameActions.Attack))
                                p.combo = true;
                            return Yield(Wait.NextFrame);
                        }
                        if (p.combo && p.curAttack < p.attacks.Count - 1)
                        {
                            p.isAttacking = true;
                            p.curAttack++;
                        }
                        else
                        {
                            p.isAttacking = false;
                            p.curAttack = 0;
                        }
                        At = 1;
                        continue;
                    case 9:
                        p.isAttacking = false;
                        return false;
                    default:
                        return false;
                }
            }
        }
    }

    /// <summary>The combo window: open for a while of real time, whatever the game's time scale.</summary>
    private sealed class DelayTimeRoutine : Routine
    {
        private PlayerBattleMechanics _p = null!;
        private float _seconds;

        public DelayTimeRoutine For(PlayerBattleMechanics p, float delayTime)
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
                    _p.delay = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The hurt reaction; overlapping ones clear <see cref="hurt"/> when the earliest ends.</summary>
    private sealed class HurtRoutine : Routine
    {
        private PlayerBattleMechanics _p = null!;

        public HurtRoutine For(PlayerBattleMechanics p)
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
                    _p.hurt = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>One roll along the raw direction pressed, for as long as the roll clip plays.</summary>
    private sealed class RollingRoutine : Routine
    {
        private PlayerBattleMechanics _p = null!;

        public RollingRoutine For(PlayerBattleMechanics p)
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
                    var input = p.World.Input.Actions;
                    p.direction = p.Transform.Forward * input.Raw(GameActions.MoveY) +
                                  p.Transform.Right * input.Raw(GameActions.MoveX);
                    if (p.playerHealth != null)
                        p.playerHealth.stamina -= RollCost;
                    p.mc?.Play(RollClip);
                    At = 1;
                    goto case 1;
                }
                case 1:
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
