using System.Globalization;
using System.Numerics;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>The boss: attempts and their chance, blows against clip time, reach and facing, resistance, the bone test, relocations, the shuffle.</summary>
public class BossTests
{
    /// <summary>
    /// The number is pasted into YAML, so it needs a point whatever the machine's culture: 0.5 must
    /// not become "0,5".
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The target text must define an object named Player with a HitLog, as the log is used without
    /// a null check. Extra objects go in through "more", and the caller has to dispose the host.
    /// </summary>
    private static (HeadlessHost Host, BossMechanics Boss, HitLog Hits) Open(string settings = "", string moves = Moves, string target = Target,
        string body = "mass: 3, constraints: FreezeRotation, drag: 4", params string[] more)
    {
        var host = BattleStage.Open(Arena([Floor, Hud, target, Boss(settings, moves, body: body), .. more]));
        var boss = Get<BossMechanics>(host, "Boss");
        var hits = host.World.Find("Player")!.GetComponent<HitLog>()!;
        // With the boss's animator as Watch, each logged hit also keeps the clip time at which it
        // landed, which the timing tests compare with hitTimes.
        hits.Watch = boss.mc;
        return (host, boss, hits);
    }

    // Counts the attempts that begin and those that go on to a move.
    private static (int Attempts, int Attacks) CountAttempts(HeadlessHost host, BossMechanics boss, double seconds)
    {
        // The last frame's flags are kept so that only a change from false to true counts: an
        // attempt lasting 20 frames adds one, not 20. Both start as false, so an attempt already
        // under way on the first frame is counted too.
        int attempts = 0, attacks = 0;
        bool trying = false, attacking = false;
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step(Frame);
            if (boss.attemptAttack && !trying) attempts++;
            if (boss.isAttacking && !attacking) attacks++;
            trying = boss.attemptAttack;
            attacking = boss.isAttacking;
        }
        return (attempts, attacks);
    }

    [Theory]
    [InlineData(1, 1.0, 1.0)]
    [InlineData(0, 1.0, 1.0)]
    [InlineData(2, 0.3, 0.7)]
    [InlineData(1000, 0.0, 0.05)]
    public void An_attempt_attacks_when_its_draw_from_the_chance_comes_out_zero(int chance, double least, double most)
    {
        // A wind-up free move with no closing in, so an attack is over quickly and attempts come often.
        var (host, boss, _) = Open($"        attackChance: {chance}\n        delayBetweenAttacks: 0.1",
            "          - { animName: Hurt, hitTimes: [0.1], damage: 1, minDistance: 100 }");
        // The host arrives inside a tuple, which cannot be declared with using, so this second
        // variable is what disposes it when the test ends.
        using var _ = host;
        var (attempts, attacks) = CountAttempts(host, boss, 40);
        // The share below means little with few samples, so a run with too few attempts fails here
        // first. A chance of 0 must act like 1 and attack each time; 2 should give about half, and
        // 1000 almost none.
        Assert.True(attempts > 30, $"only {attempts} attempts");
        Assert.InRange(attacks / (double)attempts, least, most);
    }

    // The attempt's steps as seen between frames: a move that closes in from afar and winds up, and one that does neither.
    [Theory]
    [InlineData("minDistance: 2.2, delayBeforeAttack: 0.3, delayAnim: WindUp", new[] { BossAttempt.Waiting, BossAttempt.Closing, BossAttempt.WindingUp, BossAttempt.Striking, BossAttempt.Recovering, BossAttempt.Finished, BossAttempt.Ready, BossAttempt.Waiting })]
    [InlineData("minDistance: 100", new[] { BossAttempt.Waiting, BossAttempt.Striking, BossAttempt.Recovering, BossAttempt.Finished, BossAttempt.Ready, BossAttempt.Waiting })]
    public void An_attempt_goes_through_its_steps_in_order_and_the_next_one_follows(string move, BossAttempt[] expected)
    {
        // The boss starts 6 ahead of its target, so a minDistance of 2.2 forces it to close in,
        // while 100 is met from the start and skips that step. The wind-up shows only in the row
        // that sets a delay.
        var (host, boss, _) = Open("        attackChance: 1\n        delayBetweenAttacks: 0.3",
            "          - { animName: Swipe, hitTimes: [0.55], damage: 1, hitDistance: 2.6, " + move + " }");
        using var _ = host;
        var seen = new List<BossAttempt>();
        // A step is noted only when it differs from the last one, and the loop stops once the list
        // is as long as expected or after 8 seconds. A stuck attempt therefore fails on a short
        // list instead of hanging.
        for (int i = 0; i < 60 * 8 && seen.Count < expected.Length; i++)
        {
            host.Step(Frame);
            if (seen.Count == 0 || seen[^1] != boss.Attempt)
                seen.Add(boss.Attempt);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Blows_land_on_the_first_checks_past_their_clip_times_each_once_with_a_warning_between_them()
    {
        using var content = Arena(Floor, Hud, Target, Boss("        attackChance: 1\n        delayBetweenAttacks: 0.5\n        hitAlert: Alert\n        hitAlertPos: ./Model",
            "          - { animName: Swipe, hitTimes: [0.4, 0.9], damage: 9, minDistance: 100, hitDistance: 100 }", body: "isKinematic: true"));
        // Replaces the arena's half-second Alert with one that lives 100 seconds, so both warnings
        // are still in the world when they are counted at the end.
        content.Template("Alert", "name: Alert\ncomponents: [{ type: EffectLifetime, seconds: 100 }]");
        using var host = BattleStage.Open(content);
        var boss = Get<BossMechanics>(host, "Boss");
        var hits = Get<HitLog>(host, "Player");
        hits.Watch = boss.mc;
        int alertsAtFirstBlow = -1;
        Assert.True(host.RunUntil(() =>
        {
            // The -1 means not counted yet, so the count is taken once, on the first poll that
            // sees a single hit. By then the warning before the attack and the one that follows
            // the first blow both exist, which makes 2.
            if (hits.Hits.Count == 1 && alertsAtFirstBlow < 0)
                alertsAtFirstBlow = host.World.FindAll<EffectLifetime>().Count;
            return boss.finishedAttacking && hits.Hits.Count > 0;
        }, 5, Frame));
        Assert.Equal([9, 9], hits.Hits.Select(h => h.Damage));
        // A blow lands on the first check past its time, so it may be late by up to one frame: 0.4
        // gives 0.4 to about 0.417. The extra 1e-4 covers rounding.
        Assert.InRange(hits.Hits[0].ClipTime, 0.4f, 0.4f + Frame + 1e-4f);
        Assert.InRange(hits.Hits[1].ClipTime, 0.9f, 0.9f + Frame + 1e-4f);
        // One warning before the attack, one after the first blow, none after the last; each hangs below its place.
        Assert.Equal(2, alertsAtFirstBlow);
        var alerts = host.World.FindAll<EffectLifetime>();
        Assert.Equal(2, alerts.Count);
        Assert.All(alerts, a => Assert.Equal("Model", a.Transform.Parent!.GameObject.Name));
    }

    [Fact]
    public void A_blow_beyond_the_clip_never_lands_and_two_passed_in_one_long_frame_both_land_in_order()
    {
        // The times are out of order on purpose, and the last is longer than the clip. A kinematic
        // body keeps physics from pushing the boss about during the long frames.
        var (host, boss, hits) = Open("        attackChance: 1\n        delayBetweenAttacks: 0.2",
            """
                      - { animName: Swipe, hitTimes: [0.5, 0.4, 1.3], damage: 4, minDistance: 100, hitDistance: 100 }
            """, body: "isKinematic: true");
        using var _ = host;
        Assert.True(host.RunUntil(() => boss.isAttacking, 1, Frame));
        host.Step(0.02f);
        // Steps of 0.3 after one of 0.02 take the clip to roughly 0.02, 0.32 and 0.62, so 0.4 and
        // 0.5 are both passed between the last two checks. Equal hit times below prove that they
        // landed in the same one.
        for (int i = 0; i < 8 && !boss.finishedAttacking; i++)
            host.Step(0.3f);
        Assert.True(boss.finishedAttacking);
        // 0.4 and 0.5 passed between two checks: both in that check, in list order; 1.3 lies past the 1.2-s clip.
        Assert.Equal(2, hits.Hits.Count);
        Assert.Equal(hits.Hits[0].Time, hits.Hits[1].Time);
        Assert.True(hits.Hits[0].ClipTime > 0.5f);
    }

    /// <summary>
    /// The rows part distance from angle. At (1.2, 1.2) the target is only 1.7 away but 45 degrees
    /// off, so it is missed; at (1.1, 1.4) it is 1.78 away and about 38 degrees off, so it is hit.
    /// The row at -2 is near enough but behind.
    /// </summary>
    [Theory]
    // target at (x, z) from the boss, which faces +z at the target's height -> hit
    [InlineData(0f, 2.6f, true)]
    [InlineData(0f, 2.61f, false)]
    [InlineData(0f, -2f, false)]
    [InlineData(1.2f, 1.2f, false)]
    [InlineData(1.1f, 1.4f, true)]
    public void A_blow_reaches_a_target_within_its_distance_and_within_41_degrees_ahead(float x, float z, bool hit)
    {
        var host = BattleStage.Open(Arena(Floor, Hud, Target, Boss("        attackChance: 1\n        delayBetweenAttacks: 0.2",
            "          - { animName: Swipe, hitTimes: [0.3], damage: 5, minDistance: 100, hitDistance: 2.6 }",
            body: "isKinematic: true", speeds: "        walkSpeed: 0")));
        var boss = Get<BossMechanics>(host, "Boss");
        var hits = Get<HitLog>(host, "Player");
        using var _ = host;
        var root = host.World.Find("Boss")!.Transform;
        root.Rotation = Quaternion.Identity;
        var player = host.World.Find("Player")!.Transform;
        // Keep the target where the case puts it, whatever the boss's turning does (its turning is toward the target).
        // At the origin, so "exactly 2.6 away" is exact in floating point too.
        void Place()
        {
            // Both stand at height 1.6, so the distance is purely horizontal and equals the one in
            // the row.
            root.Position = new Vector3(0f, 1.6f, 0f);
            root.Rotation = Quaternion.Identity;
            player.Position = new Vector3(x, 1.6f, z);
        }
        Place();
        // First checks the row itself against the boss's own facing test and the distance, without
        // any attack, so a failure here points at the geometry and not at the timing of the blow.
        Assert.Equal(hit, boss.IsLookingAtObject(root, player) && Vector3.Distance(root.Position, player.Position) <= 2.6f);
        // Two seconds leave room for the 0.2 delay and the blow at 0.3. Placing both again after
        // each frame undoes whatever turning or moving that frame did.
        for (int i = 0; i < 120; i++)
        {
            host.Step(Frame);
            Place();
        }
        Assert.Equal(hit, hits.Hits.Count > 0);
    }

    /// <summary>
    /// The quotient is cut toward zero: 25 / 2 = 12.5 costs 12, and 10 / 3 costs 3. Negative damage
    /// passes through as well, so -7 lifts health from 400 to 407, above its starting value.
    /// </summary>
    [Theory]
    [InlineData(2f, 25, 12)]
    [InlineData(0.5f, 25, 50)]
    [InlineData(3f, 10, 3)]
    [InlineData(1f, -7, -7)]
    public void A_hit_costs_its_damage_divided_by_the_resistance_truncated(float resistance, int damage, int lost)
    {
        var (host, _, _) = Open($"        damageResistance: {F(resistance)}");
        using var __ = host;
        var stats = Get<BattleHealth>(host, "Boss");
        host.World.Find("Boss")!.SendMessage(BattleMessages.DoDamage, damage, requireReceiver: false);
        Assert.Equal(400 - lost, stats.health);
        Assert.Equal(1, Copies(host, "Ichor"));
        // DoDamage carries no place of impact, so the effect appears at the boss's own position; a
        // blow sent as DoPlayerDamage puts it at the struck bone instead.
        Assert.Equal(host.World.Find("Boss")!.Transform.Position, host.World.Find("Ichor")!.Transform.Position);
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_resistance_of_zero_or_less_counts_as_one_and_is_reported_once(float resistance)
    {
        var (host, _, _) = Open($"        damageResistance: {F(resistance)}");
        using var __ = host;
        var stats = Get<BattleHealth>(host, "Boss");
        var boss = host.World.Find("Boss")!;
        boss.SendMessage(BattleMessages.DoDamage, 25, requireReceiver: false);
        boss.SendMessage(BattleMessages.DoDamage, 25, requireReceiver: false);
        host.RunFrames(10, Frame);
        // Two hits of 25 at a resistance taken as 1 cost 50, leaving 350. The hits and the ten
        // frames after them may together produce only one error.
        Assert.Equal(350, stats.health);
        var error = Assert.Single(host.Errors);
        Assert.Contains("\"Boss\" (BossMechanics): damageResistance", error);
    }

    [Fact]
    public void A_player_s_blow_lands_only_where_the_player_is_strictly_closer_than_two_to_a_bone()
    {
        var (host, boss, _) = Open("        attackChance: 1000\n        damageResistance: 2");
        using var _ = host;
        // Frames run first so that the rig is posed before it is measured. None is stepped from
        // here on, so the bones stay where the search finds them.
        host.RunFrames(20, Frame);
        var stats = Get<BattleHealth>(host, "Boss");
        var skin = host.World.FindIncludingInactive("Model")!.GetComponent<Engine.Rendering.SkinnedMeshRenderer>()!;
        var player = host.World.Find("Player")!.Transform;
        var root = host.World.Find("Boss")!.Transform;

        // Along a line from behind the boss, the point whose nearest bone is exactly two away.
        float Nearest(Vector3 probe) => skin.Bones.Min(b => Vector3.Distance(b.Position, probe));
        // The boss faces -z, so growing t leads away behind it and slightly down, until no bone is
        // near.
        Vector3 Along(float t) => root.Position + new Vector3(0f, -0.2f, 1f) * t;
        float lo = 0f, hi = 10f;
        // Halves the range 60 times: lo stays at a point closer than 2 to some bone, hi at one
        // that is not, until they meet at the limit. Probing 0.01 to either side then keeps
        // rounding from deciding the result.
        for (int i = 0; i < 60; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Nearest(Along(mid)) < 2f) lo = mid; else hi = mid;
        }
        void Blow(Vector3 probe)
        {
            // The boss measures from a point ProbeHeight above the player's position, so the
            // player is placed that much lower to bring that point onto the probe.
            player.Position = probe - new Vector3(0f, BossMechanics.ProbeHeight, 0f);
            host.World.Find("Boss")!.SendMessage(BattleMessages.DoPlayerDamage, 25, requireReceiver: false);
        }

        Blow(Along(hi + 0.01f));
        Assert.Equal(400, stats.health);
        Assert.Equal(0, Copies(host, "Ichor"));
        Blow(Along(lo - 0.01f));
        // The blow of 25 against a resistance of 2 costs 12, so 400 becomes 388. The earlier blow,
        // just out of reach, must have cost nothing and left no effect.
        Assert.Equal(388, stats.health);
        var struck = skin.Bones.First(b => Vector3.Distance(b.Position, Along(lo - 0.01f) ) < 2f);
        Assert.Equal(struck.Position, host.World.Find("Ichor")!.Transform.Position);
        Assert.True(boss.hurt);
    }

    /// <summary>
    /// The chance of 1000 makes ordinary attacks rare, so a Slam or Swipe seen in these tests comes
    /// from a relocation; the arrival moves are made in spite of it.
    /// </summary>
    private static string Relocations(string points) => $"        attackChance: 1000\n        movePoints:\n{points}";

    /// <summary>
    /// The boss starts at z = 6, so North lies 6 behind it and South 12 ahead, past the fighter at
    /// the origin.
    /// </summary>
    private const string Points = """
          - name: North
            position: [0, 1.6, 12]
          - name: South
            position: [0, 1.6, -6]
        """;

    /// <summary>
    /// The comparison is strict: at exactly 150 the boss stays, at 149 it goes.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(149, true)]
    public void A_relocation_is_due_once_health_is_below_its_threshold(int health, bool moves)
    {
        var (host, boss, _) = Open(Relocations("          - { point: North, healthRequired: 150, customAttackMove: { animName: Slam, minDistance: 100 } }"), more: Points);
        using var _ = host;
        Get<BattleHealth>(host, "Boss").health = health;
        host.RunSeconds(0.5, Frame);
        Assert.Equal(moves, boss.isMovingToPoint);
        // The ordinary attempt under way (2 s of delay, then a failed draw) finishes first; then the run.
        host.RunSeconds(2, Frame);
        Assert.Equal(moves, boss.mc!.CurrentClip == BossMechanics.RunClip);
    }

    [Fact]
    public void Two_relocations_passed_at_once_are_made_in_list_order_each_after_the_arrival_move_before()
    {
        var (host, boss, _) = Open(Relocations("""
                      - { point: North, healthRequired: 150, customAttackMove: { animName: Slam, minDistance: 100 } }
                      - { point: South, healthRequired: 100, customAttackMove: { animName: Swipe, minDistance: 100 } }
            """), more: Points);
        using var _ = host;
        var stats = Get<BattleHealth>(host, "Boss");
        stats.health = 160;
        host.Step(Frame);
        // Health falls from 160 to 90 between two frames, passing the thresholds of 150 and 100
        // together, so both relocations are due on the same check and only the list can order
        // them.
        stats.health = 90;
        var root = host.World.Find("Boss")!.Transform;
        var order = new List<string>();
        var steps = new List<BossRelocation>();
        for (int i = 0; i < 60 * 20 && !boss.movePoints[1].hasMovedTo; i++)
        {
            host.Step(Frame);
            if (steps.Count == 0 || steps[^1] != boss.Relocation)
                steps.Add(boss.Relocation);
            string clip = boss.mc!.CurrentClip;
            // The clip name counts only while the boss is attacking, and a repeat of the last name
            // is skipped, so each arrival move enters the list once, however many frames it lasts.
            if (boss.isAttacking && (clip is "Slam" or "Swipe") && (order.Count == 0 || order[^1] != clip))
            {
                order.Add(clip);
                var near = clip == "Slam" ? new Vector3(0, 1.6f, 12) : new Vector3(0, 1.6f, -6);
                Assert.True(Vector3.Distance(root.Position, near) <= 1.05f, $"{clip} made at {root.Position}");
            }
        }
        Assert.Equal(["Slam", "Swipe"], order);
        Assert.True(boss.movePoints[0].hasMovedTo && boss.movePoints[1].hasMovedTo);
        // The second one waits for the first one's arrival move, then runs in its turn.
        Assert.Equal([BossRelocation.Pending, BossRelocation.Running, BossRelocation.Arriving, BossRelocation.Pending, BossRelocation.Running, BossRelocation.Arriving, BossRelocation.Leaving], steps);
        host.RunSeconds(2, Frame);
        Assert.False(boss.isMovingToPoint);
        Assert.Equal(BossRelocation.None, boss.Relocation);
    }

    [Fact]
    public void Arrival_is_judged_in_three_dimensions()
    {
        var (host, boss, _) = Open(Relocations("          - { point: High, healthRequired: 150, customAttackMove: { animName: Slam, minDistance: 100 } }"),
            more: "  - name: High\n    position: [0, 4, 10]");
        using var _ = host;
        Get<BattleHealth>(host, "Boss").health = 100;
        host.RunSeconds(6, Frame);
        // Right below the point, 2.4 under it: never there.
        var root = host.World.Find("Boss")!.Transform;
        // Shows that the boss did run to the spot below the point, so the missing arrival comes
        // from the height alone and not from a run that never started or fell short.
        Assert.True(Vector2.Distance(new Vector2(root.Position.X, root.Position.Z), new Vector2(0, 10)) < 1.6f, $"at {root.Position}");
        Assert.True(boss.isMovingToPoint);
        Assert.False(boss.movePoints[0].hasMovedTo);
    }

    [Fact]
    public void Without_going_back_the_boss_never_walks_backwards()
    {
        var (host, boss, _) = Open("        attackChance: 1000\n        disableBack: true");
        using var _ = host;
        var seen = new HashSet<int>();
        // Forty seconds give the shuffle many choices. Finding 2 among them proves that it was
        // really choosing, so the absence of 1 and 4 is not just a boss that stood still.
        for (int i = 0; i < 60 * 40; i++)
        {
            host.Step(Frame);
            seen.Add(boss.random);
            Assert.NotEqual(BossMechanics.WalkBackClip, boss.randomAnim);
        }
        Assert.DoesNotContain(1, seen);
        Assert.DoesNotContain(4, seen);
        Assert.Contains(2, seen);
    }

    /// <summary>
    /// Each pillar leaves a gap of 0.05: the left one's near face is at 0.95 - 0.3 = 0.65 and the
    /// capsule's radius is 0.6. Blocked on those three sides, the boss must keep its choice at 0.
    /// </summary>
    [Fact]
    public void Something_close_in_the_chosen_direction_makes_the_boss_stand_still_until_the_next_choice()
    {
        // Pillars just beyond the capsule on the boss's left, right and back (it faces the origin, along -z).
        var (host, boss, _) = Open("        attackChance: 1000", more: """
              - { name: Left Pillar, position: [0.95, 1.6, 6], components: [{ type: BoxCollider, size: [0.6, 3, 0.6] }] }
              - { name: Right Pillar, position: [-0.95, 1.6, 6], components: [{ type: BoxCollider, size: [0.6, 3, 0.6] }] }
              - { name: Back Pillar, position: [0, 1.6, 6.95], components: [{ type: BoxCollider, size: [0.6, 3, 0.6] }] }
            """);
        using var _ = host;
        // The first half second is left out, so the check begins once the boss has settled into
        // the blocked arena.
        host.RunSeconds(0.5, Frame);
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Step(Frame);
            Assert.Equal(0, boss.random);
        }
    }

    [Fact]
    public void The_shuffle_s_timer_stands_while_the_boss_attacks()
    {
        var (host, boss, _) = Open("        attackChance: 1\n        delayBetweenAttacks: 0.3",
            "          - { animName: Slam, hitTimes: [0.9], damage: 1, minDistance: 100 }");
        using var _ = host;
        Assert.True(host.RunUntil(() => boss.isAttacking, 2, Frame));
        // Read only after the attack has begun. The timer must be exactly the same a second later,
        // with the boss still attacking, so even one frame of counting would fail.
        float timer = boss.randomlyTimer;
        host.RunSeconds(1, Frame);
        Assert.True(boss.isAttacking);
        Assert.Equal(timer, boss.randomlyTimer);
    }

    [Fact]
    public void The_boss_runs_in_to_its_move_s_distance_and_its_hits_reach_the_fighter()
    {
        var (host, boss, hits) = Open("        attackChance: 1\n        delayBetweenAttacks: 0.2");
        using var _ = host;
        Assert.True(host.RunUntil(() => hits.Hits.Count > 0, 5, Frame));
        var root = host.World.Find("Boss")!.Transform;
        Assert.True(Vector3.Distance(root.Position, Vector3.UnitY * 0.9f) <= 2.2f + 0.1f);
        Assert.Equal(14, hits.Hits[0].Damage);
        Assert.True(boss.IsLookingAtObject(root, host.World.Find("Player")!.Transform));
    }

    [Fact]
    public void A_hurt_boss_flinches_unless_it_is_making_a_move_and_its_head_follows_the_fighter()
    {
        var (host, boss, _) = Open("        attackChance: 1000\n        lookBone: Boss/Model/Hips/Spine/Chest/Neck/Head\n        lookAtRots: [1, 1, 0]");
        using var _ = host;
        host.RunSeconds(1, Frame);
        host.World.Find("Boss")!.SendMessage(BattleMessages.DoDamage, 10, requireReceiver: false);
        host.Step(Frame);
        Assert.True(boss.hurt);
        Assert.Equal(BossMechanics.HurtClip, boss.mc!.CurrentClip);
        // The flinch has to end by itself: the flag was set a frame after the hit and must be
        // clear 0.6 seconds on.
        host.RunSeconds(0.6, Frame);
        Assert.False(boss.hurt);
        var head = host.World.FindByPath("Boss/Model/Hips/Spine/Chest/Neck/Head")!.Transform;
        var toFighter = Vector3.Normalize(host.World.Find("Player")!.Transform.Position - head.Position);
        // A dot product above 0.9 means that the head points within about 26 degrees of the
        // fighter, which leaves room for a turn that is not exact.
        Assert.True(Vector3.Dot(head.Forward, toFighter) > 0.9f, $"head looks along {head.Forward}, the fighter is along {toFighter}");
    }
}
