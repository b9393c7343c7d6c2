/*
 * Plays the shipped "Chapter 2_0" scene in a headless host, pressing simulated keys and advancing
 * time frame by frame. ToTheArena makes the shared journey with real input, from the opening down
 * to the gate and into the battle, and all tests but the one about skipping start from it. From
 * there the tests mostly write a health value directly, step once and check what the scene does
 * about it: music, cutscenes, panels, stored preferences and the active scene. Each test disposes
 * its own host, and ends by asserting that nothing was reported as an error or failure.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Hotspots;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Game.Battle;
using Nightlens.Game.Campaign;
using Nightlens.Game.Player;

namespace Nightlens.Game.Tests.Content;

/// <summary>The Keeper's chapter, headless: down the stair, through the gate, the battle's stages, and both endings.</summary>
public class KeeperRoadTests
{
    private const float Frame = GameStage.Frame;
    private const string Chapter = "Chapter 2_0";

    /// <summary>
    /// Looks the component up by scene path and fails with the type and path in the message, so a
    /// renamed object shows up as such and not as a null reference further on.
    /// </summary>
    private static T Get<T>(HeadlessHost host, string path) where T : class =>
        Shipped.At(host, path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    /// <summary>Walks down in first person, opens the gate and waits until the fighter has control.</summary>
    private static HeadlessHost ToTheArena()
    {
        var host = Shipped.Load(Chapter, h => h.Prefs.SetInt(PrefKeys.Language, 0));
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 5, Frame));
        host.Input.Hold(Key.W);
        // W stays held while this waits, so the gate has to be reached on foot; its hotspot
        // gaining the focus is what ends the walk. RunUntil gives false when the 15 s run out.
        Assert.True(host.RunUntil(() => host.World.Find("Gate")!.GetComponent<Hotspot>()!.HasFocus, 15, Frame),
            $"the gate never had the focus; the player is at {you.Transform.Position}");
        // Focus alone would not show that the ground held; a player who dropped below the floor on
        // the way is caught here.
        Assert.True(you.Transform.Position.Y > -0.1f, $"the player fell to {you.Transform.Position}");
        // A held key stays down across frames, and W also moves the fighter, so it has to be
        // released before the battle starts.
        host.Input.Release(Key.W);
        host.Press(Key.E);
        // Shipped.At finds inactive objects too, so the fighter can be fetched while "Battle" is
        // still switched off and then watched until it becomes active.
        var fighter = Get<PlayerBattleMechanics>(host, "Battle/Player");
        Assert.True(host.RunUntil(() => fighter.IsActiveAndEnabled, 12, Frame), string.Join("\n", host.Errors));
        // The host is handed over undisposed; the caller has to own it with "using".
        return host;
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(false, 30)]
    [InlineData(true, 2)]
    [InlineData(true, 8)]
    [InlineData(true, 20)]
    [InlineData(true, 60)]
    public void Skipping_the_opening_at_any_moment_leads_to_first_person_or_on_a_retry_to_the_arena(bool retry, int frame)
    {
        // A "1" in KeeperRetry is what sends the chapter straight to the arena; without it the
        // same scene starts with the walk down.
        using var host = Shipped.Load(Chapter, h => { if (retry) h.Prefs.SetString("KeeperRetry", "1"); });
        host.RunFrames(frame, Frame);
        host.Press(Key.Space);
        if (retry)
        {
            var fighter = Get<PlayerBattleMechanics>(host, "Battle/Player");
            Assert.True(host.RunUntil(() => fighter.IsActiveAndEnabled, 8, Frame));
            Assert.False(host.World.FindIncludingInactive(ChapterSetup.PlayerName)!.ActiveSelf);
            // The flag is used up by the load, so it must read "0" again, or every later start
            // would skip the walk.
            Assert.Equal("0", host.Prefs.GetString("KeeperRetry"));
        }
        else
        {
            var you = host.World.Find(ChapterSetup.PlayerName)!;
            // Only 2 s are allowed here, against the 5 s ToTheArena gives an opening that nobody
            // skips.
            Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 2, Frame));
            Assert.False(Shipped.At(host, "Battle").ActiveSelf);
        }
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_gate_hands_over_to_the_fighter_who_alone_answers_to_the_player_tag()
    {
        using var host = ToTheArena();
        Assert.False(host.World.FindIncludingInactive(ChapterSetup.PlayerName)!.ActiveSelf);
        // The walking player is inactive by now, so the tag lookup must give the fighter;
        // Assert.Same compares references, and another object with the same tag would fail.
        Assert.Same(Shipped.At(host, "Battle/Player"), host.World.FindWithTag(AdventurePlayer.PlayerTag));
        Assert.Same(Shipped.At(host, "Battle/Boss"), host.World.FindWithTag(BattleNames.MonsterTag));
        Assert.True(Get<BossMechanics>(host, "Battle/Boss").IsActiveAndEnabled);
        Assert.False(Shipped.At(host, "Intro Camera").ActiveSelf);
        Assert.Equal(CursorLock.Locked, host.World.Cursor.LockState);
        var music = Get<AudioSource>(host, "Battle/Music 1");
        Assert.Equal("keeperTheme1", music.Clip!.Name);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.7f, music.Volume, 3);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Fought_in_earnest_blows_land_both_ways_and_the_stages_bring_their_music_in_order()
    {
        using var host = ToTheArena();
        var boss = Get<BattleHealth>(host, "Battle/Boss");
        var fighter = Get<BattleHealth>(host, "Battle/Player");
        var music = Get<AudioSource>(host, "Battle/Music 1");
        var director = Get<BossBattleMechanics>(host, "Battle/Director");

        // Up to the Keeper and at it: attack, and block now and then.
        host.Input.Hold(Key.W);
        host.RunSeconds(2.5, Frame);
        host.Input.Release(Key.W);
        // At most 10 rounds of 2.5 + 0.4 s, so 29 s. Each round ends with a short walk forward to
        // close the distance again, and the loop stops once the boss is at 600 or less, still
        // above the 495 that is set below for the second theme.
        for (int round = 0; round < 10 && boss.health > 600; round++)
        {
            host.Input.Hold(Key.F);
            host.RunSeconds(2.5, Frame);
            host.Input.Release(Key.F);
            host.Input.Hold(Key.W);
            host.RunSeconds(0.4, Frame);
            host.Input.Release(Key.W);
        }
        Assert.True(boss.health < boss.maxHealth, $"no blow of the fighter landed; the fighter is at {Shipped.At(host, "Battle/Player").Transform.Position}, the Keeper at {Shipped.At(host, "Battle/Boss").Transform.Position}");
        // No key is held from here, so the fighter just stands; if a blow already landed during
        // the rounds, this passes at once.
        Assert.True(host.RunUntil(() => fighter.health < fighter.maxHealth, 30, Frame), "the Keeper never landed a blow");

        // The stages from here on by the boss's health: the music follows, each in turn.
        boss.health = 495;
        host.Step(Frame);
        Assert.Equal("keeperTheme2", music.Clip!.Name);
        Assert.True(Get<Cutscene>(host, "Rage").IsPlaying);
        Assert.False(Shipped.At(host, "Battle/Tweak 1").ActiveSelf);
        host.RunSeconds(2.5, Frame);
        Assert.True(Shipped.At(host, "Battle/Tweak 2").ActiveSelf);
        // After 2.5 s the other source must be silent, leaving the theme on "Music 1" as the one
        // heard of the two.
        Assert.Equal(0f, Get<AudioSource>(host, "Battle/Music 2").Volume);

        // The second waits for its scene, which switches the director off while it plays.
        boss.health = 330;
        host.Step(Frame);
        // Unlike at 495, the clip must not change on this frame: the director is off and the
        // second theme is still set until the scene has played.
        Assert.False(director.Enabled);
        Assert.Equal("keeperTheme2", music.Clip.Name);
        Assert.True(host.RunUntil(() => music.Clip.Name == "keeperTheme3", 5, Frame));
        // The director has to be running again by the time the third theme starts, because the
        // stage at 164 still lies ahead.
        Assert.True(director.Enabled);
        host.RunSeconds(0.5, Frame);
        Assert.True(Shipped.At(host, "Battle/Tweak 3").ActiveSelf);

        boss.health = 164;
        host.Step(Frame);
        Assert.Equal("keeperTheme4", music.Clip.Name);
        // Stages leave the list as they are used, so an empty list after the fourth theme means
        // none is left to start.
        Assert.Empty(director.stages);
        Assert.Empty(Shipped.Failures(host));
    }

    [Fact]
    public void Below_its_thresholds_the_Keeper_runs_north_and_slams_there_then_west()
    {
        using var host = ToTheArena();
        var boss = Get<BossMechanics>(host, "Battle/Boss");
        var stats = Get<BattleHealth>(host, "Battle/Boss");
        var root = Shipped.At(host, "Battle/Boss").Transform;
        // 424 is also under the 495 used for the second theme, and 235 below is under 330, so the
        // time limits here have to cover any stage change that happens alongside the run.
        stats.health = 424;
        Assert.True(host.RunUntil(() => boss.movePoints[0].hasMovedTo, 12, Frame));
        // hasMovedTo is only a flag, so the distance to the mark shows that the body really got
        // there.
        Assert.True(Vector3.Distance(root.Position, Shipped.At(host, "North Mark").Transform.Position) < 2f, $"the Keeper is at {root.Position}");
        Assert.True(host.RunUntil(() => host.World.Find("Shockwave") != null, 5, Frame), "the arrival slam made no shockwave");
        // Lowered only after the northern arrival and its slam, which keeps the two runs apart and
        // in order.
        stats.health = 235;
        Assert.True(host.RunUntil(() => boss.movePoints[1].hasMovedTo, 15, Frame));
        Assert.True(Vector3.Distance(root.Position, Shipped.At(host, "West Mark").Transform.Position) < 2f, $"the Keeper is at {root.Position}");
        Assert.Empty(Shipped.Failures(host));
    }

    [Fact]
    public void Beaten_the_fighter_falls_and_a_retry_starts_again_at_the_arena_with_full_health()
    {
        using var host = ToTheArena();
        Get<BattleHealth>(host, "Battle/Player").health = 0;
        host.Step(Frame);
        Assert.True(Get<Cutscene>(host, "Defeat").IsPlaying);
        Assert.True(host.RunUntil(() => Shipped.At(host, "Defeat Panel").ActiveSelf, 10, Frame));
        Assert.False(Get<PlayerBattleMechanics>(host, "Battle/Player").Enabled);
        Assert.NotEqual(CursorLock.Locked, host.World.Cursor.LockState);
        // With keys only: the panel's button takes the focus, Enter chooses it.
        var before = Shipped.At(host, "Battle/Player");
        host.Step(Frame);
        host.Press(Key.Down);
        host.Press(Key.Enter);
        // Read before the reload runs, because the new scene sets the flag back to "0".
        Assert.Equal("1", host.Prefs.GetString("KeeperRetry"));
        Assert.True(host.RunUntil(() => before.IsDestroyed, 2, Frame));
        Assert.Equal(Chapter, host.World.Scenes.ActiveScene);

        // Has to be looked up afresh, as the earlier fighter was destroyed with its scene.
        var fighter = Get<PlayerBattleMechanics>(host, "Battle/Player");
        Assert.True(host.RunUntil(() => fighter.IsActiveAndEnabled, 8, Frame), string.Join("\n", host.Errors));
        Assert.Equal("0", host.Prefs.GetString("KeeperRetry"));
        Assert.Equal(100, Get<BattleHealth>(host, "Battle/Player").health);
        Assert.Equal(650, Get<BattleHealth>(host, "Battle/Boss").health);
        Assert.False(host.World.FindIncludingInactive(ChapterSetup.PlayerName)!.ActiveSelf);
        Assert.Same(Shipped.At(host, "Battle/Player"), host.World.FindWithTag(AdventurePlayer.PlayerTag));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Won_the_Keeper_folds_and_the_road_goes_on_to_the_ending_card_and_the_credits()
    {
        using var host = ToTheArena();
        // A last blow can take health past zero, so a negative value must count as a win just as
        // zero would.
        Get<BattleHealth>(host, "Battle/Boss").health = -4;
        host.Step(Frame);
        Assert.True(Get<Cutscene>(host, "Victory").IsPlaying);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Loading, 15, Frame));
        Assert.Equal(SceneNames.EndingChapter, host.Prefs.GetString(PrefKeys.Chapter));
        host.Step(Frame);
        // The search includes inactive objects, so null means that the chapter's player is gone
        // and not merely switched off.
        Assert.Null(host.World.FindIncludingInactive(ChapterSetup.PlayerName));
        Assert.Equal("Dawn", Shipped.TextAt(host, "Canvas/End"));
        // The ending card leaves by itself after 7 + 5 s for the credits, and Escape returns from them to the title.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.Credits, 13, Frame));
        host.RunSeconds(1, Frame);
        host.Press(Key.Escape);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene == SceneNames.MainMenu, 5, Frame));
        Assert.Empty(host.Errors);
    }
}
