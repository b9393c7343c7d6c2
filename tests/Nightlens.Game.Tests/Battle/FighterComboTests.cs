/*
 * Drives a headless battle arena frame by frame and checks the fighter's attack chain against the
 * game clock and the real-time clock. Each test opens its own stage, feeds attack input through
 * the host, and reads the fighter's public state together with the blows recorded on the dummy. A
 * chain passes through striking, finishing and the combo window, and a key held in that window
 * leads into the next move. Expected times are sums of the waits in the attack records, with a
 * tolerance for waits that resume on a frame boundary.
 */
using Nightlens.Engine.Input;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>The fighter's combo chain: moves, blows at their waits, and the combo window in real time.</summary>
public class FighterComboTests
{
    /// <summary>
    /// Runs one frame before looking up the components, so the tests begin with a stage that has
    /// already stepped. The caller owns the host and must dispose of it. Passing other attack
    /// records replaces the default three-move chain.
    /// </summary>
    private static (Engine.Hosting.HeadlessHost Host, PlayerBattleMechanics Fighter, BlowLog Blows) Open(string attacks = Attacks)
    {
        var content = Arena(Floor, Hud, Fighter(attacks), Dummy());
        var host = BattleStage.Open(content);
        host.Step(Frame);
        return (host, Get<PlayerBattleMechanics>(host, "Player"), Get<BlowLog>(host, "Dummy"));
    }

    // Held for one frame: the battle reads its keys as held, and a press and release within one frame is never held.
    private static void Tap(Engine.Hosting.HeadlessHost host)
    {
        host.Input.Hold(Key.F);
        host.Step(Frame);
        host.Input.Release(Key.F);
    }

