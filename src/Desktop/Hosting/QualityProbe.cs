using System.Diagnostics;
using System.Globalization;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Game = Nightlens.Game;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// The very first start's choice of a quality level: while the title shows, a representative scene (the
/// quality file's "probe", a chapter) plays where nobody sees it, night vision on, and is drawn level by level
/// from the lowest up at the window's size; the highest level whose frames keep 60 a second with room to spare
/// becomes the player's stored choice, which the options change as before. Going up, a level far too dear is
/// left after a few frames, so the title stutters at most briefly on a weak machine. It stands aside as soon as the
/// player chooses a level themselves. Its own world and renderer, so the title's picture and settings stay as
/// they are; it costs the title a little smoothness for a few seconds, once.
/// </summary>
internal sealed class QualityProbe : IDisposable
{
    /// <summary>A probe frame may take this much: a 60 Hz frame less room for the interfaces and the unevenness of play.</summary>
    public const double BudgetMs = 13.0;
    private const int Settle = 4;
    private const int Measured = 24;
    // A level whose first frames take this many times the budget is given up at once.
    private const int Glance = 6;
    private const double FarOver = 1.5;
    private const double SkipOpeningAt = 0.3, NightVisionAt = 1.5, MeasureFrom = 2.5;

    private readonly string _content;
    private readonly string _scene;
    private readonly string? _cacheFolder;
    private readonly Task<World> _making;
    private readonly ScriptedInput _input = new();
    private readonly List<string> _levelReports = [];
    private RaylibRenderer? _renderer;
    private World? _world;
    private double _played;
    private int _level = -1, _frame;
    private readonly List<double> _times = [];
    private bool _done;

    private QualityProbe(string content, string scene, string? cacheFolder, int width, int height)
    {
        _content = content;
        _scene = scene;
        _cacheFolder = cacheFolder;
        _making = Task.Run(() => Make(width, height));
    }

    /// <summary>What the probe found, for --stats: the level chosen and each level's frame, or why none was measured.</summary>
    public string Report { get; private set; } = "not finished";

    /// <summary>The level chosen, once the probe is done; -1 before or when it stood aside.</summary>
    public int Chosen { get; private set; } = -1;

    /// <summary>A probe for the very first start (no quality level stored, a probe scene named and found), else null.</summary>
    public static QualityProbe? ForFirstStart(World main, string content, string? cacheFolder)
    {
        var scene = main.Quality.ProbeScene;
        if (Game.Settings.PlayerSettings.QualityLevel.IsStored(main) || scene == null || !main.Scenes.BuildList.Contains(scene))
            return null;
        return new QualityProbe(content, scene, cacheFolder, main.Screen.Width, main.Screen.Height);
    }

    // Made on a worker while the title runs: the probe's world plays with scripted keys, draws nothing itself,
    // and keeps its own preferences in memory, so nothing the player has is touched.
    private World Make(int width, int height)
    {
        var world = new World(new WorldOptions
        {
            Log = new Log(),
            ContentRoot = _content,
            InputDevice = _input,
            ScreenWidth = width,
            ScreenHeight = height,
            ComponentAssemblies = GameAssemblies.All,
            AssetCacheFolder = _cacheFolder,
        });
        world.Audio.Muted = true;
        world.Scenes.Loaded += _ => world.Assets.PrepareNew();
        if (!world.Scenes.LoadNow(_scene))
            throw new InvalidOperationException($"the probe scene \"{_scene}\" did not load");
        return world;
    }

    /// <summary>One probe frame, between two of the game's: plays the scene on, measures the level in turn.</summary>
    public void Step(World main, int windowWidth, int windowHeight)
    {
        if (_done)
            return;
        if (Game.Settings.PlayerSettings.QualityLevel.IsStored(main))
        {
            Finish("stood aside: the player chose a level");
            return;
        }
        if (_world == null)
        {
            if (!_making.IsCompleted)
                return;
            if (_making.IsFaulted || _making.IsCanceled)
            {
                Finish($"not measured: {_making.Exception?.InnerException?.Message ?? "the probe scene did not load"}");
                return;
            }
            _world = _making.Result;
            _renderer = new RaylibRenderer(_content, _world.Log);
            _level = 0;
            _world.Quality.SetLevel(_level);
        }
        var world = _world;
        // Everything the game drew so far is finished first, so the probe's frame is timed alone.
        GlFlush.Finish();
        long start = Stopwatch.GetTimestamp();
        world.RunFrame(1f / 60f);
        _renderer!.DrawFinished(world, windowWidth, windowHeight);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _played += 1.0 / 60.0;
        if (_played < SkipOpeningAt + 1.0 / 60 && _played >= SkipOpeningAt)
            _input.Press(Key.Space);
        if (_played < NightVisionAt + 1.0 / 60 && _played >= NightVisionAt)
            _input.Press(Key.N);
        // Walking on and turning, as in play, so the picture changes from frame to frame.
        if (_played >= NightVisionAt)
        {
            _input.Hold(Key.W);
            _input.AddMouseDelta(2f, 0f);
        }
        if (_played < MeasureFrom)
            return;
        if (_frame++ >= Settle)
            _times.Add(ms);
        bool glance = _times.Count == Glance && Percentile(0.5) > BudgetMs * FarOver;
        if (_times.Count < Measured && !glance)
            return;
        double p75 = Percentile(0.75);
        var levels = world.Quality.Levels;
        _levelReports.Add(string.Create(CultureInfo.InvariantCulture, $"{levels[_level].Name} {p75:0.0} ms{(glance ? " (after a glance)" : "")}"));
        bool holds = !glance && p75 <= BudgetMs;
        if (holds && _level < levels.Count - 1)
        {
            _level++;
            world.Quality.SetLevel(_level);
            _frame = 0;
            _times.Clear();
            return;
        }
        // The highest that held: this one, or the one below it (the lowest when none held).
        int chosen = holds ? _level : Math.Max(0, _level - 1);
        Chosen = chosen;
        Game.Settings.PlayerSettings.QualityLevel.Set(main, chosen);
        Finish(string.Create(CultureInfo.InvariantCulture,
            $"chose {levels[chosen].Name} ({chosen}) for {windowWidth}x{windowHeight}: {string.Join(", ", _levelReports)} a frame of \"{_scene}\" with the night vision (p75; {BudgetMs:0} ms keeps 60 a second){(!holds && _level == 0 ? "; none kept it, so the lowest" : "")}"));
    }

    private double Percentile(double p)
    {
        var sorted = _times.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
    }

    private void Finish(string report)
    {
        Report = report;
        _done = true;
        Dispose();
    }

    public void Dispose()
    {
        if (_world == null)
        {
            // A world made (or still being made) but not taken up is disposed once it is there.
            _making.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        }
        _world?.Dispose();
        _world = null;
        _renderer?.Dispose();
        _renderer = null;
    }
}
