using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// What starting a short timed sequence costs, the way the battle starts them at every hit, blow and roll: a
/// sequence that sets a flag, waits half a second of game time and clears it, started and then run to its end
/// over 31 frames. Written as an iterator method (the engine's plain form) against the same steps as a pooled
/// sequence; the baseline runs the same frames with no sequence started, so both differences are the
/// sequence's own. The iterator's bytes per operation are its allocation per start.
/// </summary>
[MemoryDiagnoser]
public class SequenceStartBench
{
    public sealed class Reacting : Behaviour
    {
        private readonly SequencePool<HurtRun> _runs = new(2);
        public bool Hurt;

        public void StartIterator() => StartSequence(HurtNow());

        public void StartPooled() => StartSequence(_runs.Rent().For(this));

        private IEnumerator<Wait> HurtNow()
        {
            Hurt = true;
            yield return Wait.Seconds(0.5);
            Hurt = false;
        }

        private sealed class HurtRun : PooledSequence
        {
            private Reacting _owner = null!;

            public HurtRun For(Reacting owner)
            {
                _owner = owner;
                return this;
            }

            protected override bool Step()
            {
                switch (At)
                {
                    case 0:
                        _owner.Hurt = true;
                        At = 1;
                        return Yield(Wait.Seconds(0.5));
                    default:
                        _owner.Hurt = false;
                        return false;
                }
            }
        }
    }

    private const float Frame = 1f / 60f;
    private const int Frames = 31;

    private World _world = null!;
    private Reacting _reacting = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _reacting = _world.CreateObject("Reacting").AddComponent<Reacting>();
        _world.RunFrame(Frame);
        // Warm both up, so the pool and the engine's sequence slots exist before measuring.
        Iterator();
        Pooled();
    }

    [Benchmark(Baseline = true)]
    public void NoSequence() => RunFrames();

    [Benchmark]
    public void Iterator()
    {
        _reacting.StartIterator();
        RunFrames();
    }

    [Benchmark]
    public void Pooled()
    {
        _reacting.StartPooled();
        RunFrames();
    }

    private void RunFrames()
    {
        for (int i = 0; i < Frames; i++)
            _world.RunFrame(Frame);
        if (_reacting.Hurt)
            throw new InvalidOperationException("the sequence did not end");
    }
}
