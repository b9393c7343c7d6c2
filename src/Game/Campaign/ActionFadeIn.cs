using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Campaign;

/// <summary>Cutscene step: darkens the scene's fader "_Fade" from clear, on both of its calls.</summary>
public sealed class ActionFadeIn : CutsceneAction
{
    /// <summary>Kept for the scene files that set it; the step does not use it.</summary>
    public GameObject? myActivate;

    public override string Title => "Custom: Fade In";

    public override float Run(CutsceneContext context)
    {
        FadeStep.Fader(context, Title)?.FadeIn();
        return FinishOnSecondCall();
    }
}
