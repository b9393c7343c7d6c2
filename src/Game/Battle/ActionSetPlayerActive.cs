using Nightlens.Adventure.Actions;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Game.Battle;

/// <summary>
/// Cutscene step: switches the persistent first-person player "You" on or off, which a scene cannot name in its
/// own references (the player is made after the scene loads). A battle hands over from it to the fighter, so
/// that only the fighter answers to the tag "Player".
/// </summary>
public sealed class ActionSetPlayerActive : CutsceneAction
{
    public Switch state = Switch.Off;

    public override string Title => "Custom: Set Player Active";

    public override float Run(CutsceneContext context)
    {
        var you = context.World.FindIncludingInactive(ChapterSetup.PlayerName);
        if (you != null && !IsRunning)
            you.SetActive(state switch { Switch.On => true, Switch.Off => false, _ => !you.ActiveSelf });
        return FinishOnSecondCall();
    }
}
