using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Gives the adventure framework's subtitles and prompts the game's translations: put it on the
/// "PersistentEngine" object. A line that cannot be read leaves the English text.
/// </summary>
public sealed class TranslatedLines : Behaviour, ISubtitleText
{
    public string fileName = "Campaign";

    public string Text(int lineID, string english)
    {
        if (lineID < 1 || World.Prefs.GetInt(Campaign.PrefKeys.Language) < 1)
            return english;
        var text = new Translator(World).Translate(lineID, fileName);
        return string.IsNullOrEmpty(text) ? english : text;
    }
}
