using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;

namespace Nightlens.Bench;

/// <summary>Finding by tag and by name should not grow with the number of objects.</summary>
public class FindBench
{
    private World _world = null!;

    [Params(10, 1000, 10000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        for (int i = 0; i < Objects; i++)
            _world.CreateObject("crate " + i).Tag = "Prop";
        _world.CreateObject("You").Tag = "Player";
    }

    [Benchmark]
    public GameObject? FindByTag() => _world.FindWithTag("Player");

    [Benchmark]
    public GameObject? FindByName() => _world.Find("You");
}
