using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>The engine's frame-callback dispatch against a bare loop of virtual calls on the same objects.</summary>
[MemoryDiagnoser]
public class DispatchBench
{
    public abstract class Ticker : Behaviour
    {
        public abstract void Tick();
    }

    public sealed class Spinner : Ticker
    {
        public int Ticks;
        protected override void OnUpdate() => Ticks++;
        public override void Tick() => Ticks++;
    }

    private World _world = null!;
    private Ticker[] _plain = null!;

    [Params(1000)]
    public int Count;

    [GlobalSetup]
    public void Setup()
    {
        // Both loops call the same behaviour objects, so memory layout is the same for both.
        _world = new World();
        _plain = new Ticker[Count];
        for (int i = 0; i < Count; i++)
            _plain[i] = _world.CreateObject("s" + i).AddComponent<Spinner>();
        _world.RunFrame(0.016f);
    }

    [Benchmark(Baseline = true)]
    public void DirectVirtualLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++)
            items[i].Tick();
    }

    [Benchmark]
    public void EngineDispatch() => _world.DispatchUpdates();
}
