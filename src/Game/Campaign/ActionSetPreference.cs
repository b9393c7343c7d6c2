using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Game.Campaign;

/// <summary>Cutscene step: stores <see cref="value"/> as text under <see cref="playerPref"/>, on both of its calls.</summary>
public sealed class ActionSetPreference : CutsceneAction
{
    public string playerPref = "";
    public string value = "";

    public override string Title => "Custom: Set Preference";

    public override float Run(CutsceneContext context)
    {
        if (playerPref.Length == 0)
            context.World.Log.Error($"Cutscene \"{context.Cutscene.Name}\" action {context.ActionIndex} ({Title}) names no preference; nothing stored.");
        else
            context.World.Prefs.SetString(playerPref, value);
        return FinishOnSecondCall();
    }
}
