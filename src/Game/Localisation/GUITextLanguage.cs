using Nightlens.Engine.Core;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Localisation;

/// <summary>
/// A per-language text whose English entry is replaced, when it is made, by line <see cref="ID"/> of "Campaign"
/// in the chosen translation language. It draws nothing itself.
/// </summary>
public sealed class GUITextLanguage : Behaviour
{
    public const string FileName = "Campaign";

    public int languageID;
    public int ID;
    public string[] languagetext = [];

    protected override void OnCreate()
    {
        languageID = 0;
        if (World.Prefs.GetInt(PrefKeys.Language) < 1)
            return;
        if (languagetext is not { Length: > 0 })
        {
            World.Log.Error($"GUITextLanguage on \"{Name}\": languagetext is empty, so there is no entry for the translation of line {ID.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
            return;
        }
        var text = new Translator(World).Translate(ID, FileName);
        if (text != null)
            languagetext[0] = text;
    }
}
