using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.UI;

namespace Nightlens.Game.Settings;

/// <summary>
/// The brightness picture: a symbol a shade above black on black, both shown through the player's brightness
/// curve, so the player can turn the brightness until the symbol is barely visible.
/// </summary>
public sealed class BrightnessCalibration : Behaviour
{
    public UIImage? background;
    public UIImage? symbol;
    /// <summary>Grey levels before the curve: black, and the symbol's shade just above it.</summary>
    public float backgroundGrey;
    public float symbolGrey = 0.045f;

    protected override void OnUpdate()
    {
        var view = ViewSettings.For(World);
        if (background != null)
            background.Color = Grey(view.Apply(backgroundGrey));
        if (symbol != null)
            symbol.Color = Grey(view.Apply(symbolGrey));
    }

    private static Color Grey(float v) => new(v, v, v, 1f);
}
