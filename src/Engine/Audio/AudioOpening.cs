using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Audio;

/// <summary>
/// A doorway sound can pass through: when a wall stands between a positional sound and the listener, the
/// sound still comes through an opening that both can reach unblocked, from the opening's direction, over the
/// longer way round, as far as it is <see cref="Open"/>. A door sets <see cref="Open"/> as it slides; an
/// arch with no door stays at 1. Place it in the middle of the doorway.
/// </summary>
public sealed class AudioOpening : Behaviour
{
    private float _open = 1f;

    /// <summary>0 shut, 1 wide open.</summary>
    public float Open
    {
        get => _open;
        set => _open = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected override void OnEnable() => World.Audio.AddOpening(this);
    protected override void OnDisable() => World.Audio.RemoveOpening(this);

    internal Vector3 Point => Transform.Position;
}
