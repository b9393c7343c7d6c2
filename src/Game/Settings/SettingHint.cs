using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Settings;

/// <summary>
/// A line under a setting that says what its chosen value does: the text on this object shows
/// <see cref="hints"/>[value] (English) or line <see cref="lines"/>[value] of <see cref="fileName"/>, and follows
/// a change of the setting or of the language at once.
/// </summary>
public sealed class SettingHint : Behaviour
{
    /// <summary>The setting's preference key (see <see cref="SettingKeys"/>).</summary>
    public string setting = "";
    public List<string> hints = [];
    public List<int> lines = [];
    public string fileName = "Campaign";

    private IntSetting? _setting;
    private UIText? _text;
    private int _value = int.MinValue;
    private int _language = int.MinValue;

    protected override void OnCreate()
    {
        _setting = PlayerSettings.Find(setting);
        if (_setting == null)
            Log.Error($"\"{Name}\" (SettingHint): there is no setting \"{setting}\".");
    }

    protected override void OnEnable() => _value = int.MinValue;

    protected override void OnUpdate()
    {
        if (_setting == null)
            return;
        _text ??= GetComponent<UIText>();
        if (_text == null)
            return;
        int value = _setting.Read(World);
        int language = World.Prefs.GetInt(Campaign.PrefKeys.Language);
        if (value == _value && language == _language)
            return;
        _value = value;
        _language = language;
        bool listed = value >= 0 && value < hints.Count;
        _text.Text = new Guidance.GuidanceText(listed ? hints[value] : "", listed && value < lines.Count ? lines[value] : 0, fileName).In(World);
    }
}
