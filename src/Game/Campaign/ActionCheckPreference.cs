using Nightlens.Adventure.Cutscenes;

namespace Nightlens.Game.Campaign;

/// <summary>
/// Cutscene check: true exactly when the text under <see cref="playerPref"/> equals <see cref="value"/>
/// (whole text, case-sensitive; a missing key reads as the empty text). Its run step only finishes on its second call.
/// </summary>
public sealed class ActionCheckPreference : CheckAction
{
    public string playerPref = "";
    public string value = "";

    public override string Title => "Custom: Check Preference";

    public override float Run(CutsceneContext context) => FinishOnSecondCall();

    public override bool Check(CutsceneContext context) =>
        string.Equals(context.World.Prefs.GetString(playerPref), value, StringComparison.Ordinal);
}
