using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// A dropdown on the options panel that shows and sets one stored setting: option i stands for <see cref="values"/>[i]
/// (or i itself when the list is empty). A choice is stored and put in force at once.
/// </summary>
public sealed class SettingDropdown : Behaviour
{
    /// <summary>The setting's preference key (see <see cref="SettingKeys"/>).</summary>
    public string setting = "";
    public List<int> values = [];

    private IntSetting? _setting;
    private UIDropdown? _dropdown;
    private Action? _changed;

    protected override void OnCreate()
    {
        _setting = PlayerSettings.Find(setting);
        if (_setting == null)
            Log.Error($"\"{Name}\" (SettingDropdown): there is no setting \"{setting}\".");
    }

    protected override void OnEnable()
    {
        _dropdown = GetComponent<UIDropdown>();
        if (_dropdown == null || _setting == null)
            return;
        _dropdown.SetValueWithoutNotify(OptionOf(_setting.Read(World)));
        _changed ??= Changed;
        _dropdown.ValueChanged += _changed;
    }

    protected override void OnDisable()
    {
        if (_dropdown != null && _changed != null)
            _dropdown.ValueChanged -= _changed;
    }

    private void Changed()
    {
        if (_dropdown == null || _setting == null)
            return;
        int i = _dropdown.Value;
        _setting.Set(World, values.Count > 0 ? values[Math.Clamp(i, 0, values.Count - 1)] : i);
    }

    /// <summary>The option showing <paramref name="value"/>: the listed value nearest to it.</summary>
    private int OptionOf(int value)
    {
        if (values.Count == 0)
            return value;
        int best = 0;
        for (int i = 1; i < values.Count; i++)
        {
            if (Math.Abs(values[i] - value) < Math.Abs(values[best] - value))
                best = i;
        }
        return best;
    }
}
