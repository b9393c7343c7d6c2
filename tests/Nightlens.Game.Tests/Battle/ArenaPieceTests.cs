/*
 * Steps a headless host through small YAML scenes and checks how the battle's smaller components
 * behave in them. Each test joins scene fragments with Arena, opens them with BattleStage.Open,
 * then alternates between changing live state (a health value, a position, a setting) and stepping
 * frames of 1/60 s before it asserts. The sweep test is the exception: it drives its component by
 * SendMessage between steps. Arena also registers Spark, Ichor, Alert, Chime and Impact as
 * templates that hold just a 0.5 s EffectLifetime, so an object with such a name proves that a
 * component copied it, provided the test looks soon enough.
 */
using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>Health bars, pick-ups and their spawner, hazard volumes, the music loop-back and the sweep step.</summary>
public class ArenaPieceTests
{
    /// <summary>
    /// healAudio names the Chime marker template, so the copy left behind shows where the pick-up
    /// was taken.
    /// </summary>
    private const string Pickup = """
          - name: Pickup
            position: [0, 0.9, 3]
            components:
              - { type: SphereCollider, radius: 0.6, isTrigger: true }
              - { type: HealPlayer, healAmount: 20, healAudio: Chime }
        """;

    /// <summary>
    /// 90 and 95 would pass 100 and stop there, 50 gets the full twenty, and at 100 nothing is
    /// gained but the pick-up is still used up.
    /// </summary>
    [Theory]
    [InlineData(90, 100)]
    [InlineData(95, 100)]
    [InlineData(100, 100)]
    [InlineData(50, 70)]
    public void A_pick_up_heals_twenty_up_to_a_hundred_and_is_gone(int before, int after)
    {
        // Dummy supplies the object tagged Monster that the fighter's mechanics look for; without
        // it they report an error and idle.
        using var host = BattleStage.Open(Arena(Floor, Hud, Fighter(health: "health: 200"), Dummy(), Pickup));
        host.Step(Frame);
        var stats = Get<BattleHealth>(host, "Player");
        stats.health = before;
        // 0.2 from the pick-up's centre, well inside its 0.6 trigger radius, so the contact comes
        // from the physics of the next frames and not from a direct call.
        host.World.Find("Player")!.Transform.Position = new Vector3(0f, 0.9f, 2.8f);
        // Three frames are 0.05 s, short enough that the Chime copy, which lives 0.5 s, can still
        // be found below.
        host.RunFrames(3, Frame);
        Assert.Equal(after, stats.health);
        Assert.Null(host.World.Find("Pickup"));
        Assert.Equal(new Vector3(0f, 0.9f, 3f), host.World.Find("Chime")!.Transform.Position);
        // The cap is the fixed 100, not the starting health (200 here): the bar shows half.
        host.Step(Frame);
        Assert.Equal(after / 200f, stats.barWidth, 3);
    }

