using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Campaign;

/// <summary>Cutscene step: makes the scene's fader "_Fade" jump to its maximum and clear, on both of its calls.</summary>
public sealed class ActionFadeOut : CutsceneAction
{
    /// <summary>Kept for the scene files that set it; the step does not use it.</summary>
    public GameObject? myActivate;

    public override string Title => "Custom: Fade Out";

    public override float Run(CutsceneContext context)
    {
        FadeStep.Fader(context, Title)?.FadeOut();
        return FinishOnSecondCall();
    }
}
