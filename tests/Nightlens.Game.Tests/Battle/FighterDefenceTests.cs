/*
 * Checks what the fighter does when it is hit, blocks, rolls, runs or is switched off, and how its
 * stamina pays for that. Tests set stamina directly on BattleHealth, hold keys and step the host,
 * or send DoDamage to the player, then read the fighter's flags, its clip and the body's motion.
 * Messages take effect at once, while keys and the body's velocity need a step, so the order of
 * holding, setting stamina and stepping matters. The dummy stands ahead along +z unless a test
 * moves it, so forward is +z and a knock-back goes toward -z.
 */
using System.Numerics;
using Nightlens.Engine.Input;
using Nightlens.Engine.Physics;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>The fighter's block, knock-back, hurt reaction, rolls and stamina.</summary>
public class FighterDefenceTests
{
    /// <summary>
    /// The health text sets the player's starting values, 100 health and 100 stamina by default.
    /// The caller disposes the host.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, PlayerBattleMechanics Fighter, BattleHealth Stats) Open(string health = "health: 100, stamina: 100")
    {
        var host = BattleStage.Open(Arena(Floor, Hud, Fighter(health: health), Dummy()));
        host.Step(Frame);
        return (host, Get<PlayerBattleMechanics>(host, "Player"), Get<BattleHealth>(host, "Player"));
    }

