using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Scenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// A health pick-up (its object has a trigger volume): the fighter walking into it gains <see cref="healAmount"/>
/// health, up to 100 (a fixed cap, not the fighter's starting health), <see cref="healAudio"/> is copied where
/// it lay, and the pick-up is removed. Anything not tagged "Player" leaves it in place.
/// </summary>
public sealed class HealPlayer : Behaviour
{
    public const int HealthCap = 100;

    public int healAmount = 20;
    /// <summary>A sound effect object copied at the pick-up's place when it is taken; optional.</summary>
    public Template? healAudio;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BattleNames.PlayerTag))
            return;
        // The first-person player is tagged "Player" too but is no fighter: nothing to heal.
        var fighter = other.GameObject.GetComponent<PlayerBattleMechanics>();
        var stats = fighter?.playerHealth;
        // Taken already this step (two colliders of the fighter entering at once).
        if (stats == null || !GameObject.IsAlive(GameObject))
            return;
        stats.health += healAmount;
        if (stats.health > HealthCap)
            stats.health = HealthCap;
        if (healAudio != null)
            World.Scenes.Instantiate(healAudio, Transform.Position, Transform.Rotation);
        World.Destroy(GameObject);
    }
}
