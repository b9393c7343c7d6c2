using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Battle;

namespace Nightlens.Game.Walkthrough;

/// <summary>
/// How a fighting bot plays: how long it takes to react to the Keeper's wind-up once it shows, and how often it
/// does not notice one at all (a first-time player's), with the seed its own draws come from. <see cref="Alert"/>
/// is the walkthrough's own fighter: it sees every attack as it begins.
/// </summary>
public sealed record FighterHabits(float ReactionSeconds, float MissRate, int Seed)
{
    public static readonly FighterHabits Alert = new(0f, 0f, 1);

    /// <summary>Reacts to the attack under way from its very start (the Keeper running in), not from its wind-up.</summary>
    public bool SeesTheRunUp => ReactionSeconds <= 0f && MissRate <= 0f;

    /// <summary>
    /// One of a population of first-time players: a reaction between a quarter and half a second after a wind-up
    /// shows, and one wind-up in six to one in three not seen in time, drawn from <paramref name="seed"/>.
    /// </summary>
    public static FighterHabits FirstTime(int seed)
    {
        var random = new Random(seed * 7919 + 17);
        return new FighterHabits(0.25f + 0.25f * (float)random.NextDouble(), 1f / 6f + (1f / 3f - 1f / 6f) * (float)random.NextDouble(), seed);
    }
}

/// <summary>
/// Fights the Keeper through the fighter's own controls, a frame at a time, as its <see cref="FighterHabits"/> say: out
/// of a live puddle first; when it has seen an attack coming (its reaction after the wind-up shows, unless that one
/// went unseen) it blocks while stamina lasts, else backs off out of reach; otherwise it closes in and chains blows
/// (the pad's west button, as a pad player would). While the Keeper runs to another place it follows at a distance.
/// </summary>
internal sealed class FighterBot(BotHands hands, FighterHabits habits)
{
    private readonly Random _random = new(habits.Seed);
    private BossAttempt _lastAttempt = BossAttempt.Ready;
    private double _tellSince = double.NaN;
    private bool _unseen;

    public FighterHabits Habits => habits;

    /// <summary>Wind-ups seen in time, and those that went unseen.</summary>
    public int Seen { get; private set; }
    public int Unseen { get; private set; }

    public void Frame(World world, PlayerBattleMechanics fighter, BossMechanics boss, BattleHealth health, List<Vector3> hazards)
    {
        double now = world.Clock.Time;
        Watch(boss, now);
        var me = fighter.Transform.Position;
        var it = boss.Transform.Position;
        float d = Router.Flat(it - me);
        foreach (var h in hazards)
        {
            var away = me - h;
            if (Router.Flat(away) > 1.7f)
                continue;
            hands.Hold(Vector3.Dot(away, fighter.Transform.Right) > 0f ? Key.D : Key.A);
            if (Vector3.Dot(away, fighter.Transform.Forward) < 0f)
                hands.Hold(Key.S);
            return;
        }
        if (boss.isMovingToPoint)
        {
            // It is running to another place to strike there: follow at a distance.
            if (d > 5f) hands.Hold(Key.W);
            return;
        }
        if (Defending(boss, now) && d < 6f)
        {
            if (health.stamina > 20f)
            {
                hands.Hold(Key.Q);
            }
            else if (d < 4.5f)
            {
                hands.Hold(Key.S);
                hands.Hold(Key.LeftShift);
            }
            return;
        }
        if (d > 1.9f)
        {
            hands.Hold(Key.W);
            if (d > 6f)
                hands.Hold(Key.LeftShift);
            return;
        }
        hands.HoldButton(GamepadButton.West);
    }

    // The tell of an attack: its wind-up, or its clip when it has none; a new attack draws whether it goes unseen.
    private void Watch(BossMechanics boss, double now)
    {
        var attempt = boss.Attempt;
        bool tell = attempt is BossAttempt.WindingUp or BossAttempt.Striking;
        bool wasTell = _lastAttempt is BossAttempt.WindingUp or BossAttempt.Striking;
        if (tell && !wasTell)
        {
            _tellSince = now;
            _unseen = _random.NextDouble() < habits.MissRate;
            if (_unseen) Unseen++; else Seen++;
        }
        else if (!boss.isAttacking)
        {
            _tellSince = double.NaN;
        }
        _lastAttempt = attempt;
    }

    private bool Defending(BossMechanics boss, double now)
    {
        if (!boss.isAttacking)
            return false;
        if (habits.SeesTheRunUp)
            return true;
        return !double.IsNaN(_tellSince) && !_unseen && now - _tellSince >= habits.ReactionSeconds;
    }
}
