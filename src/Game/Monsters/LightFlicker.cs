using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A lamp that blinks: on for <see cref="speed"/> seconds (in half of the cycles plus or minus a jitter of up
/// to <see cref="noise"/>), then off for <see cref="speed"/> seconds, for as long as it is active. The
/// <see cref="lightType.pulsate"/> kind only switches the lamp off. While flashing is reduced no state lasts
/// less than <see cref="FlashSafety.MinSeconds"/>.
/// </summary>
public sealed class LightFlicker : Behaviour
{
    public enum lightType { flicker = 0, pulsate = 1 }

    public lightType type = lightType.flicker;
    public float speed;
    public float noise;

    private Light? light;

    /// <summary>Scene files write <see cref="type"/> as "kind", since "type" names the component.</summary>
    public lightType kind
    {
        get => type;
        set => type = value;
    }

    protected override void OnCreate() => light = GetComponent<Light>();

    protected override void OnStart()
    {
        if (light == null)
            return;
        light.Enabled = false;
        if (type == lightType.flicker)
            StartSequence(Flicker());
    }

    private IEnumerator<Wait> Flicker()
    {
        var safety = FlashSafety.For(World);
        var random = World.Random;
        while (IsAlive(light))
        {
            light!.Enabled = true;
            int a = random.Range(-1, 1);
            float u = random.Range(-noise, noise);
            yield return Wait.Seconds(safety.Interval(speed + a * u));
            if (!IsAlive(light))
                yield break;
            light.Enabled = false;
            yield return Wait.Seconds(safety.Interval(speed));
        }
    }
}
