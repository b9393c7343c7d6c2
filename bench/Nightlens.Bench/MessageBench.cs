using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>A message by name against calling the receiving component directly.</summary>
[MemoryDiagnoser]
public class MessageBench
{
    public sealed class Health : Behaviour
    {
        public int Hp = 1000;
        public void DoDamage(int amount) => Hp -= amount;
    }

    public sealed class Other : Behaviour;

    private GameObject _target = null!;
    private Health _health = null!;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _target = world.CreateObject("fighter");
        _target.AddComponent<Other>();
        _health = _target.AddComponent<Health>();
        _target.AddComponent<Other>();
        _target.SendMessage("DoDamage", 1);
    }

    [Benchmark(Baseline = true)]
    public void DirectCall() => _target.GetComponent<Health>()!.DoDamage(1);

    [Benchmark]
    public void MessageByName() => _target.SendMessage("DoDamage", 1, requireReceiver: false);
}
