using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Localisation;
using static System.FormattableString;

namespace Nightlens.Game.Campaign;

/// <summary>
/// Before the roll's first frame, its label takes the whole text of "&lt;language&gt;/Credits" (English reads
/// 0/Credits). A language number the game has no texts for shows the English credits.
/// </summary>
public sealed class TranslateCredits : Behaviour
{
    public const string FileName = "Credits";

    protected override void OnStart()
    {
        var label = GetComponent<UIText>();
        if (label == null)
        {
            World.Log.Error($"TranslateCredits on \"{Name}\": the object has no UIText for the credits.");
            return;
        }
        int language = World.Prefs.GetInt(PrefKeys.Language);
        if (!Languages.IsKnown(language))
        {
            World.Log.Warning(Invariant($"TranslateCredits on \"{Name}\": there are no credits for language {language}; showing the English ones."));
            language = Languages.English;
        }
        var text = World.Resources.LoadText(Invariant($"{language}/{FileName}"));
        if (text != null)
            label.Text = text;
    }
}
