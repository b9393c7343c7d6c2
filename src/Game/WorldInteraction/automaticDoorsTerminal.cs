using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.WorldInteraction;

/// <summary>On a trigger volume: the player stepping in opens <see cref="doors"/>, stepping out closes it; other bodies do nothing.</summary>
public sealed class automaticDoorsTerminal : Behaviour
{
    public automaticDoors? doors;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && IsAlive(doors))
            doors!.Open();
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (IsPlayer(other) && IsAlive(doors))
            doors!.Close();
    }

    // The body's tag decides: a collider on a child of the player's body counts as the player.
    private static bool IsPlayer(Collider other) =>
        (other.AttachedRigidbody?.GameObject ?? other.GameObject).CompareTag(AdventurePlayer.PlayerTag);
}
