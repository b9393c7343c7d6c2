/*
 * Drives the battle director with bare health objects, two music sources and short cutscenes; no
 * boss or fighter moves in these scenes. Open puts a test's stages into a common scene and lets it
 * play for half a second, after which the test sets a health directly and steps the host to see
 * the director react. When a stage changes the music, the old clip moves to Music 2 and fades out
 * there while the new one fades in on Music 1. Stages are taken from the front of the list and
 * removed when done, so the length of the list shows how far the battle has come.
 */
using System.Globalization;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>The battle director: stages in order, music cross-fades, the endings; and the cutscene swap of ChangeDeath.</summary>
public class DirectorTests
{
    /// <summary>
    /// The doubled dollar sign leaves single braces to the scene text and makes double braces
    /// insert a value. Inserted stages and objects must carry their own full indentation. Quake
    /// switches the director off for a second and then on again, while Stuck only waits; the tests
    /// of waiting stages depend on that difference.
    /// </summary>
    private static string Scene(string stages, string extra = "") => $$"""
          - name: Boss Stats
            components: [{ type: BattleHealth, health: 400, bar: HUD/Boss Health }]
          - name: Fighter Stats
            components: [{ type: BattleHealth, health: 100, bar: HUD/Player Health }]
          - name: Music 1
            components: [{ type: AudioSource, clip: song, volume: 0.7, loop: true }]
          - name: Music 2
            components: [{ type: AudioSource, playOnAwake: false }]
          - name: Tweak
            components: [{ type: BattleAudioTweak, audioSource: Music 1, endTime: 30, resetTime: 10 }]
          - name: Roar
            components: [{ type: Cutscene, holdPlayer: false, actions: [{ type: ActionWait, seconds: 0.5 }] }]
          - name: Quake
            components:
              - type: Cutscene
                holdPlayer: false
                actions:
                  - { type: ActionEnableComponent, target: Director, component: BossBattleMechanics, state: Off }
                  - { type: ActionWait, seconds: 1 }
                  - { type: ActionEnableComponent, target: Director, component: BossBattleMechanics, state: On }
          - name: Stuck
            components: [{ type: Cutscene, holdPlayer: false, actions: [{ type: ActionWait, seconds: 0.2 }] }]
          - name: Defeat
            components: [{ type: Cutscene, holdPlayer: false, actions: [{ type: ActionWait, seconds: 0.1 }] }]
          - name: Other Defeat
            components: [{ type: Cutscene, holdPlayer: false, actions: [{ type: ActionWait, seconds: 0.1 }] }]
          - name: Victory
            components: [{ type: Cutscene, holdPlayer: false, actions: [{ type: ActionWait, seconds: 0.1 }] }]
          - name: Director
            components:
              - type: BossBattleMechanics
                bossHealth: Boss Stats
                playerHealth: Fighter Stats
                music1: Music 1
                music2: Music 2
                playerDeath: Defeat
                bossDeath: Victory
                stages:
        {{stages}}
        {{extra}}
        """;

    /// <summary>
    /// The half second of play moves the first song on from its start, so a test can tell a song
    /// carried over at its position from one that was restarted. Healths are full here, so no stage
    /// or ending has begun yet.
    /// </summary>
    private static HeadlessHost Open(string stages, string extra = "")
    {
        var host = BattleStage.Open(Arena(Hud, Scene(stages, extra)));
        host.RunSeconds(0.5, Frame);
        return host;
    }

    private static BossBattleMechanics Director(HeadlessHost host) => Get<BossBattleMechanics>(host, "Director");
    private static BattleHealth Boss(HeadlessHost host) => Get<BattleHealth>(host, "Boss Stats");
    private static AudioSource Music(HeadlessHost host, int n) => Get<AudioSource>(host, "Music " + n);

