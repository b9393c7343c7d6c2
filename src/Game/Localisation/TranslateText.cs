using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Puts line <see cref="ID"/> of <see cref="fileName"/> on the label of its object each time it is enabled,
/// when a translation language is chosen. English, or a lookup that fails, leaves the label as it is.
/// </summary>
public sealed class TranslateText : Behaviour
{
    public string fileName = "Campaign";
    public int ID = 1;

    protected override void OnEnable()
    {
        if (World.Prefs.GetInt(PrefKeys.Language) < 1)
            return;
        var label = GetComponent<UIText>();
        if (label == null)
        {
            World.Log.Error($"TranslateText on \"{Name}\": the object has no UIText to translate.");
            return;
        }
        var text = new Translator(World).Translate(ID, fileName);
        if (text != null)
            label.Text = text;
    }
}
