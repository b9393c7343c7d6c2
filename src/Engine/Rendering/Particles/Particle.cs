using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Rendering.Particles;

/// <summary>How particles go onto the picture: added as light (sparks, glints) or laid over it (dust, smoke).</summary>
public enum ParticleBlend { Additive, Alpha }

/// <summary>One live particle of an emitter's pool.</summary>
public struct Particle
{
    /// <summary>In the world, or relative to the emitter when it does not emit into world space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    /// <summary>Seconds of life left.</summary>
    public float Energy;
    public float StartEnergy;

    /// <summary>0 when it was emitted, 1 when it dies.</summary>
    public readonly float Age => StartEnergy > 0f ? 1f - Energy / StartEnergy : 1f;
}

/// <summary>The enabled particle emitters of a world, for the backend to draw. One per world: use <see cref="For"/>.</summary>
public sealed class ParticleScene
{
    private readonly List<ParticleEmitter> _emitters = [];

    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    public static ParticleScene For(World world) => world.Service<ParticleScene>();

    internal void Add(ParticleEmitter e)
    {
        if (!_emitters.Contains(e))
            _emitters.Add(e);
    }

    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
}
