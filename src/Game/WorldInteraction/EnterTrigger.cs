using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// On a trigger volume: the player walking in sends "Interact" to <see cref="target"/> (this object when unset),
/// which starts the interaction there: a chapter's objective moving on, a staged moment. Once a play unless
/// <see cref="once"/> is off; other bodies (the creatures) set nothing off.
/// </summary>
public sealed class EnterTrigger : Behaviour
{
    public GameObject? target;
    public bool once = true;

    private bool _fired;

    /// <summary>The player has walked in since the scene began.</summary>
    public bool Fired => _fired;

    protected override void OnTriggerEnter(Collider other)
    {
        if ((once && _fired) || !(other.AttachedRigidbody?.GameObject ?? other.GameObject).CompareTag(AdventurePlayer.PlayerTag))
            return;
        _fired = true;
        var to = target ?? GameObject;
        if (GameObject.IsAlive(to))
            to.SendMessage(MessageNames.Interact);
    }
}
