using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// A message by name against calling the receiving component directly, both looked up each time and
/// through a reference kept from before; and one object receiving six different names in turn.
/// </summary>
[MemoryDiagnoser]
public class MessageBench
{
    public sealed class Health : Behaviour
    {
        public int Hp = 1000;
        public void DoDamage(int amount) => Hp -= amount;
        public void Heal(int amount) => Hp += amount;
        public void Poison(int amount) => Hp -= amount;
        public void Shield(int amount) => Hp += amount;
        public void Stun(int amount) => Hp -= amount;
        public void Bless(int amount) => Hp += amount;
    }

    public sealed class Other : Behaviour;

    private static readonly string[] SixNames = ["DoDamage", "Heal", "Poison", "Shield", "Stun", "Bless"];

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
        foreach (var name in SixNames)
            _target.SendMessage(name, 1);
    }

    // No baseline: a call through a kept reference is below a nanosecond, so ratios to it say nothing.
    [Benchmark]
    public void CachedReference() => _health.DoDamage(1);

    [Benchmark]
    public void GetComponentThenCall() => _target.GetComponent<Health>()!.DoDamage(1);

    [Benchmark]
    public void MessageByName() => _target.SendMessage("DoDamage", 1, requireReceiver: false);

    /// <summary>Six names sent in turn; per message, so comparable with <see cref="MessageByName"/>.</summary>
    [Benchmark(OperationsPerInvoke = 6)]
    public void SixNamesInTurn()
    {
        var names = SixNames;
        for (int i = 0; i < names.Length; i++)
            _target.SendMessage(names[i], 1, requireReceiver: false);
    }
}
