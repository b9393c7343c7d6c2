/*
 * Plays the Keeper chapter as coroutines that are advanced once per frame. Keeper gets the player
 * to the arena, by way of the stair and gate or straight there on a retry, and waits for the
 * fighter to become active. Fight then hands each frame to a FighterBot until a win, a defeat, a
 * pending scene load or a timeout. A defeat answers the panel and ends the coroutine instead of
 * looping, so the next attempt needs a new call of Keeper; the defeat count and the FighterBot
 * live in fields and carry over.
 */
using System.Collections;
using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Game.Battle;

namespace Nightlens.Game.Walkthrough;

// "The Keeper": down the stair, the gate, and the battle fought with the fighter's own controls.
public sealed partial class WalkthroughBot
{
    /// <summary>How often the Keeper may win before the run counts as stuck.</summary>
    public const int MostDefeats = 4;
    private int _defeats;
    private FighterBot? _fighting;
    /// <summary>
    /// Built on first use, because FighterHabits may be set by an object initializer, which runs
    /// only after the constructor.
    /// </summary>
    private FighterBot Fighting => _fighting ??= new FighterBot(Hands, FighterHabits);

    /// <summary>How the bot fights the Keeper; the walkthrough's own fighter sees every attack coming.</summary>
    public FighterHabits FighterHabits { get; init; } = FighterHabits.Alert;

    /// <summary>How often the Keeper has beaten the bot so far.</summary>
    public int Defeats => _defeats;

    private IEnumerator Keeper(World world)
    {
        var pilot = new Pilot(this, world);
        bool retry = world.Prefs.GetString("KeeperRetry") == "1";
        if (retry)
        {
            Note("a retry: straight to the arena");
        }
        else
        {
            // ChapterStart leaves the chapter's picture pending, and Use takes it once the gate
            // has the focus; a retry skips both.
            yield return ChapterStart(world, pilot, "Chapter 2_0", nightVision: false);
            yield return pilot.Use("Gate", "the gate", () => world.FindByPath("Battle")?.ActiveSelf == true);
        }
        var fighter = world.FindByPath("Battle/Player")?.GetComponent<PlayerBattleMechanics>();
        Goal = "the battle";
        double until = world.Clock.Time + 20;
        while ((fighter == null || !fighter.IsActiveAndEnabled) && world.Clock.Time < until)
        {
            yield return null;
            // Looks the fighter up again each frame while it is null, since finding it once before
            // the loop would miss one that appears later.
            fighter ??= world.FindByPath("Battle/Player")?.GetComponent<PlayerBattleMechanics>();
        }
        if (fighter == null || !fighter.IsActiveAndEnabled)
        {
            Fail("the fighter never took over");
            yield break;
        }
        TakeSnapshot("battle");
        yield return Fight(world, fighter);
    }

    private IEnumerator Fight(World world, PlayerBattleMechanics fighter)
    {
        var boss = world.FindByPath("Battle/Boss")?.GetComponent<BossMechanics>();
        var bossHealth = boss?.GetComponent<BattleHealth>();
        var health = fighter.GetComponent<BattleHealth>();
        var panel = world.FindIncludingInactive("Defeat Panel");
        if (boss == null || bossHealth == null || health == null)
        {
            Fail("the battle has no Keeper");
            yield break;
        }
        int lastBoss = bossHealth.health, lastMine = health.health;
        // The live cables' puddles, to keep out of.
        var hazards = world.FindAll<BattleDamage>().Where(h => h.constantCheck).Select(h => h.Transform.Position).ToList();
        bool snapped = false;
        double until = world.Clock.Time + 600;
        // The order of the checks decides the result: a pending load ends the fight without
        // counting anything, and a beaten Keeper counts as a win even if the defeat panel is up in
        // the same frame.
        while (world.Clock.Time < until && !Failed)
        {
            if (world.Scenes.PendingLoad != null)
                yield break;
            if (bossHealth.health <= 0)
            {
                Note($"the Keeper is beaten; the fighter has {health.health}/{health.maxHealth} left");
                yield return Wait(world, 30);
                yield break;
            }
            if (panel != null && panel.ActiveInHierarchy)
            {
                _defeats++;
                Note($"beaten by the Keeper ({_defeats}); trying again");
                // The count is raised first, so defeats 1 to 4 try again and the fifth fails the
                // run.
                if (_defeats > MostDefeats)
                {
                    Fail($"beaten {_defeats} times by the Keeper");
                    yield break;
                }
                yield return Wait(world, 0.5);
                Hands.Tap(Key.Down);
                // The frame between keeps Down and Enter from being pressed together.
                yield return null;
                Hands.Tap(Key.Enter);
                yield return Wait(world, 30);
                yield break;
            }
            // Must come before lastMine is updated below, or the loss would always read as zero.
            if (health.health < lastMine)
                Note($"the fighter lost {lastMine - health.health} (the Keeper {(boss.isAttacking ? "attacking with " + boss.curAttack : "not attacking")}, {Router.Flat(boss.Transform.Position - fighter.Transform.Position):0.0} away, blocking {fighter.isBlocking}, stamina {health.stamina:0}) at {Pilot.Show(fighter.Transform.Position)}");
            if (bossHealth.health != lastBoss || health.health != lastMine)
            {
                lastBoss = bossHealth.health;
                lastMine = health.health;
                // Whole-number division: with a maxHealth of 101 the half is 50, so the picture is
                // taken at 49 or less, and only once per fight.
                if (!snapped && lastBoss < bossHealth.maxHealth / 2)
                {
                    TakeSnapshot("battle half way");
                    snapped = true;
                }
            }
            if (fighter.IsActiveAndEnabled)
                Fighting.Frame(world, fighter, boss, health, hazards);
            if (world.Clock.FrameCount % 600 == 0)
                Note($"fight: the fighter at {Pilot.Show(fighter.Transform.Position)} ({health.health}, stamina {health.stamina:0}), the Keeper at {Pilot.Show(boss.Transform.Position)} ({bossHealth.health}){(boss.isAttacking ? " swinging" : "")}{(boss.isMovingToPoint ? " moving" : "")}");
            yield return null;
        }
        Fail($"the battle did not end (the Keeper at {bossHealth.health}, the fighter at {health.health})");
    }
}
