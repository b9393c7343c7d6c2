/*
 * Measures how readable the fight is, in the arena that Shipped.KeeperArena sets up for a given
 * difficulty. The first test listens to the boss's BlowStruck event and polls its Attempt state
 * each frame, pairing every wind-up with the first blow that follows. The other two call DoDamage
 * directly, which hurts the object it is called on, and then read the flash, the health chip or
 * the word shown to the player. Health and stamina are topped up inside the long loops so that the
 * fight outlasts the measurement.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.Battle;
using Nightlens.Game.Campaign;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Settings;

namespace Nightlens.Game.Tests.Content;

/// <summary>The Keeper read and answered, in the shipped arena: its wind-ups come in time, its hits show, the fighter's defence says whether it worked.</summary>
public class KeeperTellsTests
{
    /// <summary>
    /// Also the resolution of the measured warnings, about 0.033 s, and the basis of the loop
    /// limits below, where 30 passes make one second.
    /// </summary>
    private const float Frame = 1f / 30f;

    private static T Get<T>(HeadlessHost host, string path) where T : class =>
        Shipped.At(host, path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");


    /// <summary>The shortest time from a wind-up's start to its first blow, at least (a player reacts in about a quarter of a second).</summary>
    public static TheoryData<DifficultyLevel, float> Warnings => new()
    {
        { DifficultyLevel.Story, 1.1f },
        { DifficultyLevel.Normal, 0.8f },
        { DifficultyLevel.Hard, 0.65f },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Every_blow_comes_after_a_wind_up_that_is_heard_and_seen_long_enough_before_it(DifficultyLevel level, float least)
    {
        using var host = Shipped.KeeperArena(level);
        var boss = Get<BossMechanics>(host, "Battle/Boss");
        var tells = Get<KeeperTells>(host, "Battle/Boss");
        var stats = Get<BattleHealth>(host, "Battle/Player");
        // NaN means that no wind-up is waiting for its blow. It has to be tested with IsNaN, since
        // NaN never equals itself.
        double windUpAt = double.NaN;
        var warned = new List<double>();
        int blows = 0;
        float burnAtBlow = 1f;
        // Clearing windUpAt after the first blow makes a combo count once: a wind-up followed by
        // three blows adds 3 to blows but a single entry to warned.
        boss.BlowStruck += (move, landed) =>
        {
            blows++;
            if (!double.IsNaN(windUpAt))
                warned.Add(host.World.Clock.Time - windUpAt);
            burnAtBlow = Math.Min(burnAtBlow, tells.Burn);
            windUpAt = double.NaN;
        };
        var last = boss.Attempt;
        int windUps = 0;
        // The fighter stands in reach and lets everything land (its health kept up), so every move is seen through.
        for (int i = 0; i < 90 * 30 && blows < 14; i++)
        {
            stats.health = 100;
            host.Step(Frame);
            // Counts only the change into WindingUp, since the state lasts for many frames.
            if (boss.Attempt == BossAttempt.WindingUp && last != BossAttempt.WindingUp)
            {
                windUps++;
                windUpAt = host.World.Clock.Time;
            }
            last = boss.Attempt;
        }
        Assert.True(blows >= 8, $"only {blows} blows in 90 s");
        // A multi-blow move warns once, before its first; every move that struck was wound up and heard.
        Assert.Equal(windUps, tells.WindUps);
        // Equal counts mean that each wind-up led to a blow; a blow without warning adds nothing
        // to the list.
        Assert.Equal(windUps, warned.Count);
        Assert.All(warned, w => Assert.True(w >= least, $"a blow {w:0.00} s after its wind-up began"));
        Assert.True(burnAtBlow > 0.9f, $"the wind-up's burn was only {burnAtBlow:0.00} at a blow");
    }

    [Fact]
    public void A_blow_that_lands_flashes_sounds_and_leaves_a_chip_on_the_bar_that_runs_down()
    {
        using var host = Shipped.KeeperArena(DifficultyLevel.Normal);
        var boss = Get<BossMechanics>(host, "Battle/Boss");
        var stats = Get<BattleHealth>(host, "Battle/Boss");
        var tells = Get<KeeperTells>(host, "Battle/Boss");
        var chip = Get<HealthChip>(host, "Battle/HUD/Boss/Health Frame/Chip");
        host.Step(Frame);
        // Hurts the boss itself. With the full health of 650 that KeeperRoadTests reads, 130 is a
        // fifth, which would leave the bar at 0.8, under the 0.9 checked below.
        boss.DoDamage(130);
        host.Step(Frame);
        Assert.Equal(1, tells.Hits);
        Assert.True(tells.Flash > 0.5f);
        Assert.Equal(1f, chip.Shown, 3);
        Assert.True(stats.barWidth < 0.9f);
        host.RunSeconds(0.3, Frame);
        Assert.Equal(0f, tells.Flash);
        // The chip still stands at the old health after 0.3 s, when the flash is already over;
        // only within the next second does it run down to the bar.
        Assert.Equal(1f, chip.Shown, 3);
        host.RunSeconds(1, Frame);
        Assert.Equal(stats.barWidth, chip.Shown, 3);
    }

    [Fact]
    public void The_fighter_hears_and_reads_whether_a_block_held_or_broke_and_whether_a_roll_slipped_the_blow()
    {
        using var host = Shipped.KeeperArena(DifficultyLevel.Normal);
        var boss = Get<BossMechanics>(host, "Battle/Boss");
        var fighter = Get<PlayerBattleMechanics>(host, "Battle/Player");
        var stats = Get<BattleHealth>(host, "Battle/Player");
        var feedback = Get<BattleFeedback>(host, "Battle/HUD/Feedback");

        // Blocking with stamina to spare holds; with too little it breaks.
        host.Input.Hold(Key.Q);
        // Gives the guard time to come up before the first blow.
        host.RunSeconds(0.3, Frame);
        fighter.DoDamage(20);
        Assert.Equal(BattleFeedback.Word.Blocked, feedback.Shown);
        // Set by hand so that the second, equal blow differs from the first only in the stamina
        // left to meet it.
        stats.stamina = 5f;
        fighter.DoDamage(20);
        Assert.Equal(BattleFeedback.Word.GuardBroken, feedback.Shown);
        host.Input.Release(Key.Q);
        Assert.Equal((1, 1), (feedback.Blocks, feedback.Breaks));
        host.RunSeconds(2, Frame);
        Assert.Equal(BattleFeedback.Word.None, feedback.Shown);

        // Rolling back out of reach as each wind-up shows: the blows that miss say so.
        var seen = new List<string>();
        // Collects text for the failure message only; nothing is asserted on it.
        boss.BlowStruck += (move, landed) => seen.Add($"{move.animName} landed {landed} rolling {fighter.isRolling} since {host.World.Clock.Time - fighter.LastRolled:0.00} from {System.Numerics.Vector3.Distance(fighter.RolledFrom, boss.Transform.Position):0.0} now {System.Numerics.Vector3.Distance(fighter.Transform.Position, boss.Transform.Position):0.0}");
        var last = boss.Attempt;
        for (int i = 0; i < 60 * 30 && feedback.Dodges == 0; i++)
        {
            stats.health = 100;
            stats.stamina = 100f;
            if (boss.Attempt == BossAttempt.WindingUp && last != BossAttempt.WindingUp)
            {
                // Q goes down one frame before S, so that S arrives while Q is already held, which
                // makes it a roll and not a step back.
                host.Input.Hold(Key.Q);
                host.Step(Frame);
                host.Input.Hold(Key.S);
                host.RunFrames(3, Frame);
                host.Input.Release(Key.S);
                host.Input.Release(Key.Q);
            }
            // Taken before the step, so the next pass compares the states on either side of it.
            // Taken after, the two would always be equal and no wind-up would be noticed.
            last = boss.Attempt;
            host.Step(Frame);
        }
        Assert.True(feedback.Dodges > 0, "no roll slipped a blow in a minute: " + string.Join("; ", seen));
        Assert.Empty(Shipped.Failures(host));
    }
}
