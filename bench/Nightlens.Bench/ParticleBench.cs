/*
 * Steps one emitter directly through Simulate, without running world frames, each invocation
 * carrying on from the particles the last one left.
 */
using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench;

/// <summary>One frame of an emitter holding about 1,000 live particles: ageing, moving, dying and emitting.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private World _world = null!;
    private EllipsoidParticleEmitter _emitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { RandomSeed = 3 });
        _emitter = _world.CreateObject("Dust").AddComponent<EllipsoidParticleEmitter>();
        // 500 particles a second living 2 seconds settle at about 1,000, below the cap of 1,200.
        _emitter.MinEmission = _emitter.MaxEmission = 500f;
        _emitter.MinEnergy = _emitter.MaxEnergy = 2f;
        _emitter.MaxParticles = 1200;
        _emitter.Force = new System.Numerics.Vector3(0, -1, 0);
        _emitter.Damping = 0.8f;
        // 180 steps are 3 seconds, longer than one lifetime, so deaths already balance births when
        // measuring starts.
        for (int i = 0; i < 180; i++)
            _emitter.Simulate(1f / 60f);
    }

    [Benchmark]
    public int Simulate()
    {
        _emitter.Simulate(1f / 60f);
        return _emitter.ParticleCount;
    }
}
