using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Settings;

/// <summary>Translates the options of the dropdown on its object each time it is enabled: option i takes line <see cref="IDs"/>[i] (0 keeps it).</summary>
public sealed class TranslateOptions : Behaviour
{
    public string fileName = "Campaign";
    public List<int> IDs = [];

    private List<string>? _english;

    protected override void OnEnable()
    {
        var dropdown = GetComponent<UIDropdown>();
        if (dropdown == null)
            return;
        _english ??= [.. dropdown.Options];
        var options = new List<string>(_english);
        if (World.Prefs.GetInt(PrefKeys.Language) >= 1)
        {
            var translator = new Translator(World);
            for (int i = 0; i < options.Count && i < IDs.Count; i++)
            {
                if (IDs[i] > 0 && translator.Translate(IDs[i], fileName) is { Length: > 0 } text)
                    options[i] = text;
            }
        }
        dropdown.Options = options;
    }
}
