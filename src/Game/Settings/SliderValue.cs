using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>Shows the value of the slider on its object in <see cref="text"/>, times <see cref="scale"/>, followed by <see cref="unit"/>.</summary>
public sealed class SliderValue : Behaviour
{
    public UIText? text;
    public float scale = 1f;
    public string unit = "";

    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        var slider = GetComponent<UISlider>();
        if (slider == null || text == null)
            return;
        int v = (int)MathF.Round(slider.Value * scale);
        if (v == _shown)
            return;
        _shown = v;
        text.Text = v.ToString(CultureInfo.InvariantCulture) + unit;
    }
}