    [Fact]
    public void Something_not_tagged_player_leaves_a_pick_up_in_place()
    {
        // The crate sits exactly on the pick-up and has a Rigidbody, so the two overlap from the
        // start and only the missing Player tag can spare the pick-up.
        using var host = BattleStage.Open(Arena(Floor, Hud, Pickup, """
              - name: Crate
                position: [0, 0.9, 3]
                components:
                  - { type: BoxCollider, size: [1, 1, 1] }
                  - { type: Rigidbody }
            """));
        host.RunFrames(5, Frame);
        Assert.NotNull(host.World.Find("Pickup"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_spawner_makes_its_first_pick_up_after_its_delay_within_its_radius_half_a_unit_above_itself()
    {
        using var host = BattleStage.Open(Arena(Floor, """
              - name: Spawner
                position: [2, 0.25, -1]
                components: [{ type: HealthSpawner, toSpawn: Chime, radius: 4 }]
            """));
        // spawnDelay is left out, so the component's default applies: no copy by 9.9 s and one by
        // 10.1 s put it at about 10 s.
        host.RunSeconds(9.9, Frame);
        Assert.Null(host.World.Find("Chime"));
        host.RunSeconds(0.2, Frame);
        var first = host.World.Find("Chime")!;
        var spawner = Get<HealthSpawner>(host, "Spawner");
        Assert.Same(first, spawner.spawned);
        // The spawner stands at 0.25, so half a unit above it is 0.75.
        Assert.Equal(0.75f, first.Transform.Position.Y, 4);
        // Measured on the ground plane only, because the half unit of height would otherwise count
        // towards the radius.
        Assert.True(Vector2.Distance(new Vector2(first.Transform.Position.X, first.Transform.Position.Z), new Vector2(2f, -1f)) <= 4f);
        // The timer starts again at each spawn, so it holds just the roughly 0.1 s since the copy
        // was made, not the 10 s before it.
        Assert.InRange(spawner.timer, 0f, 0.2f);
    }

    [Fact]
    public void A_spawned_pick_up_is_removed_one_delay_after_it_was_made()
    {
        // The spawner is at (20, 20) with a radius of 1, far from the fighter at the origin, so no
        // copy can be eaten and its removal must be the spawner's doing.
        using var content = Arena(Floor, Fighter(), Dummy(), Hud, """
              - name: Spawner
                position: [20, 0.25, 20]
                components: [{ type: HealthSpawner, toSpawn: Pickup, spawnDelay: 2, radius: 1 }]
            """);
        // The template has to be added before Open, since the host loads from this content's
        // folder.
        content.Template("Pickup", """
            name: Pickup
            components:
              - { type: SphereCollider, radius: 0.6, isTrigger: true }
              - { type: HealPlayer }
            """);
        using var host = BattleStage.Open(content);
        // With a delay of 2 s the first copy comes at about 2 s and is due to go at about 4 s. The
        // checks fall at 2.1, 3.9 and 4.2 s, on either side of both moments.
        host.RunSeconds(2.1, Frame);
        var made = Get<HealthSpawner>(host, "Spawner").spawned!;
        Assert.True(GameObject.IsAlive(made));
        host.RunSeconds(1.8, Frame);
        Assert.True(GameObject.IsAlive(made));
        host.RunSeconds(0.3, Frame);
        Assert.True(made.IsDestroyed);
        Assert.NotSame(made, Get<HealthSpawner>(host, "Spawner").spawned);
    }

    [Theory]
    // health, starting health -> bar scale; health is never clamped
    [InlineData(300, 300, 1f)]
    [InlineData(150, 300, 0.5f)]
    [InlineData(0, 300, 0f)]
    [InlineData(-35, 300, 0f)]
    [InlineData(100, 80, 1.25f)]
    // A health that starts at 0: an empty bar, no NaN or infinity.
    [InlineData(0, 0, 0f)]
    [InlineData(20, 0, 0f)]
    public void The_health_bar_shows_the_share_of_the_starting_health_and_never_a_negative_or_broken_scale(int health, int start, float scale)
    {
        // The doubled dollar sign makes double braces the interpolation, so YAML's single braces
        // can stay as they are.
        using var host = BattleStage.Open(Arena(Hud, $$"""
              - name: Fighter
                components: [{ type: BattleHealth, health: {{start}}, bar: HUD/Player Health }]
            """));
        var stats = Get<BattleHealth>(host, "Fighter");
        // Set after loading, so the starting value is already fixed as maxHealth: with 80 at the
        // start, 100 now gives 100 / 80 = 1.25.
        stats.health = health;
        host.Step(Frame);
        var bar = host.World.FindByPath("HUD/Player Health")!.Transform.LocalScale;
        // Only x carries the share; it is floored at 0 but has no upper limit.
        Assert.Equal(new Vector3(scale, 1f, 1f), bar);
        // The floor applies to the drawn scale alone: -35 draws as 0 and the health itself stays
        // -35.
        Assert.Equal(health, stats.health);
        Assert.Equal(start, stats.maxHealth);
    }

    [Theory]
    // stamina, starting stamina, with a stamina bar -> stamina after, its bar scale
    [InlineData(-4f, 100f, true, 0f, 0f)]
    [InlineData(-4f, 100f, false, -4f, 1f)]
    [InlineData(25f, 100f, true, 25f, 0.25f)]
    // A full stamina of 0: an empty bar rather than NaN.
    [InlineData(0f, 0f, true, 0f, 0f)]
    public void Stamina_below_zero_is_set_back_only_while_a_stamina_bar_is_shown(float stamina, float start, bool withBar, float after, float scale)
    {
        // Leaves the setting out altogether when no bar is wanted, so the component has no stamina
        // bar to draw.
        string bar = withBar ? ", staminaBar: HUD/Player Stamina" : "";
        // The invariant culture keeps a decimal point in the YAML on machines whose language
        // writes a comma.
        using var host = BattleStage.Open(Arena(Hud, $$"""
              - name: Fighter
                components: [{ type: BattleHealth, stamina: {{start.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, bar: HUD/Player Health{{bar}} }]
            """));
        var stats = Get<BattleHealth>(host, "Fighter");
        // Checked before any frame is stepped: the full stamina is taken while the scene loads,
        // ahead of the overwrite below.
        Assert.Equal(start, stats.maxStamina);
        stats.stamina = stamina;
        host.Step(Frame);
        Assert.Equal(after, stats.stamina);
        // Read from the HUD object itself, so in the row without a bar it shows the untouched
        // scale of 1.
        var drawn = host.World.FindByPath("HUD/Player Stamina")!.Transform.LocalScale.X;
        Assert.Equal(scale, drawn);
        Assert.False(float.IsNaN(stats.staminaBarWidth));
    }

    [Fact]
    public void A_bar_s_scale_shrinks_its_rectangle_toward_its_pivot_on_screen()
    {
        // A canvas of its own replaces Hud, because the numbers below need a known anchor, offset
        // and size.
        using var host = BattleStage.Open(Arena("""
              - name: HUD
                components: [{ type: Canvas }]
                children:
                  - name: Fill
                    components:
                      - { type: UIRect, anchorMin: [0, 0], anchorMax: [0, 0], pivot: [0, 0.5], anchoredPosition: [20, 30], sizeDelta: [200, 10] }
                      - { type: UIImage }
            """, """
              - name: Fighter
                components: [{ type: BattleHealth, health: 100, bar: HUD/Fill }]
            """));
        Get<BattleHealth>(host, "Fighter").health = 25;
        host.RunFrames(2, Frame);
        var rect = host.World.FindByPath("HUD/Fill")!.GetComponent<Engine.UI.UIRect>()!.ScreenRect;
        // The pivot's x is 0, so the left edge stays at 20 while the width becomes 200 * 25 / 100
        // = 50. The height keeps its 10, as only x is scaled.
        Assert.Equal(20f, rect.X, 3);
        Assert.Equal(50f, rect.Width, 3);
        Assert.Equal(10f, rect.Height, 3);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f / 3f)]
    public void A_hurt_fighter_washes_the_screen_red_for_a_moment_and_gently_with_reduced_flashing(bool reduce, float level)
    {
        using var host = BattleStage.Open(Arena("""
              - name: Fighter
                components: [{ type: BattleHealth, health: 100, bar: HUD/Player Health }]
              - name: HUD
                components: [{ type: Canvas }]
                children:
                  - { name: Player Health, components: [{ type: UIRect }, { type: UIImage }] }
                  - { name: Wash, components: [{ type: UIImage }, { type: DamageFlash, health: Fighter, seconds: 0.5 }] }
            """));
        // The setting belongs to this world, so each row sets it on its own host before the first
        // frame.
        Engine.Rendering.FlashSafety.For(host.World).ReduceFlashing = reduce;
        var wash = host.World.FindByPath("HUD/Wash")!.GetComponent<Engine.UI.UIImage>()!;
        // Frames without a hit come first, to show that the starting health is not itself taken
        // for damage.
        host.RunFrames(3, Frame);
        Assert.Equal(0f, wash.DrawAlpha);
        Get<BattleHealth>(host, "Fighter").health -= 10;
        host.Step(Frame);
        // One frame is 1/60 s of a 0.5 s wash, about 3 percent, so the fade may already have
        // begun; the band allows for a tenth.
        Assert.InRange(wash.DrawAlpha, level * 0.9f, level);
        // The normal wash is over within 0.55 s; the reduced one, at a third of the strength, is
        // given 1.05 s to fade.
        host.RunSeconds(reduce ? 1.05 : 0.55, Frame);
        Assert.Equal(0f, wash.DrawAlpha);
        // Healing is no hit.
        Get<BattleHealth>(host, "Fighter").health += 30;
        host.Step(Frame);
        Assert.Equal(0f, wash.DrawAlpha);
    }

    /// <summary>
    /// Builds a hazard that deals 7 at the player's height of 0.9, so z alone is its distance from
    /// a player at the origin. The size goes into the box's x only, and the bool is spelled out
    /// because C# would print it with a capital letter.
    /// </summary>
    private static string Hazard(bool constant, float delayAgain, float size = 2f, float z = 0f) => $$"""
          - name: Hazard
            position: [0, 0.9, {{z.ToString(System.Globalization.CultureInfo.InvariantCulture)}}]
            components:
              - { type: BoxCollider, size: [{{size.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0.2, 0.2], isTrigger: true }
              - { type: BattleDamage, damage: 7, constantCheck: {{(constant ? "true" : "false")}}, delayAgain: {{delayAgain.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, impactObj: Impact }
        """;

    /// <summary>
    /// The reach is the box's x size even though the player is away along z, where the box is just
    /// 0.2 deep. At exactly 2 there is no hit, so the comparison is strict.
    /// </summary>
    [Theory]
    // where the player is, its box's x size -> hit before the first frame
    [InlineData(1.9f, 2f, true)]
    [InlineData(2f, 2f, false)]
    [InlineData(3f, 2f, false)]
    public void A_hazard_without_constant_check_tests_once_strictly_within_its_box_s_x_size(float distance, float size, bool hits)
    {
        // Target has no collider, so a hit here comes from the distance test and not from a
        // trigger contact.
        using var host = BattleStage.Open(Arena(Target, Hazard(false, 0f, size, distance)));
        var log = Get<HitLog>(host, "Player");
        host.Step(Frame);
        Assert.Equal(hits ? [7] : [], log.Hits.Select(h => h.Damage));
        // Walking in later changes nothing: the test was made once.
        host.World.Find("Player")!.Transform.Position = host.World.Find("Hazard")!.Transform.Position;
        host.RunSeconds(1, Frame);
        Assert.Equal(hits ? 1 : 0, log.Hits.Count);
        Assert.NotNull(host.World.Find("Hazard"));
        Assert.Equal(0, Copies(host, "Impact"));
    }

    [Fact]
    public void A_constant_hazard_hits_at_once_then_at_most_every_delay_and_the_timer_runs_on_while_the_player_is_away()
    {
        // The player stands on the hazard, so from here on only the 2 s delay decides when it
        // hits.
        using var host = BattleStage.Open(Arena(Target, Hazard(true, 2f)));
        var log = Get<HitLog>(host, "Player");
        var player = host.World.Find("Player")!.Transform;
        host.Step(Frame);
        Assert.Single(log.Hits);
        Assert.Equal(1, Copies(host, "Impact"));
        // With the first frame this makes about 1.97 s, just short of the delay; the next 0.1 s
        // crosses it.
        host.RunSeconds(1.95, Frame);
        Assert.Single(log.Hits);
        host.RunSeconds(0.1, Frame);
        Assert.Equal(2, log.Hits.Count);
        // Away for three seconds: back in reach, it hits at once.
        player.Position = new Vector3(0f, 0.9f, 10f);
        // Three seconds out of reach exceed the 2 s delay. A timer that stopped while the player
        // was away would fail the hit expected one frame after the return.
        host.RunSeconds(3, Frame);
        Assert.Equal(2, log.Hits.Count);
        player.Position = new Vector3(0f, 0.9f, 0.5f);
        host.Step(Frame);
        Assert.Equal(3, log.Hits.Count);
        Assert.NotNull(host.World.Find("Hazard"));
    }

    [Fact]
    public void A_constant_hazard_without_a_delay_hits_once_and_is_removed()
    {
        // A delayAgain of 0 does not mean a hit every frame: the hazard removes itself after its
        // first hit.
        using var host = BattleStage.Open(Arena(Target, Hazard(true, 0f)));
        host.RunFrames(3, Frame);
        Assert.Single(Get<HitLog>(host, "Player").Hits);
        Assert.Null(host.World.Find("Hazard"));
    }

    [Fact]
    public void A_hazard_finds_the_object_named_player_and_can_turn_toward_it()
    {
        // No player is set, so the component has to find it by name; the x size of 5 covers the
        // distance of 4.
        using var host = BattleStage.Open(Arena(Target, """
              - name: Hazard
                position: [4, 0.9, 0]
                components:
                  - { type: BoxCollider, size: [5, 1, 1], isTrigger: true }
                  - { type: BattleDamage, damage: 3, lookAtPlayer: true, lookOffset: [0, 10, 0] }
            """));
        host.Step(Frame);
        var hazard = Get<BattleDamage>(host, "Hazard");
        Assert.Same(host.World.Find("Player"), hazard.player);
        // From x = 4 the player lies towards -x, a yaw of 270 degrees when 0 faces +z; the offset
        // of 10 makes it 280.
        Assert.Equal(280f, hazard.Transform.LocalEulerAngles.Y, 1);
        Assert.Single(Get<HitLog>(host, "Player").Hits);
    }

    [Fact]
    public void The_music_loop_back_plays_to_its_end_time_jumps_back_and_repeats()
    {
        // The song clip is 40 s long, so the jump at 30 s comes before the clip would end by
        // itself.
        using var host = BattleStage.Open(Arena("""
              - name: Music
                components:
                  - { type: AudioSource, clip: song, loop: false }
                  - { type: BattleAudioTweak, audioSource: ., endTime: 30, resetTime: 10 }
            """));
        var music = Get<AudioSource>(host, "Music");
        // 100 lies beyond the clip's length, so the first time seen after a jump replaces it.
        float highest = 0f, lowestAfter = 100f;
        bool jumped = false;
        for (int i = 0; i < 60 * 55; i++)
        {
            host.Step(Frame);
            highest = MathF.Max(highest, music.Time);
            // The opening seconds are below 11 too; asking for a highest above 29 counts only
            // times seen after a jump.
            if (music.Time < 11f && highest > 29f)
            {
                jumped = true;
                lowestAfter = MathF.Min(lowestAfter, music.Time);
            }
        }
        Assert.True(jumped);
        // The end time is checked once per frame, so playback may run slightly past it; 0.05 s
        // allows about three frames.
        Assert.InRange(highest, 29.9f, 30.05f);
        Assert.InRange(lowestAfter, 10f, 10.05f);
        Assert.True(music.IsPlaying);
        // 55 s: up to 30, then twice round the 20-s stretch from 10 (past 30 once more at 50 s, now at 15).
        Assert.Equal(15f, music.Time, 0.1);
    }

    [Fact]
    public void The_sweep_pulls_a_body_that_jumped_through_a_thin_wall_back_before_it_and_tells_a_trigger_it_passed()
    {
        using var host = BattleStage.Open(Arena("""
              - name: Wall
                position: [0, 1, 5]
                components: [{ type: BoxCollider, size: [6, 4, 0.1] }]
              - name: Gate
                position: [0, 1, 2]
                components:
                  - { type: BoxCollider, size: [6, 4, 0.1], isTrigger: true }
                  - { type: TriggerLog }
              - name: Shot
                position: [0, 1, 0]
                components:
                  - { type: SphereCollider, radius: 0.2 }
                  - { type: Rigidbody, useGravity: false }
                  - { type: DontGoThroughThings, skinWidth: 0.1 }
            """));
        host.Step(Frame);
        var sweep = Get<DontGoThroughThings>(host, "Shot");
        // The component stays disabled and does its sweep when AvoidNow is sent, which still
        // reaches it.
        Assert.False(sweep.Enabled);
        // For a sphere the extent is its radius; moves shorter than this are not swept.
        Assert.Equal(0.2f, sweep.minimumExtent, 3);
        var shot = host.World.Find("Shot")!;
        // Through the trigger only: it hears the contact and the shot stays where it went.
        shot.Transform.Position = new Vector3(0f, 1f, 3f);
        shot.SendMessage("AvoidNow");
        Assert.Equal(["Shot"], Get<TriggerLog>(host, "Gate").Entered);
        Assert.Equal(3f, shot.Transform.Position.Z, 3);
        // Through the wall: pulled back to 0.18 (0.2 less the skin) before its face.
        shot.Transform.Position = new Vector3(0f, 1f, 9f);
        shot.SendMessage("AvoidNow");
        // The wall's near face is at 5 - 0.05 = 4.95. The skin is a share of the extent, not a
        // distance: 0.2 * (1 - 0.1) = 0.18.
        Assert.Equal(4.95f - 0.18f, shot.Transform.Position.Z, 3);
        // The corrected place becomes the start of the next sweep; keeping 9 would start it from
        // behind the wall.
        Assert.Equal(shot.Transform.Position, sweep.previousPosition);
        // A short move is no sweep.
        shot.Transform.Position += new Vector3(0f, 0f, 0.1f);
        shot.SendMessage("AvoidNow");
        // 0.1 is below the extent of 0.2, so 4.77 + 0.1 stands, although the sphere now reaches
        // into the wall.
        Assert.Equal(4.87f, shot.Transform.Position.Z, 3);
    }
}