    /// <summary>
    /// The fade setting is the time for a full unit of volume, so a source at 0.7 needs 0.7 times
    /// as long: 2 gives 1.4 seconds and 4 gives 2.8.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.4)]
    [InlineData(4f, 2.8)]
    public void A_stage_cross_fades_from_the_old_music_to_its_own_at_its_pace(float fade, double seconds)
    {
        using var host = Open($"          - {{ minHealthFor: 300, newAudio: longSong, audioFade: {fade.ToString(CultureInfo.InvariantCulture)}, cutscene: Roar, tweakToDisable: Tweak }}");
        // Read before the stage begins, because afterwards Music 1 holds the new clip and the old
        // song's position has to be looked for on Music 2.
        float oldPosition = Music(host, 1).Time;
        Boss(host).health = 299;
        host.Step(Frame);
        Assert.True(Get<Cutscene>(host, "Roar").IsPlaying);
        Assert.Equal("song", Music(host, 2).Clip!.Name);
        Assert.Equal(oldPosition, Music(host, 2).Time, 1);
        Assert.Equal("longSong", Music(host, 1).Clip!.Name);
        // The default skip: the stage's music starts 106 s into its clip.
        Assert.Equal(106f, Music(host, 1).Time, 1);
        // The tweak acts on Music 1, which now plays another clip, so the stage turns its object
        // off. The lookup has to include inactive objects to find it.
        Assert.False(host.World.FindIncludingInactive("Tweak")!.ActiveSelf);
        Assert.Empty(Director(host).stages);

        // Stops 0.1 seconds before the expected end, when both sources must still be on their way;
        // the 0.2 seconds that follow pass the end by as much. Together they pin the length of the
        // fade from both sides.
        host.RunSeconds(seconds - 0.1, Frame);
        Assert.True(Music(host, 2).Volume > 0f && Music(host, 2).IsPlaying);
        Assert.True(Music(host, 1).Volume < 0.7f);
        host.RunSeconds(0.2, Frame);
        Assert.Equal(0f, Music(host, 2).Volume);
        Assert.False(Music(host, 2).IsPlaying);
        // The new music rises to the 0.7 the source had before, not to full volume.
        Assert.Equal(0.7f, Music(host, 1).Volume, 4);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The comparison is strict, so 150 does nothing and 149 begins the stage, which then leaves
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(150, false)]
    [InlineData(149, true)]
    public void A_stage_begins_once_the_boss_s_health_is_below_its_threshold(int health, bool begins)
    {
        using var host = Open("          - { minHealthFor: 150, newAudio: longSong, cutscene: Roar }");
        Boss(host).health = health;
        host.Step(Frame);
        Assert.Equal(begins, Get<Cutscene>(host, "Roar").IsPlaying);
        Assert.Equal(begins ? 0 : 1, Director(host).stages.Count);
    }

    /// <summary>
    /// At most one stage begins per frame, even when the health is already below both thresholds. A
    /// director that ran through the whole list at once would skip the first stage's music and
    /// start both cutscenes together.
    /// </summary>
    [Fact]
    public void One_blow_past_two_stages_begins_the_first_in_that_frame_and_the_second_in_the_next()
    {
        using var host = Open("""
                      - { minHealthFor: 150, newAudio: longSong, skipAudioToTime: 1, cutscene: Roar }
                      - { minHealthFor: 100, newAudio: song, skipAudioToTime: 2, cutscene: Stuck }
            """);
        Boss(host).health = 90;
        host.Step(Frame);
        Assert.Equal("longSong", Music(host, 1).Clip!.Name);
        Assert.Single(Director(host).stages);
        Assert.False(Get<Cutscene>(host, "Stuck").IsPlaying);
        host.Step(Frame);
        Assert.Equal("song", Music(host, 1).Clip!.Name);
        // The second stage arrives while the first cross-fade has barely begun. The sources still
        // hand over in the same way: longSong, new a frame ago, becomes the old music on Music 2.
        Assert.Equal("longSong", Music(host, 2).Clip!.Name);
        Assert.True(Get<Cutscene>(host, "Stuck").IsPlaying);
        Assert.Empty(Director(host).stages);
    }

    [Fact]
    public void A_stage_that_waits_for_its_cutscene_changes_the_music_when_the_director_is_enabled_again_and_holds_the_next()
    {
        using var host = Open("""
                      - { minHealthFor: 150, newAudio: longSong, skipAudioToTime: 1, cutscene: Quake, waitUntilAfterCutscene: true }
                      - { minHealthFor: 100, newAudio: song, skipAudioToTime: 2, cutscene: Roar }
            """);
        var director = Director(host);
        Boss(host).health = 90;
        host.Step(Frame);
        // Quake's first action has already switched the director off within this step, so the
        // music change stays pending in changeMusic. The stage remains in the list, marked
        // hasChanged, and the old song plays on.
        Assert.False(director.Enabled);
        Assert.True(director.changeMusic);
        Assert.True(director.stages[0].hasChanged);
        Assert.Equal("song", Music(host, 1).Clip!.Name);
        // Just short of Quake's one-second wait. The health of 90 is below the second threshold
        // too, yet that stage may not start while the first is unfinished.
        host.RunSeconds(0.9, Frame);
        Assert.Equal(2, director.stages.Count);
        Assert.False(Get<Cutscene>(host, "Roar").IsPlaying);
        Assert.True(host.RunUntil(() => director.Enabled, 1, Frame));
        // Enabling the director is what triggers the pending change: the new clip is in place at
        // its skip time of 1 second and the flag is cleared as soon as the director is seen
        // enabled. The next stage follows one step later.
        Assert.Equal("longSong", Music(host, 1).Clip!.Name);
        Assert.Equal(1f, Music(host, 1).Time, 1);
        Assert.False(director.changeMusic);
        host.Step(Frame);
        Assert.True(Get<Cutscene>(host, "Roar").IsPlaying);
        Assert.Equal("song", Music(host, 1).Clip!.Name);
    }

