using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Raylib_cs;

namespace Nightlens.Bench.Desktop;

/// <summary>
/// A window of its own for one benchmark case (each case runs in its own process), the engine's renderer
/// and a world drawing into it. One measured operation is one whole frame, interfaces and buffer swap
/// included, as the game runs it.
/// </summary>
[Config(typeof(WindowConfig))]
public abstract class WindowBench
{
    private sealed class WindowConfig : ManualConfig
    {
        public WindowConfig()
        {
            // A frame takes milliseconds: a few invocations per iteration are plenty, and a fixed count keeps runs short.
            AddJob(Job.Default.WithStrategy(RunStrategy.Throughput).WithWarmupCount(4).WithIterationCount(12)
                .WithInvocationCount(32).WithUnrollFactor(1));
        }
    }

    internal RaylibRenderer Renderer { get; private set; } = null!;
    protected World World { get; private set; } = null!;
    protected string Content { get; private set; } = "";

    protected virtual (int Width, int Height) WindowSize => (768, 432);

    protected void OpenWindow(bool withContent = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
            throw new InvalidOperationException("No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".");
        Content = Nightlens.Desktop.Hosting.ContentLocator.Find(Environment.GetEnvironmentVariable(Nightlens.Desktop.Hosting.ContentLocator.Variable), AppContext.BaseDirectory);
        var (w, h) = WindowSize;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Nightlens bench");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var log = new Log();
        Renderer = new RaylibRenderer(Content, log);
        World = new World(new WorldOptions
        {
            Log = log,
            Renderer = Renderer,
            ScreenWidth = w,
            ScreenHeight = h,
            ContentRoot = withContent ? Content : null,
            ComponentAssemblies = withContent ? Nightlens.Desktop.Hosting.GameAssemblies.All : null,
        });
    }

    /// <summary>Runs frames until uploads and first-use work are behind us.</summary>
    protected void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
            World.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        Renderer?.Dispose();
        Raylib.CloseWindow();
    }
}
