using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Monsters;

/// <summary>
/// A lamp whose brightness jumps to a random value between <see cref="min"/> and <see cref="max"/> every
/// <see cref="time"/> seconds, or (with <see cref="useSmooth"/>) drifts every frame toward a fresh random
/// target by frame time × <see cref="smoothTime"/>. While flashing is reduced, jumps come at most about three
/// times a second and the drift is slowed so the lamp wanders instead of jumping.
/// </summary>
public abstract class LampFlicker : Behaviour
{
    public const string MissingLight = "Please add a light component for light flicker";

    public float time = 0.2f;
    public float min = 0.5f;
    public float max = 5f;
    public bool useSmooth;
    public float smoothTime = 10f;

    private Light? _light;

    private Light? Lamp => IsAlive(_light) ? _light : _light = GetComponent<Light>();

    protected override void OnStart()
    {
        if (useSmooth || Lamp == null)
            return;
        float period = FlashSafety.For(World).Interval(time);
        period = float.IsFinite(period) ? Math.Max(Clock.FixedStep, period) : 1f;
        StartRepeating(OneLightChange, period, period);
    }

    /// <summary>One random jump of the brightness.</summary>
    public void OneLightChange()
    {
        var lamp = Lamp;
        if (lamp != null)
            lamp.Intensity = World.Random.Range(min, max);
    }

    protected override void OnUpdate()
    {
        var lamp = Lamp;
        if (lamp == null)
        {
            Log.Info(MissingLight);
            return;
        }
        if (!useSmooth)
            return;
        float dt = World.Clock.DeltaTime;
        float target = World.Random.Range(min, max);
        float factor = Math.Min(dt * smoothTime, 1f);
        factor = FlashSafety.For(World).Drift(factor, dt);
        lamp.Intensity = MathX.Lerp(lamp.Intensity, target, factor);
    }
}

/// <summary>A lamp of random brightness; see <see cref="LampFlicker"/>.</summary>
public sealed class Light_Flicker1 : LampFlicker;

/// <summary>The same lamp under its other name; see <see cref="LampFlicker"/>.</summary>
public sealed class Light_Flicker : LampFlicker;
