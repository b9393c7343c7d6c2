/*
 * Checks the difficulty numbers in two stages: how the file is read, and whether each number
 * arrives in the game. The reading tests feed small faulty files to DifficultyNumbers and look at
 * the captured log, then read the shipped file. The other tests open the Keeper's arena or the
 * tunnels at a given level and compare health, damage, hearing and speed with worked-out values.
 * One changes the level in mid-fight, to show that the setting is taken up while the scene runs.
 */
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using Nightlens.Game.Campaign;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Monsters;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Difficulty;

/// <summary>What the difficulty changes: its numbers read from content (and their faults), and each of them reaching what names it.</summary>
public class DifficultyTests
{
    /// <summary>
    /// Thirty steps make a second, so 20 * 30 in the fight below is 20 seconds.
    /// </summary>
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Each row is a faulty file and a part of the error it must give. The entry "a" stands on the
    /// second line of its file, hence the ":2:"; the last row is broken YAML, so only the file's
    /// name is asked for.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "numbers:\n  a: { Story: 1, Normal: 1 }\n", "difficulty.yaml:2: 'a' has no number for Hard" },
        { "numbers:\n  a: { Story: 1, Normal: x, Hard: 1 }\n", "difficulty.yaml:2: 'a': Normal: expected a number of 0 or more" },
        { "numbers:\n  a: { Story: 1, Normal: -2, Hard: 1 }\n", "difficulty.yaml:2: 'a': Normal: expected a number of 0 or more" },
        { "numbers:\n  a: { Story: 1, Normal: 1, Hard: 1, Easy: 2 }\n", "difficulty.yaml:2: 'a': 'Easy' is not a difficulty" },
        { "numbers:\n  a: 3\n", "difficulty.yaml:2: 'a': expected Story, Normal and Hard" },
        { "levels:\n  a: 3\n", "difficulty.yaml:1: expected a mapping \"numbers\"" },
        { "numbers: [\n", "difficulty.yaml" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_number_is_named_with_its_file_and_line_and_left_out_while_the_rest_is_kept(string yaml, string said)
    {
        var folder = Directory.CreateTempSubdirectory("nightlens-difficulty");
        try
        {
            var file = Path.Combine(folder.FullName, DifficultyNumbers.FileName);
            // A sound entry is added after the bad one where the file opens with a block
            // "numbers:", to prove that one fault does not cost the others. The remaining rows
            // have no such block for it to belong to.
            File.WriteAllText(file, yaml + (yaml.StartsWith("numbers:\n", StringComparison.Ordinal) ? "  good: { Story: 0.5, Normal: 1, Hard: 2 }\n" : ""));
            var (log, entries) = Log.Capturing();
            var numbers = new DifficultyNumbers();
            numbers.Read(file, log);
            // Exactly one error must match, so a fault reported twice fails as well as one not
            // reported.
            Assert.Single(entries, e => e.Level == LogLevel.Error && e.Message.Contains(said, StringComparison.Ordinal));
            Assert.All(entries, e => Assert.Contains(DifficultyNumbers.FileName + ":", e.Message, StringComparison.Ordinal));
            Assert.False(numbers.Has("a"));
            // An entry that was left out reads as 1, the same as a name that was never in the
            // file.
            Assert.Equal(1f, numbers.Number("a", DifficultyLevel.Hard));
            if (yaml.StartsWith("numbers:\n", StringComparison.Ordinal))
                Assert.Equal(2f, numbers.Number("good", DifficultyLevel.Hard));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_shipped_numbers_are_read_whole_and_a_name_the_file_lacks_counts_as_one_said_once()
    {
        using var host = Shipped.Open();
        var numbers = DifficultyNumbers.For(host.World);
        Assert.Empty(host.Errors);
        foreach (var name in new[] { "keeperHealth", "fighterDamageTaken", "fighterDamageDealt", "keeperWindUp", "hunterHearing", "hunterSpeed", "catchesForgiven", "batteryDrain" })
            Assert.True(numbers.Has(name), name);
        Assert.Equal(1f, DifficultyNumbers.Now(host.World, "noSuchNumber"));
        // The second call gets the same answer, but the log must still hold a single error, so a
        // number read every frame cannot flood it.
        Assert.Equal(1f, DifficultyNumbers.Now(host.World, "noSuchNumber"));
        Assert.Single(host.Errors, e => e.Contains("'noSuchNumber'", StringComparison.Ordinal));
    }


    /// <summary>The Keeper's whole health, what a blow of 20 costs the fighter, and what the fighter's first blow (18) costs the Keeper (its resistance 1.4).</summary>
    public static TheoryData<DifficultyLevel, int, int, int> Battle => new()
    {
        { DifficultyLevel.Story, 455, 9, 16 },
        { DifficultyLevel.Normal, 650, 20, 12 },
        { DifficultyLevel.Hard, 748, 26, 11 },
    };

    /// <summary>
    /// At Normal a blow of 18 against the resistance of 1.4 is 12.86 and costs 12: the fraction is
    /// dropped. Story's 455 is 0.7 of Normal's 650, and Hard's 748 is 1.15 of it, 747.5, rounded
    /// up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Battle))]
    public void Each_difficulty_reaches_the_Keeper_s_health_and_what_the_fighter_takes_and_deals(DifficultyLevel level, int whole, int taken, int dealt)
    {
        using var host = Shipped.KeeperArena(level);
        var keeper = Shipped.At(host, "Battle/Boss").GetComponent<BattleHealth>()!;
        var boss = keeper.GetComponent<BossMechanics>()!;
        var fighter = Shipped.At(host, "Battle/Player").GetComponent<PlayerBattleMechanics>()!;
        var mine = fighter.GetComponent<BattleHealth>()!;
        Assert.Equal((whole, whole), (keeper.maxHealth, keeper.health));
        fighter.DoDamage(20);
        // The fighter starts with 100, so the blow of 20 leaves 91 at Story, 80 at Normal and 74
        // at Hard.
        Assert.Equal(100 - taken, mine.health);

        var costs = new List<int>();
        // Collects what each blow costs the Keeper; the loop below ends as soon as the first has
        // landed.
        boss.Hit += costs.Add;
        // Up against it with the attack held, until a blow lands.
        host.Input.Hold(Engine.Input.Key.F);
        for (int i = 0; i < 20 * 30 && costs.Count == 0; i++)
        {
            // Refilled on every frame so that the Keeper's own blows cannot end the fight before
            // the fighter has landed one.
            mine.health = 100;
            var it = boss.Transform.Position;
            var me = fighter.Transform.Position;
            // A point 1.5 from the Keeper on the side where the fighter already is, measured flat
            // so that a difference in height does not count. The two must not share the same X and
            // Z, or there is no direction to normalize.
            var stand = it + Vector3.Normalize(new Vector3(me.X - it.X, 0f, me.Z - it.Z)) * 1.5f;
            fighter.Transform.Position = stand with { Y = me.Y };
            host.Step(Frame);
        }
        host.Input.Release(Engine.Input.Key.F);
        Assert.NotEmpty(costs);
        Assert.Equal(dealt, costs[0]);
    }

    [Fact]
    public void Changed_in_the_middle_of_the_fight_the_Keeper_keeps_its_share_of_health_and_its_stages_come_at_the_same_shares()
    {
        using var host = Shipped.KeeperArena(DifficultyLevel.Normal);
        var keeper = Shipped.At(host, "Battle/Boss").GetComponent<BattleHealth>()!;
        // Half of 650, so the share to be kept is easy to follow: half of Story's 455 is 227.5,
        // which is expected as 228.
        keeper.health = 325;
        host.Step(Frame);
        PlayerSettings.Difficulty.Set(host.World, (int)DifficultyLevel.Story);
        host.Step(Frame);
        Assert.Equal((455, 228), (keeper.maxHealth, keeper.health));
        // The first stage, written for 496 of 650, now comes below 347 of 455.
        Assert.True(keeper.Below(496));
        // The threshold scales with the whole: 496 * 455 / 650 is 347.2, taken as 347. The
        // Keeper's 228 is under that, so the stage counts as reached.
        Assert.Equal(347, keeper.Threshold(496));
        Assert.Empty(Shipped.Failures(host));
    }

    /// <summary>How far the hunter hears a moving player and how fast it goes (the scene gives 80 and 1.6).</summary>
    public static TheoryData<DifficultyLevel, float, float> Hunter => new()
    {
        { DifficultyLevel.Story, 64f, 1.28f },
        { DifficultyLevel.Normal, 80f, 1.6f },
        { DifficultyLevel.Hard, 100f, 1.84f },
    };

    [Theory]
    [MemberData(nameof(Hunter))]
    public void Each_difficulty_reaches_how_far_the_hunter_hears_and_how_fast_it_follows(DifficultyLevel level, float hearing, float speed)
    {
        using var host = Shipped.Load("Chapter 1_0", h => h.Prefs.SetInt(SettingKeys.Difficulty, (int)level));
        host.RunSeconds(1, Frame);
        var hunter = host.World.Find("Hunter")!.GetComponent<OlloraMechanics>()!;
        var agent = hunter.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        // Against the scene's 80 and 1.6, Story's values are 0.8 of both, while Hard's are 1.25 of
        // the hearing and 1.15 of the speed.
        Assert.Equal(hearing, hunter.Hearing, 3);
        Assert.Equal(speed, agent.Speed, 3);
        // A player moving 70 off is heard at Normal and Hard, not at Story.
        var you = host.World.Find(Adventure.Chapters.ChapterSetup.PlayerName)!;
        var at = hunter.Transform.Position + new Vector3(0f, 0f, -70f);
        for (int i = 0; i < 10; i++)
        {
            // The player is shifted 0.1 on each of ten frames, because only a moving player is
            // heard. The last shift is 0.9, so the distance from the starting point stays between
            // 69.1 and 70: beyond Story's 64 and within Normal's 80.
            you.Transform.Position = at + new Vector3(0f, 0f, 0.1f * i);
            host.Step(Frame);
        }
        Assert.Equal(hearing > 70f, hunter.IsFollowing);
    }
}
