using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A creature's reach: beside a trigger collider that moves with the creature. When the player's body comes into
/// it, "Interact" goes to <see cref="cutscene"/> (the level's catch: a fade and a restart, say), once.
/// </summary>
public sealed class CatchPlayer : Behaviour
{
    public GameObject? cutscene;
    public string playerTag = AdventurePlayer.PlayerTag;

    /// <summary>The player has been caught by this creature.</summary>
    public bool caught { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (caught || !IsPlayer(other))
            return;
        caught = true;
        if (GameObject.IsAlive(cutscene))
            cutscene!.SendMessage(MessageNames.Interact);
        else
            Log.Error($"\"{Name}\" (CatchPlayer) caught the player but has no cutscene to run.");
    }

    /// <summary>Ready to catch again (after a catch the chapter let go).</summary>
    public void Rearm() => caught = false;

    private bool IsPlayer(Collider other)
    {
        if (other.GameObject.CompareTag(playerTag))
            return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.CompareTag(playerTag);
    }
}
