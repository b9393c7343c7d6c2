using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Engine.Rendering;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Monsters;

namespace Nightlens.Desktop.Showcase;

/// <summary>
/// The showcase's filter row: on the camera, V steps through the camera filters one at a time and then the
/// whole night-vision chain, and back to none; the filter shown is named at the bottom of the screen.
/// <see cref="step"/> is where it starts.
/// </summary>
public sealed class ShowcaseFilters : Behaviour
{
    public const Key NextKey = Key.V;

    private static readonly Type[] Filters =
    [
        typeof(ColorAdjustEffect), typeof(NightVisionEffect), typeof(CrackedLensEffect), typeof(SecurityCameraEffect),
        typeof(ScreenGlitchFilter1), typeof(ScreenGlitchFilter2), typeof(ScreenGlitchFilter3),
    ];

    private static readonly (string Name, Type[] On)[] Steps =
    [
        ("none", []),
        ("colour adjustment", [typeof(ColorAdjustEffect)]),
        ("night vision", [typeof(NightVisionEffect)]),
        ("cracked lens", [typeof(CrackedLensEffect)]),
        ("security camera", [typeof(SecurityCameraEffect)]),
        ("glitch 1: blocks", [typeof(ScreenGlitchFilter1)]),
        ("glitch 2: colours", [typeof(ScreenGlitchFilter2)]),
        ("glitch 3: static", [typeof(ScreenGlitchFilter3)]),
        ("night-vision chain", [typeof(NightVisionEffect), typeof(CrackedLensEffect), typeof(SecurityCameraEffect), typeof(ScreenGlitchFilter3)]),
    ];

    private static readonly string[] Captions = Steps.Select(s => $"Filter (V): {s.Name}").ToArray();

    public int step;

    public static int StepCount => Steps.Length;

    protected override void OnStart() => Show(step);

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(NextKey))
            Show(step + 1);
    }

    protected override void OnGui()
    {
        var gui = World.Gui;
        // Right of the bottom row's controls, which scale with the screen.
        int w = gui.ScreenWidth;
        gui.Label(new Rect(w * 0.63f, gui.ScreenHeight - 40, w * 0.29f, 24), Captions[step]);
    }

    private void Show(int next)
    {
        step = ((next % Steps.Length) + Steps.Length) % Steps.Length;
        var on = Steps[step].On;
        foreach (var type in Filters)
        {
            if (GameObject.GetComponent(type) is Behaviour filter)
                filter.Enabled = Array.IndexOf(on, type) >= 0;
        }
    }
}
