using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>A lamp that cutscenes and controls switch: dark from the start unless <see cref="enableOnStart"/>.</summary>
public sealed class LightSwitch : Behaviour
{
    public const string TurnOnMessage = nameof(TurnOn);
    public const string TurnOffMessage = nameof(TurnOff);

    public bool enableOnStart;

    protected override void OnCreate() => Set(enableOnStart);

    public void TurnOn() => Set(true);

    public void TurnOff() => Set(false);

    private void Set(bool on)
    {
        var lamp = GetComponent<Light>();
        if (lamp != null)
            lamp.Enabled = on;
    }
}
