using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.CameraEffects;

namespace Nightlens.Game.Player;

/// <summary>
/// The night-vision tube's automatic gain: with a surface close in front of the lens (a wall a step away,
/// lit full by the camera's own infrared lamp) the gain of the <see cref="NightVisionEffect"/> beside it comes
/// down, so the surface keeps its grain and marks instead of burning out to a flat green; with nothing near
/// it goes back to <see cref="gain"/>. It follows over a fraction of a second, as a tube does.
/// </summary>
public sealed class NightVisionExposure : Behaviour
{
    /// <summary>How far the rays look; beyond this nothing counts as close.</summary>
    public const float Reach = 4f;
    /// <summary>The rays fan out this far from the middle of the view, in degrees.</summary>
    public const float Spread = 12f;

    /// <summary>The gain with nothing near the lens.</summary>
    public float gain = 1f;
    /// <summary>The share of <see cref="gain"/> kept with a surface touching the lens.</summary>
    public float closest = 0.5f;
    /// <summary>From this distance on, the full gain.</summary>
    public float fullAt = 2.5f;
    /// <summary>How quickly the gain follows, per second.</summary>
    public float adapt = 5f;

    private NightVisionEffect? _effect;

    /// <summary>The gain now sent to the effect.</summary>
    public float Current { get; private set; } = float.NaN;

    /// <summary>The mean distance to what the rays met last frame (capped at <see cref="Reach"/>).</summary>
    public float Distance { get; private set; } = Reach;

    protected override void OnStart() => _effect = GetComponent<NightVisionEffect>();

    protected override void OnUpdate()
    {
        if (_effect == null || !_effect.Enabled)
        {
            Current = float.NaN;
            return;
        }
        var t = Transform;
        var origin = t.Position;
        float sum = 0f;
        for (int i = 0; i < 5; i++)
            sum += Ray(origin, Direction(t, i));
        Distance = sum / 5f;
        float share = closest + (1f - closest) * Math.Clamp(Distance / Math.Max(0.01f, fullAt), 0f, 1f);
        float target = gain * share;
        // The first frame the tube is on it starts where the view asks; after that it follows.
        Current = float.IsNaN(Current) ? target : Current + (target - Current) * Math.Min(1f, adapt * World.Clock.DeltaTime);
        _effect.Gain = Current;
    }

    private static Vector3 Direction(Transform t, int i)
    {
        if (i == 0)
            return t.Forward;
        float s = MathF.Tan(Spread * MathX.Deg2Rad);
        var side = (i & 1) == 0 ? t.Right : t.Up;
        return Vector3.Normalize(t.Forward + side * (i < 3 ? s : -s));
    }

    private float Ray(Vector3 origin, Vector3 direction) =>
        World.Physics.Raycast(origin, direction, out var hit, Reach) ? hit.Distance : Reach;
}
