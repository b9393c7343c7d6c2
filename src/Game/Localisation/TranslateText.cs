using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Localisation;

/// <summary>
/// Puts line <see cref="ID"/> of <see cref="fileName"/> on the label of its object each time it is enabled,
/// when a translation language is chosen. English, or a lookup that fails, leaves the label's own text. Either
/// way a key or pad button named in braces ("{Pause}", "{PausePad}", "{Pad.South}") becomes the one bound now.
/// </summary>
public sealed class TranslateText : Behaviour
{
    public string fileName = "Campaign";
    public int ID = 1;

    // The label's own text as the scene wrote it, when it names keys, kept so its braces can be filled again.
    private string? _own;

    protected override void OnEnable()
    {
        var label = GetComponent<UIText>();
        if (label == null)
        {
            if (World.Prefs.GetInt(PrefKeys.Language) >= 1)
                World.Log.Error($"TranslateText on \"{Name}\": the object has no UIText to translate.");
            return;
        }
        string? text = World.Prefs.GetInt(PrefKeys.Language) >= 1 ? new Translator(World).Translate(ID, fileName) : null;
        if (text == null)
        {
            // The label's own text is left alone unless it names keys.
            _own ??= label.Text.Contains('{', StringComparison.Ordinal) ? label.Text : null;
            if (_own == null)
                return;
            text = _own;
        }
        label.Text = BoundKeyText.Fill(text, World.Input);
    }
}
