using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>
/// Finding by tag and by name should not grow with the number of objects, nor with the number of
/// inactive objects of the same name or tag found before the active one (a pool of spare pick-ups).
/// </summary>
[MemoryDiagnoser]
public class FindBench
{
    private World _world = null!;

    [Params(10000)]
    public int Objects;

    [Params(0, 10000)]
    public int InactiveTwins;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Objects; i++)
            _world.CreateObject("crate " + i).Tag = "Prop";
        for (int i = 0; i < InactiveTwins; i++)
        {
            var spare = _world.CreateObject("You");
            spare.Tag = "Player";
            spare.SetActive(false);
        }
        _world.CreateObject("You").Tag = "Player";
    }

    [Benchmark]
    public GameObject? FindByTag() => _world.FindWithTag("Player");

    [Benchmark]
    public GameObject? FindByName() => _world.Find("You");
}