    [Fact]
    public void A_chain_goes_move_by_move_through_its_blows_finish_and_window_and_ends_where_no_combo_follows()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        var seen = new List<(FighterChain, int)>();
        host.Input.Hold(Key.F);
        // The 400 frames are a ceiling that keeps a stuck chain from looping forever; the usual
        // way out is the break below.
        for (int i = 0; i < 400; i++)
        {
            host.Step(Frame);
            // Let go before the second move's window opens: the chain ends with that window.
            if (fighter.Chain == FighterChain.Finishing && fighter.curAttack == 1)
                host.Input.Release(Key.F);
            var now = (fighter.Chain, fighter.curAttack);
            // A state is added when it differs from the last one seen, so the list holds
            // transitions and does not depend on how many frames each phase lasts.
            if (seen.Count == 0 || seen[^1] != now)
                seen.Add(now);
            // Requiring more than one entry means an idle state seen first would not end the loop;
            // the break is for the idle state that follows the chain.
            if (seen.Count > 1 && now.Item1 == FighterChain.None)
                break;
        }
        Assert.Equal([(FighterChain.Striking, 0), (FighterChain.Finishing, 0), (FighterChain.Window, 0),
            (FighterChain.Striking, 1), (FighterChain.Finishing, 1), (FighterChain.Window, 1), (FighterChain.None, 0)], seen);
        // The gait is chosen as a frame begins: slowed until then, walking from the next frame.
        Assert.Equal(FighterGait.Attacking, fighter.Gait);
        host.Step(Frame);
        Assert.Equal(FighterGait.Walk, fighter.Gait);
    }

    [Fact]
    public void Holding_attack_plays_the_whole_chain_in_order_then_starts_again_one_frame_after_it_ends()
    {
        var (host, fighter, blows) = Open();
        using var _ = host;
        var clips = new List<string>();
        var moves = new List<int>();
        host.Input.Hold(Key.F);
        bool wasAttacking = false;
        // Starts at -1 so that a chain that never restarts fails the final assertion, which
        // expects 0.
        int restartFrames = -1, framesSinceEnd = 0;
        for (int i = 0; i < 400 && restartFrames < 0; i++)
        {
            host.Step(Frame);
            var animator = fighter.mc!;
            if (fighter.isAttacking && (clips.Count == 0 || clips[^1] != animator.CurrentClip))
            {
                clips.Add(animator.CurrentClip);
                moves.Add(fighter.curAttack);
            }
            // The frame that sees the chain end sets the count to 0, and each further idle frame
            // adds one. If the next frame is attacking again, 0 is copied to restartFrames. The
            // fourth clip has been added just above by then, so the count of clips is already 4
            // and passes the test for more than 3.
            if (wasAttacking && !fighter.isAttacking)
                framesSinceEnd = 0;
            else if (!fighter.isAttacking)
                framesSinceEnd++;
            else if (wasAttacking == false && clips.Count > 3)
                restartFrames = framesSinceEnd;
            wasAttacking = fighter.isAttacking;
        }
        Assert.Equal(["Attack1", "Attack2", "Attack3", "Attack1"], clips);
        Assert.Equal([0, 1, 2, 0], moves);
        Assert.Equal([20, 25, 40], blows.Blows.Take(3).Select(b => b.Damage));
        // The chain ends at the end of a frame; the next frame's step starts the next one.
        Assert.Equal(0, restartFrames);
    }

    [Fact]
    public void A_tap_plays_one_move_and_the_chain_ends_the_window_after_its_finish_delay()
    {
        var (host, fighter, blows) = Open();
        using var _ = host;
        Tap(host);
        // Taken after the tap, so time zero is the end of the frame in which the attack began.
        double start = host.World.Clock.Time;
        Assert.True(fighter.isAttacking);
        Assert.True(host.RunUntil(() => !fighter.isAttacking, 3, Frame));
        double ended = host.World.Clock.Time - start;
        // Blow at 0.3, window from 0.5 for 0.3 s: ends at 0.8 s; each of the three waits resumes in the first frame due.
        Assert.InRange(ended, 0.8, 0.8 + 3 * Frame);
        Assert.Single(blows.Blows);
        // The blow may be up to one frame late, because its wait resumes in the first frame at or
        // after 0.3 s.
        Assert.InRange(blows.Blows[0].Time - start, 0.3, 0.3 + Frame);
        Assert.Equal(0, fighter.curAttack);
    }

    [Fact]
    public void The_combo_window_counts_real_time_so_a_slowed_game_does_not_stretch_it()
    {
        var (host, fighter, _) = Open();
        using var __ = host;
        host.World.Clock.TimeScale = 0.5f;
        Tap(host);
        // The move's waits are game time: 0.5 s of it is 1 s of real time. The window then lasts 0.3 s of real time.
        double real = host.World.Clock.RealTime;
        // The delay flag is true while the combo window is open, so its two changes mark the
        // window's start and end. If the window ran on game time it would last 0.3 / 0.5 = 0.6 s
        // here, far outside the 0.04 s tolerance.
        Assert.True(host.RunUntil(() => fighter.delay, 3, Frame));
        double opened = host.World.Clock.RealTime;
        Assert.True(host.RunUntil(() => !fighter.delay, 3, Frame));
        Assert.Equal(1.0, opened - real, 0.04);
        Assert.Equal(0.3, host.World.Clock.RealTime - opened, 0.04);
    }

    [Fact]
    public void Attack_pressed_and_let_go_during_the_blows_does_not_continue_the_chain()
    {
        var (host, fighter, blows) = Open();
        using var _ = host;
        Tap(host);
        host.RunSeconds(0.1, Frame);
        // The key is down from about 0.1 s to 0.3 s after the tap and is up again before the
        // window opens at 0.5 s, so the press must not be remembered.
        Hold(host, Key.F, 0.2);
        Assert.True(host.RunUntil(() => !fighter.isAttacking, 3, Frame));
        Assert.Single(blows.Blows);
    }

    [Fact]
    public void Blows_land_at_their_waits_and_the_window_opens_after_the_finish_delay()
    {
        // The hit times are waits that follow one another, not offsets from the start: blows fall
        // at 0.2 and 0.2 + 0.3 = 0.5 s, and the finish delay then opens the window at 0.5 + 0.5 =
        // 1.0 s.
        var (host, fighter, blows) = Open("          - { animName: Attack1, hitTimes: [0.2, 0.3], damage: 7, finishDelay: 0.5, sound: ./Swing }");
        using var _ = host;
        double start = host.World.Clock.Time;
        Tap(host);
        Assert.True(host.RunUntil(() => fighter.delay, 3, Frame));
        double opened = host.World.Clock.Time - start;
        // Rounding to a tenth of a second absorbs the frame or so by which a blow can be late.
        Assert.Equal([0.2, 0.5], blows.Blows.Select(b => Math.Round(b.Time - start, 1)));
        Assert.Equal(1.0, opened, 0.03);
    }

    [Fact]
    public void A_move_without_blows_plays_its_clip_and_goes_straight_to_its_finish_delay()
    {
        // The record has no hit times, so the finish delay is the sole wait and the window is due
        // at 0.25 s.
        var (host, fighter, blows) = Open("          - { animName: Attack2, finishDelay: 0.25, sound: ./Swing }");
        using var _ = host;
        double start = host.World.Clock.Time;
        Tap(host);
        Assert.Equal("Attack2", fighter.mc!.CurrentClip);
        Assert.True(host.World.FindIncludingInactive("Swing")!.GetComponent<Engine.Audio.AudioSource>()!.IsPlaying);
        Assert.True(host.RunUntil(() => fighter.delay, 3, Frame));
        Assert.Equal(0.25, host.World.Clock.Time - start, 0.03);
        Assert.Empty(blows.Blows);
    }

    [Fact]
    public void While_attacking_the_fighter_creeps_at_half_a_unit_a_second_without_walking()
    {
        var (host, fighter, _) = Open();
        using var _ = host;
        host.Input.Hold(Key.F);
        host.Input.Hold(Key.W);
        host.RunSeconds(0.5, Frame);
        // The position is read half a second into the attack, so the distance covers a stretch in
        // which the fighter is already attacking: 0.5 units a second for 0.5 s gives 0.25.
        var from = host.World.Find("Player")!.Transform.Position;
        host.RunSeconds(0.5, Frame);
        var moved = host.World.Find("Player")!.Transform.Position - from;
        Assert.True(fighter.isAttacking);
        Assert.Equal(0.25, Flat(moved).Length(), 0.05);
        // Checks the prefix because the held key may have carried the chain past its first move by
        // now.
        Assert.StartsWith("Attack", fighter.mc!.CurrentClip);
    }
}
