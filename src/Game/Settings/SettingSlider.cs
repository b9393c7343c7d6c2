/*
 * Ties the UISlider on the same object to the stored setting found under its key. The lookup
 * happens once, on creation; each enable then shows the stored value and subscribes to the slider,
 * and each disable unsubscribes. With no slider or no such setting, enabling stops early and
 * nothing is stored.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>A slider on the options panel that shows and sets one stored whole-number setting; an optional label shows the value.</summary>
public sealed class SettingSlider : Behaviour
{
    public string setting = "";
    /// <summary>Shows the value, followed by <see cref="unit"/>.</summary>
    public UIText? valueText;
    public string unit = "";

    private IntSetting? _setting;
    private UISlider? _slider;
    private Action? _changed;

    protected override void OnCreate()
    {
        _setting = PlayerSettings.Find(setting);
        if (_setting == null)
            Log.Error($"\"{Name}\" (SettingSlider): there is no setting \"{setting}\".");
    }

    protected override void OnEnable()
    {
        _slider = GetComponent<UISlider>();
        if (_slider == null || _setting == null)
            return;
        _slider.SetValueWithoutNotify(_setting.Read(World));
        _changed ??= Changed;
        _slider.ValueChanged += _changed;
        Show();
    }

    protected override void OnDisable()
    {
        if (_slider != null && _changed != null)
            _slider.ValueChanged -= _changed;
    }

    private void Changed()
    {
        if (_slider == null || _setting == null)
            return;
        // Rounds to the nearest whole number, with halves going to the even one: 2.5 stores 2, 3.5
        // stores 4.
        int stored = _setting.Set(World, (int)MathF.Round(_slider.Value));
        // Moves the slider to the number Set returned, so slider and label agree with it; doing so
        // without notifying keeps this handler from triggering itself.
        _slider.SetValueWithoutNotify(stored);
        Show();
    }

    private void Show()
    {
        if (valueText != null && _slider != null)
            valueText.Text = ((int)MathF.Round(_slider.Value)).ToString(System.Globalization.CultureInfo.InvariantCulture) + unit;
    }
}
