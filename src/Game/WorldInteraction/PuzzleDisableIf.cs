/*
 * Polls the levers' object names every update and stores nothing between frames, so the target
 * follows a Lever.Flip in either direction.
 */
using Nightlens.Engine.Animation;
using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Shows <see cref="toAffect"/> exactly while no lever of <see cref="checkObjs"/> is named <see cref="checkName"/>.</summary>
public sealed class PuzzleDisableIf : Behaviour
{
    public GameObject? toAffect;
    public List<ClipAnimation?> checkObjs = [];
    public string checkName = Lever.Up;

    protected override void OnUpdate()
    {
        if (!GameObject.IsAlive(toAffect))
            return;
        bool any = false;
        foreach (var lever in checkObjs)
        {
            if (IsAlive(lever) && lever!.GameObject.Name == checkName)
            {
                any = true;
                break;
            }
        }
        // With an empty list, or no lever left alive, nothing matches and the target is shown.
        toAffect!.SetActive(!any);
    }
}
