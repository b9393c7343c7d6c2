using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>An operation for actions and buttons: switches on one list of objects, then off another (an object in both ends off).</summary>
public sealed class ActivateOrDeactivate : Behaviour
{
    public const string ActivateAndDeactivateMessage = nameof(ActivateAndDeactivateObjects);

    public List<GameObject?> ObjectsToEnable = [];
    public List<GameObject?> ObjectsToDisable = [];

    public void ActivateAndDeactivateObjects()
    {
        foreach (var o in ObjectsToEnable)
        {
            if (GameObject.IsAlive(o))
                o!.SetActive(true);
        }
        foreach (var o in ObjectsToDisable)
        {
            if (GameObject.IsAlive(o))
                o!.SetActive(false);
        }
    }
}