    /// <summary>
    /// Only the director being enabled again completes a waiting stage. Stuck is over after 0.2
    /// seconds without touching the director, so three seconds later the stage is still at the
    /// front and Roar behind it has not started.
    /// </summary>
    [Fact]
    public void A_waiting_stage_whose_cutscene_never_switches_the_director_off_keeps_its_music_and_blocks_the_rest()
    {
        using var host = Open("""
                      - { minHealthFor: 150, newAudio: longSong, cutscene: Stuck, waitUntilAfterCutscene: true }
                      - { minHealthFor: 100, newAudio: longSong, cutscene: Roar }
            """);
        Boss(host).health = 10;
        host.RunSeconds(3, Frame);
        Assert.Equal("song", Music(host, 1).Clip!.Name);
        Assert.Equal(2, Director(host).stages.Count);
        Assert.False(Get<Cutscene>(host, "Roar").IsPlaying);
    }

    /// <summary>
    /// The two endings are independent: a health of 1 starts nothing, negative values count like
    /// zero, and when both healths are gone in the same frame both cutscenes start.
    /// </summary>
    [Theory]
    // fighter's health, boss's health -> defeat, victory
    [InlineData(0, 50, true, false)]
    [InlineData(-12, 50, true, false)]
    [InlineData(1, 50, false, false)]
    [InlineData(50, 0, false, true)]
    [InlineData(0, -3, true, true)]
    public void Each_ending_starts_once_on_the_first_frame_its_health_is_zero_or_below(int fighter, int boss, bool defeat, bool victory)
    {
        using var host = Open("");
        Get<BattleHealth>(host, "Fighter Stats").health = fighter;
        Boss(host).health = boss;
        host.Step(Frame);
        Assert.Equal(defeat, Get<Cutscene>(host, "Defeat").IsPlaying);
        Assert.Equal(victory, Get<Cutscene>(host, "Victory").IsPlaying);
        // These flags stay up after the cutscene has ended, while the healths are still at or
        // below zero, so that an ending is not started a second time.
        Assert.Equal(defeat, Director(host).playerIsDead);
        Assert.Equal(victory, Director(host).bossIsDead);
        // Over after 0.1 s, and never started again while the healths stay where they are.
        host.RunSeconds(1, Frame);
        Assert.False(Get<Cutscene>(host, "Defeat").IsPlaying);
        Assert.False(Get<Cutscene>(host, "Victory").IsPlaying);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ChangeDeath_gives_the_battle_another_defeat_scene_before_its_first_frame()
    {
        using var host = Open("", """
              - name: Swap
                components: [{ type: ChangeDeath, bbm: Director, newDeath: Other Defeat }]
            """);
        // The swap has to be in place before the fighter's health runs out, since the director
        // starts whatever playerDeath holds at that moment.
        Assert.Same(Get<Cutscene>(host, "Other Defeat"), Director(host).playerDeath);
        Get<BattleHealth>(host, "Fighter Stats").health = 0;
        host.Step(Frame);
        Assert.True(Get<Cutscene>(host, "Other Defeat").IsPlaying);
        Assert.False(Get<Cutscene>(host, "Defeat").IsPlaying);
    }

    /// <summary>
    /// With the time scale at zero no game time passes, so a fade that waited for time would never
    /// finish. A length of zero must therefore set both volumes outright, 0.7 on the new source and
    /// 0 on the old. The stage names no cutscene, and the music changes all the same.
    /// </summary>
    [Fact]
    public void A_fade_of_no_length_cuts_the_music_over_at_once_even_while_paused()
    {
        using var host = Open("          - { minHealthFor: 300, newAudio: longSong, audioFade: 0, skipAudioToTime: 0 }");
        host.World.Clock.TimeScale = 0f;
        Boss(host).health = 10;
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(0.7f, Music(host, 1).Volume, 4);
        Assert.Equal(0f, Music(host, 2).Volume);
    }
}