    /// <summary>
    /// A block needs more stamina than the damage: 40 - 25 leaves 15 with sparks and no hurt. With
    /// exactly 25 no health is lost, but stamina falls to 0 and the fighter is hurt. With 20.9 the
    /// stamina is used up and 5 health go as well. Without a block the full 25 comes off health and
    /// stamina is untouched, however low it is.
    /// </summary>
    [Theory]
    // stamina, blocking, damage -> health lost, stamina after, hurt, block sparks
    [InlineData(40f, true, 25, 0, 15f, false, true)]
    [InlineData(20.9f, true, 25, 5, 0f, true, false)]
    [InlineData(25f, true, 25, 0, 0f, true, false)]
    [InlineData(40f, false, 25, 25, 40f, true, false)]
    [InlineData(3f, false, 25, 25, 3f, true, false)]
    public void A_hit_costs_the_block_s_stamina_or_health_and_always_knocks_back(float stamina, bool blocking, int damage, int lost, float staminaAfter, bool hurt, bool sparks)
    {
        var (host, fighter, stats) = Open();
        using var _ = host;
        if (blocking)
            host.Input.Hold(Key.Q);
        host.Step(Frame);
        // Set after the step, so the block is already up and no regrowth or spending changes the
        // value before the hit.
        stats.stamina = stamina;
        Assert.Equal(blocking, fighter.isBlocking);

        host.World.Find("Player")!.SendMessage(BattleMessages.DoDamage, damage, requireReceiver: false);

        // Read without a step in between: health, stamina, the hurt flag and the sparks change
        // while the message is handled.
        Assert.Equal(100 - lost, stats.health);
        Assert.Equal(staminaAfter, stats.stamina, 3);
        Assert.Equal(hurt, fighter.hurt);
        Assert.Equal(sparks ? 1 : 0, Copies(host, "Spark"));
        if (sparks)
            Assert.Equal(host.World.FindIncludingInactive("Guard")!.Transform.Position, host.World.Find("Spark")!.Transform.Position);
        // The knock-back shows in the body's velocity, and the hurt clip in the animator, only
        // after a frame has run.
        host.Step(Frame);
        var body = host.World.Find("Player")!.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Z < -0.5f, $"no knock-back: {body.Velocity}");
        if (hurt)
            Assert.Equal(PlayerBattleMechanics.HurtClip, fighter.mc!.CurrentClip);
    }

    [Fact]
    public void Overlapping_hurt_reactions_end_with_the_earliest_half_a_second_after_the_first_hit()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        var player = host.World.Find("Player")!;
        player.SendMessage(BattleMessages.DoDamage, 5, requireReceiver: false);
        host.RunFrames(18, Frame);
        player.SendMessage(BattleMessages.DoDamage, 5, requireReceiver: false);
        // 18 + 11 is 29 frames after the first hit and the fighter is still hurt. Frame 30 ends
        // it, though the second hit is then only 12 frames old, so a later hit does not extend the
        // reaction.
        host.RunFrames(11, Frame);
        Assert.True(fighter.hurt);
        host.RunFrames(1, Frame);
        Assert.False(fighter.hurt);
    }

    [Fact]
    public void A_hurt_fighter_neither_walks_nor_blocks_but_its_chain_goes_on()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        var blows = Get<BlowLog>(host, "Dummy");
        host.Input.Hold(Key.F);
        host.Step(Frame);
        host.Input.Release(Key.F);
        host.World.Find("Player")!.SendMessage(BattleMessages.DoDamage, 5, requireReceiver: false);
        host.Input.Hold(Key.Q);
        host.Step(Frame);
        Assert.True(fighter.hurt);
        Assert.False(fighter.isBlocking);
        // The blow is due 0.3 s into the move, so 0.4 s is enough for it to land in spite of the
        // hit.
        host.RunSeconds(0.4, Frame);
        Assert.Single(blows.Blows);
    }

    [Fact]
    public void Pressing_forward_while_blocking_rolls_forward_at_eight_units_a_second_for_the_roll_clip()
    {
        var (host, fighter, stats) = Open();
        using var _ = host;
        var player = host.World.Find("Player")!.Transform;
        host.Input.Hold(Key.Q);
        host.Step(Frame);
        // Taken while blocking but before W goes down, so the roll's first frame counts toward the
        // distance.
        var from = player.Position;
        host.Input.Hold(Key.W);
        host.Step(Frame);
        Assert.True(fighter.isRolling);
        // One roll takes 15 from the full 100.
        Assert.Equal(85f, stats.stamina, 1);
        Assert.Equal(PlayerBattleMechanics.RollClip, fighter.mc!.CurrentClip);
        Assert.True(host.RunUntil(() => !fighter.isRolling, 2, Frame));
        var moved = Flat(player.Position - from);
        // The Roll clip lasts 0.8 s: 6.4 units straight ahead (the boss stand-in is 6 ahead, without a body).
        Assert.Equal(6.4, moved.Z, 0.2);
        Assert.Equal(0, moved.X, 0.05);
    }

    [Fact]
    public void A_direction_held_before_the_block_does_not_roll_and_a_second_one_pressed_then_rolls_diagonally()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        var player = host.World.Find("Player")!.Transform;
        // W goes down before Q, so it is not a fresh press when the block starts. Only D, pressed
        // while blocking, starts the roll, and W, still held, then gives it its forward half.
        host.Input.Hold(Key.W);
        host.RunSeconds(0.2, Frame);
        host.Input.Hold(Key.Q);
        host.RunSeconds(0.2, Frame);
        Assert.False(fighter.isRolling);
        Assert.True(fighter.isBlocking);
        host.Input.Hold(Key.D);
        host.Step(Frame);
        Assert.True(fighter.isRolling);
        // Taken after the frame that started the roll, so the next step covers one full frame at
        // rolling speed.
        var from = player.Position;
        host.Step(Frame);
        var step = Flat(player.Position - from);
        // Raw 1 and 1: along forward plus right, 8 × √2 units a second.
        Assert.Equal(8f * MathF.Sqrt(2f) * Frame, step.Length(), 0.02);
        Assert.Equal(step.X, step.Z, 0.01);
    }

    [Fact]
    public void A_roll_needs_ten_stamina_costs_fifteen_and_below_one_the_block_is_gone_until_it_grows_back()
    {
        var (host, fighter, stats) = Open();
        using var _ = host;
        // The stamina bar would set a negative stamina back to 0: take it away to see the -3.
        stats.staminaBar = null;
        // 12 passes the minimum of 10 but does not cover the cost of 15, so the roll goes ahead
        // and leaves -3.
        stats.stamina = 12f;
        host.Input.Hold(Key.Q);
        host.Input.Hold(Key.A);
        host.Step(Frame);
        Assert.True(fighter.isRolling);
        Assert.Equal(-3f, stats.stamina, 3);
        // A is let go and D pressed later, so the second try is a fresh press and fails for lack
        // of stamina, not for want of a new direction.
        host.Input.Release(Key.A);
        Assert.True(host.RunUntil(() => !fighter.isRolling, 2, Frame));
        host.Step(Frame);
        Assert.False(fighter.isBlocking);
        host.Input.Hold(Key.D);
        host.Step(Frame);
        Assert.False(fighter.isRolling);
        // Blocking holds stamina where it is: let go to regrow, then the block comes back above 1.
        host.Input.ReleaseAll();
        // At 15 a second, 0.35 s adds about 5.25, which takes -3 to roughly 2.25, above the 1 a
        // block needs.
        host.RunSeconds(0.35, Frame);
        host.Input.Hold(Key.Q);
        host.Step(Frame);
        Assert.True(stats.stamina > 1f);
        Assert.True(fighter.isBlocking);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, and 10 itself is enough. Block and direction
    /// go down in the same frame, which also counts as a roll.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void Rolling_starts_only_with_ten_stamina_or_more(float stamina, bool rolls)
    {
        var (host, fighter, stats) = Open();
        using var _ = host;
        stats.stamina = stamina;
        host.Input.Hold(Key.Q);
        host.Input.Hold(Key.S);
        host.Step(Frame);
        Assert.Equal(rolls, fighter.isRolling);
    }

    [Fact]
    public void Stamina_grows_fifteen_a_second_up_to_its_full_value_and_is_then_held_exactly_there()
    {
        var (host, _, stats) = Open();
        using var __ = host;
        stats.stamina = 40f;
        host.RunSeconds(2, Frame);
        Assert.Equal(70f, stats.stamina, 0.3);
        // Three more seconds would add 45 to 70, so the exact comparison with 100 shows that
        // growth stops at the full value.
        host.RunSeconds(3, Frame);
        Assert.Equal(100f, stats.stamina);
    }

    [Fact]
    public void Run_held_standing_still_neither_spends_nor_regrows_and_running_spends_ten_a_second()
    {
        var (host, fighter, stats) = Open();
        using var _ = host;
        stats.stamina = 50f;
        // LeftShift alone holds stamina at 50, with neither regrowth nor cost. Once A makes the
        // fighter move, one second takes it from 50 to 40.
        host.Input.Hold(Key.LeftShift);
        host.RunSeconds(1, Frame);
        Assert.Equal(50f, stats.stamina, 3);
        host.Input.Hold(Key.A);
        host.RunSeconds(1, Frame);
        Assert.Equal(40f, stats.stamina, 0.3);
        Assert.Equal(fighter.runSpeed, fighter.speed);
        // Out of stamina the fighter walks again.
        stats.stamina = 0f;
        host.Step(Frame);
        Assert.Equal(fighter.walkSpeed, fighter.speed);
    }

    [Fact]
    public void The_fighter_turns_toward_the_boss_and_the_model_toward_the_way_it_moves()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        var dummy = host.World.Find("Dummy")!.Transform;
        // Moves the boss from straight ahead to the fighter's side, so the fighter has a quarter
        // turn to make in the 4 s that follow.
        dummy.Position = new Vector3(6f, 0.9f, 0f);
        host.RunSeconds(4, Frame);
        var player = host.World.Find("Player")!.Transform;
        Assert.True(Vector3.Dot(player.Forward, Vector3.UnitX) > 0.95f, $"facing {player.Forward}");
        // Strafing left of the boss (which is along +x): the model turns toward +z, the way it walks.
        host.Input.Hold(Key.A);
        host.RunSeconds(1.5, Frame);
        // The model's transform turns apart from the player's: the player keeps facing the boss
        // while the model faces the way it walks. A dot product above 0.8 allows about 37 degrees
        // of error.
        Assert.True(Vector3.Dot(fighter.mc!.Transform.Forward, Vector3.UnitZ) > 0.8f, $"model facing {fighter.mc.Transform.Forward}");
        Assert.Equal(PlayerBattleMechanics.WalkClip, fighter.mc.CurrentClip);
        host.Input.Release(Key.A);
        host.RunSeconds(1, Frame);
        Assert.Equal(PlayerBattleMechanics.IdleClip, fighter.mc.CurrentClip);
    }

    [Fact]
    public void Disabling_the_fighter_stops_its_sequences_and_clears_its_flags()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        host.Input.Hold(Key.F);
        host.Step(Frame);
        host.World.Find("Player")!.SendMessage(BattleMessages.DoDamage, 5, requireReceiver: false);
        Assert.True(fighter.isAttacking && fighter.hurt);
        fighter.Enabled = false;
        // No step runs after the switch, so the flags must be cleared by disabling itself, not by
        // the next update.
        Assert.False(fighter.isAttacking || fighter.hurt || fighter.isBlocking || fighter.isRolling);
        // Hits while switched off still count, without a reaction.
        host.World.Find("Player")!.SendMessage(BattleMessages.DoDamage, 5, requireReceiver: false);
        Assert.Equal(90, fighter.playerHealth!.health);
        Assert.False(fighter.hurt);
        // The blow was due 0.3 s into the move. None lands in 0.5 s, so the attack's sequence was
        // stopped, not merely hidden by the cleared flags.
        host.RunSeconds(0.5, Frame);
        Assert.Empty(Get<BlowLog>(host, "Dummy").Blows);
        Assert.Empty(host.Errors);
        // F has been held down all along, so enabling starts a new chain without another press,
        // and its first blow lands within the half second.
        fighter.Enabled = true;
        host.RunSeconds(0.5, Frame);
        Assert.Single(Get<BlowLog>(host, "Dummy").Blows);
    }
}
