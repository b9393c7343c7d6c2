using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Adventure.Actions;

/// <summary>
/// Takes the player's control away (<see cref="locked"/>) or gives back the hold of this cutscene. Whatever is
/// held is given back when the cutscene ends.
/// </summary>
public sealed class ActionPlayerControl : CutsceneAction
{
    public bool locked = true;

    public override string Title => locked ? "Lock Player" : "Free Player";

    public override float Run(CutsceneContext context)
    {
        if (locked)
            context.HoldPlayer();
        else
            context.FreePlayer();
        return 0f;
    }
}
