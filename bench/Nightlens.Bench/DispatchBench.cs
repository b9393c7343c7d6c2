using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// The engine's frame-callback dispatch against a bare loop of virtual calls on the same objects, with
/// one behaviour type and with four types interleaved (as a real scene has), which defeats the CPU's
/// guess of the next call.
/// </summary>
[MemoryDiagnoser]
public class DispatchBench
{
    public abstract class Ticker : Behaviour
    {
        public int Ticks;
        public abstract void Tick();
    }

    public sealed class Spinner : Ticker
    {
        protected override void OnUpdate() => Ticks++;
        public override void Tick() => Ticks++;
    }

    public sealed class Blinker : Ticker
    {
        protected override void OnUpdate() => Ticks += 2;
        public override void Tick() => Ticks += 2;
    }

    public sealed class Drifter : Ticker
    {
        protected override void OnUpdate() => Ticks += 3;
        public override void Tick() => Ticks += 3;
    }

    public sealed class Counter : Ticker
    {
        protected override void OnUpdate() => Ticks--;
        public override void Tick() => Ticks--;
    }

    private World _world = null!;
    private Ticker[] _plain = null!;

    [Params(1000)]
    public int Count;

    [Params(false, true)]
    public bool MixedTypes;

    [GlobalSetup]
    public void Setup()
    {
        // Both loops call the same behaviour objects, so memory layout is the same for both.
        _world = new World();
        _plain = new Ticker[Count];
        for (int i = 0; i < Count; i++)
        {
            var o = _world.CreateObject("s" + i);
            _plain[i] = !MixedTypes ? o.AddComponent<Spinner>() : (i % 4) switch
            {
                0 => o.AddComponent<Spinner>(),
                1 => o.AddComponent<Blinker>(),
                2 => o.AddComponent<Drifter>(),
                _ => o.AddComponent<Counter>(),
            };
        }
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
