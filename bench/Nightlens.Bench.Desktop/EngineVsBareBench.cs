using BenchmarkDotNet.Attributes;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// The 500-cube lit scene through the engine's frame and renderer against the same meshes drawn by bare
/// raylib calls; the engine should stay within 1.15 of bare raylib.
/// </summary>
public class EngineVsBareBench : WindowBench
{
    private BareRaylib _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow();
        World.Quality.AntiAliasing = 0;
        LitScene.Build(World);
        _bare = new BareRaylib(Content, World);
        Settle();
        for (int i = 0; i < 30; i++)
            _bare.DrawFrame();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylibFrame() => _bare.DrawFrame();

    [Benchmark]
    public void EngineFrame() => World.RunFrame(1f / 60f);
}
