using BenchmarkDotNet.Attributes;
using Nightlens.Engine.Rendering;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// A fill-bound frame: the showcase at 1280 × 720 with FXAA (antialiasing 4) and two image effects on the
/// camera, at different render scales.
/// </summary>
public class ShowcaseBench : WindowBench
{
    protected override (int Width, int Height) WindowSize => (1280, 720);

    [Params(1.0f, 0.5f, 0.25f)]
    public float RenderScale;

    [GlobalSetup]
    public void Setup()
    {
        OpenWindow(withContent: true);
        if (!World.Scenes.LoadNow("Showcase"))
            throw new InvalidOperationException("the showcase did not load");
        World.Quality.AntiAliasing = 4;
        World.Quality.RenderScale = RenderScale;
        var camera = Camera.FindMain(World)!;
        var second = camera.GameObject.AddComponent<ImageEffect>();
        second.Shader = "Vignette";
        second.SetFloat("amount", 0.2f);
        second.SetVector("tint", new System.Numerics.Vector4(0.8f, 1f, 0.8f, 1f));
        Settle(60);
    }

    [Benchmark]
    public void Frame() => World.RunFrame(1f / 60f);
}
