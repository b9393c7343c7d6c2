using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench;

/// <summary>
/// Turning a parent of many renderers (a room's tiles, a pool of pick-ups) on and off: the cost per child
/// should stay the same whatever the number of children.
/// </summary>
[MemoryDiagnoser]
public class ActivationBench
{
    private GameObject _room = null!;

    [Params(1000, 10000)]
    public int Renderers;

    [GlobalSetup]
    public void Setup()
    {
        var world = new World();
        _room = world.CreateObject("Room");
        for (int i = 0; i < Renderers; i++)
            world.CreateObject("tile " + i, _room.Transform).AddComponent<MeshRenderer>();
        _room.SetActive(false);
    }

    [Benchmark]
    public void EnableThenDisable()
    {
        _room.SetActive(true);
        _room.SetActive(false);
    }
}
