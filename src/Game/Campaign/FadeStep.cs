using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Game.Campaign;

/// <summary>What both fade steps share: the scene's fader, found by name.</summary>
internal static class FadeStep
{
    public static FadeScreen? Fader(CutsceneContext context, string title)
    {
        var fader = context.World.Find(FadeScreen.ObjectName)?.GetComponent<FadeScreen>();
        if (fader == null)
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} ({title}): there is no active \"{FadeScreen.ObjectName}\" with a FadeScreen.");
        return fader;
    }
}
