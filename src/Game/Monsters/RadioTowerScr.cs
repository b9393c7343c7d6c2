using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A beacon: the lamp stays at <see cref="LightOnIntensity"/> for <see cref="BlinkSpeed"/> seconds, then at
/// <see cref="LightOffIntensity"/> as long, and so on; a brightness set from outside to anything else stops it.
/// While flashing is reduced no state lasts less than <see cref="FlashSafety.MinSeconds"/>.
/// </summary>
public sealed class RadioTowerScr : Behaviour
{
    public float BlinkSpeed = 1f;
    public float LightOnIntensity = 1f;
    public float LightOffIntensity;

    private float SecondsPassed;
    private Light? _light;

    private Light? Lamp => IsAlive(_light) ? _light : _light = GetComponent<Light>();

    protected override void OnStart()
    {
        if (Lamp is { } lamp)
            lamp.Intensity = LightOnIntensity;
    }

    protected override void OnUpdate()
    {
        SecondsPassed += World.Clock.DeltaTime;
        var lamp = Lamp;
        if (lamp == null)
            return;
        float blink = FlashSafety.For(World).Interval(BlinkSpeed);
        if (lamp.Intensity == LightOnIntensity && SecondsPassed >= blink)
        {
            lamp.Intensity = LightOffIntensity;
            SecondsPassed = 0f;
        }
        else if (lamp.Intensity == LightOffIntensity && SecondsPassed >= blink)
        {
            lamp.Intensity = LightOnIntensity;
            SecondsPassed = 0f;
        }
    }
}
