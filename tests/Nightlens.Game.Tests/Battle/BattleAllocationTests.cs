using Nightlens.Engine.Input;
using Nightlens.Game.Battle;
using static Nightlens.Game.Tests.Battle.BattleStage;

namespace Nightlens.Game.Tests.Battle;

/// <summary>Bytes allocated on the test's thread while the battle is fought; frames are stepped, so nothing here depends on timing.</summary>
public class BattleAllocationTests
{
    [Fact]
    public void A_fought_battle_allocates_nothing_per_frame_once_its_sequences_have_run()
    {
        var pickups = string.Join("\n", Enumerable.Range(0, 10).Select(i => $$"""
              - name: Pickup {{i}}
                position: [{{i * 2 - 9}}, 0.9, -30]
                components: [{ type: SphereCollider, radius: 0.6, isTrigger: true }, { type: HealPlayer }]
            """));
        // No effect templates: copying one is a scene load of its own (measured in the bench). The pick-ups lie out of the
        // way: taking one removes an object, which is no steady frame either.
        var boss = Boss("        attackChance: 1\n        delayBetweenAttacks: 0.5\n        movePoints:\n          - { point: Corner, healthRequired: 99990, customAttackMove: { animName: Slam, hitTimes: [0.9], damage: 1, minDistance: 100 } }",
            "          - { animName: Swipe, hitTimes: [0.55], damage: 1, minDistance: 2.2 }\n          - { animName: Flurry, hitTimes: [0.5, 0.9, 1.35], damage: 1, minDistance: 2 }",
            z: 4f, health: "health: 100000").Replace("        hurtObj: [Ichor]\n", "");
        var fighter = Fighter(health: "health: 100000, stamina: 100").Replace("        blockImpact: Spark\n", "");
        using var host = BattleStage.Open(Arena(Floor, Hud, fighter, boss, pickups, """
              - { name: Corner, position: [6, 1.6, 6] }
              # Over both at the start: the first touch of a trigger looks up its listeners once, in the warm-up.
              - name: Hazard
                position: [0, 0.9, 2]
                components:
                  - { type: BoxCollider, size: [3, 0.2, 5], isTrigger: true }
                  - { type: BattleDamage, constantCheck: true, delayAgain: 1, damage: 1 }
              - name: Music 1
                components: [{ type: AudioSource, clip: song, loop: true }]
              - name: Music 2
                components: [{ type: AudioSource, playOnAwake: false }]
              - name: Director
                components: [{ type: BossBattleMechanics, bossHealth: Boss, playerHealth: Player, music1: Music 1, music2: Music 2 }]
            """));
        var boss0 = Get<BossMechanics>(host, "Boss");
        var stats = Get<BattleHealth>(host, "Boss");

        // Attack, block and roll in turns, circling the boss; a round of it warms every pool up.
        void Fight(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                int phase = i / 60 % 4;
                host.Input.ReleaseAll();
                host.Input.Hold(Key.A);
                if (phase == 0 || phase == 2) host.Input.Hold(Key.F);
                if (phase == 1) host.Input.Hold(Key.Q);
                if (phase == 3 && i % 30 == 0) { host.Input.Hold(Key.Q); host.Input.Release(Key.A); }
                if (phase == 3) host.Input.Hold(Key.W);
                host.Step(Frame);
            }
        }
        Fight(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int health = stats.health;
        Fight(12);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(stats.health < health, "the fighter's blows did not land");
        Assert.True(Get<BattleHealth>(host, "Player").health < 100000, "the boss's blows did not land");
        Assert.True(boss0.movePoints[0].hasMovedTo);
        // The only thing said is that the boss's hits show no effect (the templates were left out on purpose).
        Assert.Contains("hurtObj is empty", Assert.Single(host.Errors));
    }
}
