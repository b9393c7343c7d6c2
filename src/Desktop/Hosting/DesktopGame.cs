using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Nightlens.Desktop.Audio;
using Nightlens.Desktop.Input;
using Nightlens.Desktop.Platform;
using Nightlens.Desktop.Rendering;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;
using Raylib_cs;

namespace Nightlens.Desktop.Hosting;

/// <summary>
/// The game in a window: opens it, makes the world with the real devices, loads the first scene and runs
/// frames with real time at the target rate until the window is closed or the game quits. Preferences are
/// written when the world is disposed.
/// </summary>
internal sealed class DesktopGame
{
    public const string Title = "Nightlens";
    public const int DefaultWidth = 768;
    public const int DefaultHeight = 432;

    private readonly DesktopOptions _options;
    private readonly string _content;
    private readonly Log _log;
    private readonly List<(string Step, double Seconds)> _startupSteps = [];
    private Stopwatch _startup = new();
    private double _mainToRun;
    private double _windowPicture;
    private string _firstFrameWindow = "";
    private readonly SceneReadyTimes _sceneTimes = new();
    private LoadTimes.Snapshot? _beforeFirstFrame;

    // The worker that makes the world marks its steps too.
    private void Mark(string step)
    {
        lock (_startupSteps)
            _startupSteps.Add((step, _startup.Elapsed.TotalSeconds));
    }

    public DesktopGame(DesktopOptions options, string contentRoot, Log log)
    {
        _options = options;
        _log = log;
        _content = contentRoot;
    }

    public int Run()
    {
        _startup = Stopwatch.StartNew();
        double processAge = ProcessAgeSeconds();
        _mainToRun = Stopwatch.GetElapsedTime(Program.MainBegan).TotalSeconds;
        CheckOutputs();
        var screen = RequireDisplay();
        // Held to the very end, past the last save of the preferences when the world is disposed.
        using var folderLock = LockDataFolder();
        var prefsFolder = PreparePreferences();
        int width = _options.Width ?? DefaultWidth, height = _options.Height ?? DefaultHeight;
        RefuseOversize(width, height, screen, "the display");
        var device = new RaylibInput { TouchMode = _options.Touch };
        var scripted = new ScriptedInput { Underlying = device };
        Mark("checked");

        // The world and its first scene need no window: they are made on a worker while the window opens
        // and the shaders compile, which takes a good part of start-up.
        // Muted and not recording: nothing needs the mix at all.
        var audio = _options.Mute && _options.RecordAudio == null ? null : new DeferredAudio(_log, useDevice: !_options.Mute);
        if (_options.RecordAudio != null)
            audio?.Record(_options.RecordAudio);
        var making = Task.Run(() => MakeWorld(scripted, prefsFolder, width, height, audio));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            DisposeWhenMade(making);
            audio?.Dispose();
            throw new StartupException("The window could not be opened: no display or no OpenGL 3.3 driver. Run the game in a desktop session (or under Xvfb).");
        }
        // Escape belongs to the game (pause), not to raylib's close shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        ShowBlack();
        LoadGamepadMappings();
        try
        {
            // Where X could not be asked before (Wayland), the monitor can be now; the GPU only now.
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            RefuseOversize(width, height, mw > 0 && mh > 0 ? (mw, mh) : null, "the display");
            RefuseOversize(width, height, GpuLimits.LargestTexture() is int side ? (side, side) : null, "the graphics driver");
        }
        catch (StartupException)
        {
            DisposeWhenMade(making);
            audio?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
        Mark("window open");

        RaylibRenderer? renderer = null;
        World? world = null;
        try
        {
            try
            {
                renderer = new RaylibRenderer(_content, _log);
            }
            catch (ShaderException ex)
            {
                DisposeWhenMade(making);
                throw new StartupException(ex.Message);
            }
            Mark("shaders compiled");
            _beforeFirstFrame = LoadTimes.Now();
            _sceneTimes.WindowReady();
            world = making.GetAwaiter().GetResult();
            world.Renderer = renderer;
            AppIcon.SetOnWindow(world);
            renderer.PhysicsDebug = _options.PhysicsDebug;
            Mark("scene loaded");
            return Loop(world, renderer, audio, device, scripted, processAge);
        }
        finally
        {
            world?.Dispose();
            audio?.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The window shows black at once, as every first scene begins (the title and the chapters fade in from it,
    /// the language list stands on it), instead of whatever the window system leaves in it until the world is
    /// made and the shaders are compiled.
    /// </summary>
    private void ShowBlack()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
        _windowPicture = _startup.Elapsed.TotalSeconds;
        Mark("window shows black");
    }

    /// <summary>Mappings for pads the window library does not know, from gamecontrollerdb.txt in the data folder.</summary>
    private void LoadGamepadMappings()
    {
        var folder = DataFolder.Resolve(_options.DataDir);
        if (GamepadMappings.Read(folder, _log) is not { } mappings)
            return;
        foreach (var problem in mappings.Problems.Take(5))
            _log.Warning(problem);
        if (mappings.Problems.Count > 5)
            _log.Warning($"... and {mappings.Problems.Count - 5} more lines of {GamepadMappings.FileName} are left out.");
        if (mappings.Count > 0 && Raylib.SetGamepadMappings(mappings.Text) > 0)
            _log.Info($"{mappings.Count} gamepad mappings read from {Path.Combine(folder, GamepadMappings.FileName)}.");
        else if (mappings.Count > 0)
            _log.Warning($"The gamepad mappings of {Path.Combine(folder, GamepadMappings.FileName)} were not taken by the window library.");
    }

    /// <summary>Every place the run will write to takes a write now, before a frame is drawn (see <see cref="OutputFolders"/>).</summary>
    private void CheckOutputs()
    {
        if (_options.Screenshot != null && OutputFolders.ProblemForFile(_options.Screenshot) is { } shot)
            throw new StartupException($"--screenshot: {shot}.", ExitCodes.BadCommandLine);
        if (_options.RecordAudio != null && OutputFolders.ProblemForFile(_options.RecordAudio) is { } wav)
            throw new StartupException($"--record-audio: {wav}.", ExitCodes.BadCommandLine);
        if (_options.Walkthrough != null && OutputFolders.ProblemForFolder(_options.Walkthrough) is { } folder)
            throw new StartupException($"--walkthrough: {folder}.", ExitCodes.BadCommandLine);
        if (_options.Input is { } script)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var step in script.Steps)
            {
                if (step.Action == ScriptAction.Screenshot && seen.Add(step.Text) && OutputFolders.ProblemForFile(step.Text) is { } problem)
                    throw new StartupException($"input script {LogText.Clip(script.File, 300)}:{step.Line}: screenshot: {problem}.", ExitCodes.BadCommandLine);
            }
        }
    }

    private static void DisposeWhenMade(Task<World> making)
    {
        try
        {
            making.GetAwaiter().GetResult().Dispose();
        }
        catch (StartupException)
        {
            // The window's problem is the one to report.
        }
    }

    /// <summary>
    /// One copy of the game per data folder: a second one would save its stale preferences over the first's
    /// changes, so it says so and ends instead. The lock is taken before a reset, which must not move the
    /// folder from under a running copy.
    /// </summary>
    private DataFolderLock LockDataFolder()
    {
        var folder = DataFolder.Resolve(_options.DataDir);
        try
        {
            return DataFolderLock.Take(folder);
        }
        catch (DataFolderInUseException ex)
        {
            throw new StartupException(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder {LogText.Clip(folder, 300)} cannot be used: {LogText.Clip(ex.Message, 300)} Choose another with --data-dir.");
        }
    }

    /// <summary>
    /// Makes the folder of the preference stores. With --reset-preferences the old one is renamed aside
    /// (named with the time), never deleted: the player may want it back.
    /// </summary>
    private string PreparePreferences()
    {
        var prefsFolder = PreferenceFolder(DataFolder.Resolve(_options.DataDir));
        try
        {
            if (_options.ResetPreferences && PreferenceFiles.ResetFolder(prefsFolder, DateTime.Now) is { } aside)
                _log.Info($"Preferences reset: the old ones are kept in {aside}; nothing was deleted.");
            Directory.CreateDirectory(prefsFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The data folder {LogText.Clip(prefsFolder, 300)} cannot be {(_options.ResetPreferences ? "reset" : "made")}: {LogText.Clip(ex.Message, 300)} Nothing was deleted. Choose another with --data-dir.");
        }
        return prefsFolder;
    }

    private World MakeWorld(ScriptedInput input, string prefsFolder, int width, int height, DeferredAudio? audio)
    {
        Mark("worker began");
        var (prefs, secure) = PreferenceFiles.Open(prefsFolder, _log);
        var world = new World(new WorldOptions
        {
            Log = _log,
            ContentRoot = _content,
            InputDevice = input,
            Preferences = prefs,
            SecurePreferences = secure,
            ScreenWidth = width,
            ScreenHeight = height,
            ComponentAssemblies = GameAssemblies.All,
            Web = new HttpWebClient(_log),
            PageOpener = new ProcessPageOpener(_log),
            AssetCacheFolder = CacheFolder(),
        });
        Mark("world made");
        if (world.Assets.Cache?.RemoveOtherBuilds() is > 0 and var removed)
            _log.Info($"The cache held {removed} entries of another build of the game; they were removed.");
        world.Scenes.Loaded += _sceneTimes.Loaded;
        // Pictures a scene uses are made when it loads (the first one here, on the worker), not in its first frame.
        world.Scenes.Loaded += _ =>
        {
            world.Assets.PrepareNew();
            _sceneTimes.PicturesMade();
        };
        var updates = Game.Update.UpdateSettings.For(world);
        updates.CheckEnabled = !_options.NoUpdateCheck;
        if (_options.UpdateHost != null)
            updates.Host = _options.UpdateHost;
        world.Audio.Muted = _options.Mute;
        // Before the first scene, so its sounds are made while it loads.
        world.Audio.Output = audio;
        world.Input.Touch.Enabled = _options.Touch;
        LayoutKeyNames.Install(world, _log);
        // Painted here, beside the first scene, so the window only has to take it.
        AppIcon.Paint(world);
        Game.Settings.PlayerSettings.Load(world);
        Mark("settings read");
        try
        {
            LoadFirstScene(world);
            Mark("first scene made");
        }
        catch (StartupException)
        {
            world.Dispose();
            throw;
        }
        return world;
    }

    /// <summary>Generated pictures and sounds: beside the preferences when a data folder is chosen, else the platform's cache folder.</summary>
    private string CacheFolder()
    {
        return Engine.Assets.Caching.AssetCache.FolderFor(DataFolder.Resolve(_options.DataDir), _options.DataFolderChosen, Environment.GetEnvironmentVariable);
    }

    /// <summary>The game's stores live in their own folder inside the data folder, so a reset removes only them.</summary>
    public static string PreferenceFolder(string dataFolder) => Path.Combine(dataFolder, "preferences");

    private void LoadFirstScene(World world)
    {
        var scenes = world.Scenes;
        string? name = _options.Scene ?? (scenes.BuildList.Count > 0 ? scenes.BuildList[0] : null);
        if (name == null)
            throw new StartupException($"There is no scene to start: {Path.Combine(_content, "build.yaml")} lists none.");
        if (!scenes.LoadNow(name))
        {
            string folder = Path.Combine(_content, "scenes");
            var names = SceneNamesIn(folder);
            // A name mistyped on the command line: say which names there are.
            if (!names.Contains(name))
                throw new StartupException($"Scene \"{LogText.Clip(name)}\" could not be loaded: there is no such scene; the scenes are {Listed(names)} (in {folder}).");
            throw new StartupException($"Scene \"{LogText.Clip(name)}\" could not be loaded (see the messages above); the scenes are in {folder}.");
        }
    }

    private static List<string> SceneNamesIn(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList()
            : [];

    private static string Listed(List<string> names) =>
        names.Count == 0 ? "none" : string.Join(", ", names.Select(n => "\"" + LogText.Clip(n) + "\""));

    private int Loop(World world, RaylibRenderer renderer, DeferredAudio? audio, RaylibInput device,
        ScriptedInput scripted, double processAge)
    {
        var script = _options.Input != null ? new ScriptPlayer(_options.Input, scripted) : null;
        var bot = _options.Walkthrough != null ? new WindowWalkthrough(_options.Walkthrough, scripted, device, renderer) : null;
        if (script != null)
        {
            // A scripted pointer stays where the script put it, as a real one would.
            script.PointerMoved = (x, y) =>
            {
                Raylib.SetMousePosition((int)MathF.Round(x), (int)MathF.Round(y));
                device.DropNextDelta();
            };
        }
        // A chosen size can only be kept in a window: full screen takes the monitor's mode.
        var window = new WindowSync(world, _options.Windowed || PinnedSize() != null, PinnedSize());
        var pacer = new FramePacer();
        var stats = new FrameStats();
        double firstFrameSeconds = -1;
        renderer.FrameShown += () => _sceneTimes.Shown(renderer.LastPrepared, renderer.FrameMarks);
        renderer.FrameShown += () =>
        {
            if (firstFrameSeconds >= 0) return;
            firstFrameSeconds = _startup.Elapsed.TotalSeconds;
            Mark("first frame shown");
            _firstFrameWindow = _beforeFirstFrame?.Until(LoadTimes.Now()) ?? "";
            // Opening the sound device can take a while on machines without one; not before the first picture.
            if (world.Audio.Mixer is { } mixer)
                audio?.Start(mixer);
        };

        using var watcher = _options.Watch ? new ContentWatcher(_content) : null;
        if (watcher != null)
            _log.Info($"Watching {_content}: a saved scene, template, recipe or translation restarts the scene.");

        // Ctrl+C or a polite kill ends the run like the close button, so preferences are still written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

        var run = Stopwatch.StartNew();
        double last = 0;
        long frames = 0;
        QualityProbe? probe = null;
        bool screenshotTaken = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || world.App.QuitRequested || script?.QuitRequested == true || _signalled || bot?.Over(world) == true)
                break;
            double now = run.Elapsed.TotalSeconds;
            _sceneTimes.FrameBegins();
            script?.Advance(now);
            bool shooting = false;
            if (script != null)
            {
                while (script.Screenshots.TryDequeue(out var shot))
                {
                    renderer.RequestScreenshot(shot);
                    shooting = true;
                }
                if (script.QuitRequested)
                    break;
            }
            bool lastFrame = _options.Frames is int n && frames + 1 >= n;
            if (lastFrame && _options.Screenshot != null)
            {
                renderer.RequestScreenshot(_options.Screenshot);
                screenshotTaken = true;
                shooting = true;
            }
            // A frame that writes a screenshot is the tool's work, not the game's: it is not timed or counted.
            if (!shooting)
                stats.Begin(now);
            if (watcher?.TakeSettled(DateTime.UtcNow) is { Count: > 0 } changed)
                Reload(world, changed);
            window.BeforeFrame(world);
            device.ApplyCursor(world.Cursor);
            device.PreferredPad = world.Input.PreferredPad;
            device.ReportPads(world.Input, now);

            float dt = (float)(frames == 0 ? 1.0 / pacer.Rate(world.App.FrameRateInForce, window.VSync) : now - last);
            last = now;
            bot?.BeforeFrame(world);
            // The very first start chooses a quality level from a scene measured behind the title; begun once the
            // title shows, so the start itself does not wait for it. A scripted run is left as it is: its steps
            // are timed in real seconds, and the probe's frames would move them.
            if (frames == 1 && _options.Scene == null && bot == null && script == null)
                probe = QualityProbe.ForFirstStart(world, _content, CacheFolder());
            if (probe != null)
            {
                var (pw, ph) = DrawingSize.Current();
                probe.Step(world, pw, ph);
            }
            // The bot's frames are fixed slices of game time, drawn as fast as the window can.
            RunFrame(world, renderer, bot != null ? WindowWalkthrough.FrameSeconds : dt);
            stats.End();
            frames++;
            if (_options.FaultTest)
                throw new InvalidOperationException("The fault asked for with --fault-test.");
            if (lastFrame)
                break;
            if (bot == null)
                pacer.Wait(run, now, world.App.FrameRateInForce, window.VSync);
        }
        if (_options.Screenshot != null && !screenshotTaken)
        {
            // Quitting by itself: draw one more frame so the picture is of the game as it ended.
            renderer.RequestScreenshot(_options.Screenshot);
            RunFrame(world, renderer, 0f);
        }
        probe?.Dispose();
        if (_options.Stats)
        {
            Console.WriteLine($"quality-probe: {probe?.Report ?? "none (a level was stored, or the run did not start on the title)"}");
            PrintStats(processAge + firstFrameSeconds, processAge, frames, run.Elapsed.TotalSeconds, renderer, audio, stats);
            PrintPlayer(world);
        }
        int code = bot?.End(world, _log) ?? ExitCodes.Ok;
        // A picture that was asked for and not written is a failed run, whatever else went well.
        return renderer.FailedScreenshots > 0 && code == ExitCodes.Ok ? ExitCodes.CannotStart : code;
    }

    /// <summary>
    /// --watch: the content changed, so the running scene starts again from its files, with the pictures, sounds,
    /// templates and texts made anew. A scene that no longer builds leaves the last good one running, and its
    /// problems stay on screen (and in the log) until a save that builds.
    /// </summary>
    private void Reload(World world, IReadOnlyList<string> changed)
    {
        string scene = world.Scenes.ActiveScene;
        var problems = new List<string>();
        var sink = _log.Sink;
        _log.Sink = e =>
        {
            sink(e);
            if (e.Level == Engine.Core.LogLevel.Error)
                problems.Add(e.Message);
        };
        bool restarted;
        try
        {
            world.Assets.Clear();
            restarted = world.Scenes.RestartNow(scene);
        }
        finally
        {
            _log.Sink = sink;
        }
        string files = string.Join(", ", changed.Take(5).Select(Engine.Platform.LogText.Quote));
        var notice = world.Find(WatchNotice.ObjectName)?.GetComponent<WatchNotice>() ?? MakeNotice(world);
        if (restarted && problems.Count == 0)
        {
            _log.Info($"Reloaded \"{scene}\" after changes to {files}.");
            notice.Show("", []);
            notice.Enabled = false;
            return;
        }
        notice.Enabled = true;
        notice.Show(restarted
            ? $"\"{scene}\" restarted after changes to {files}, with problems:"
            : $"\"{scene}\" was not reloaded after changes to {files}; the last good version goes on:", problems);
    }

    private static WatchNotice MakeNotice(World world)
    {
        var o = world.CreateObject(WatchNotice.ObjectName);
        world.KeepAcrossScenes(o);
        return o.AddComponent<WatchNotice>();
    }

    private volatile bool _signalled;

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    private static void RunFrame(World world, RaylibRenderer renderer, float seconds)
    {
        try
        {
            world.RunFrame(seconds);
        }
        finally
        {
            // A frame that failed half way must not leave the window in the middle of drawing.
            renderer.CloseFrame();
        }
    }

    private void PrintStats(double startupSeconds, double processAge, long frames, double seconds, RaylibRenderer renderer, DeferredAudio? audio, FrameStats stats)
    {
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"startup-to-first-frame-ms: {startupSeconds * 1000:0.0}"));
        Console.WriteLine(string.Create(ci, $"startup-to-window-picture-ms: {(processAge + _windowPicture) * 1000:0.0}"));
        Console.WriteLine(string.Create(ci, $"startup-steps-ms: process {processAge * 1000:0} (Main {(processAge - _mainToRun) * 1000:0}), {string.Join(", ", _startupSteps.Select(s => string.Create(ci, $"{s.Step} {s.Seconds * 1000:0}")))}"));
        Console.WriteLine($"first-frame-window: {_firstFrameWindow}");
        foreach (var line in _sceneTimes.Lines)
            Console.WriteLine($"scene-ready-ms: {line}");
        Console.WriteLine(string.Create(ci, $"frames: {frames}"));
        Console.WriteLine(string.Create(ci, $"mean-frame-ms: {(frames > 0 ? seconds * 1000 / frames : 0):0.00}"));
        stats.Print(Console.Out);
        Console.WriteLine(string.Create(ci, $"last-frame-draws: {renderer.Scene.LastDrawn}, culled {renderer.Scene.LastCulled}, merged batches {renderer.Scene.Batches.Batches.Count}, lights per draw {renderer.Scene.LastLightsPerDraw:0.0}"));
        Console.WriteLine($"baked-lights: {renderer.Scene.Batches.BakedLights} (batches {renderer.Scene.Batches.LastBuild}, {renderer.Scene.Batches.Corners} corners)");
        Console.WriteLine(string.Create(ci, $"picture-shaders-prepared: {renderer.LastPrepared.Shaders} in {renderer.LastPrepared.Milliseconds:0} ms (for the last scene, a few a frame as it starts)"));
        if (renderer.LastPlan is { } plan)
            Console.WriteLine($"last-frame-picture: {string.Join("; ", plan.Steps)}");
        Console.WriteLine($"font: {(renderer.HasTrueTypeFont ? "DejaVu Sans" : "raylib default")}");
        Console.WriteLine($"audio: {audio?.Describe() ?? "silent (muted)"}");
        var (w, h) = DrawingSize.Current();
        Console.WriteLine(string.Create(ci, $"window: {w}x{h} {(Raylib.IsWindowFullscreen() ? "full screen" : "windowed")}"));
    }

    /// <summary>A size given on the command line is the player's choice and is kept whatever a scene asks for.</summary>
    private (int Width, int Height)? PinnedSize() =>
        _options.Width != null || _options.Height != null ? (_options.Width ?? DefaultWidth, _options.Height ?? DefaultHeight) : null;

    /// <summary>Only a size the player chose is refused; the game's own default is left to the window system.</summary>
    private void RefuseOversize(int width, int height, (int Width, int Height)? largest, string what)
    {
        if (PinnedSize() == null || largest == null)
            return;
        if (DisplaySize.Refusal(width, height, largest.Value, what) is { } message)
            throw new StartupException(message, ExitCodes.BadCommandLine);
    }

    // Where the run left the player, for scripted runs that walk it somewhere.
    private static void PrintPlayer(World world)
    {
        var player = world.FindWithTag("Player");
        if (player == null)
            return;
        var p = player.Transform.Position;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"player: {p.X:0.000} {p.Y:0.000} {p.Z:0.000} height {player.Transform.LocalScale.Y:0.000}"));
        // How far the view runs before something solid, and whether the player has the controls.
        if (Game.Player.ViewAhead.Distance(world) is float ahead)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"view: {ahead:0.00} m ahead, first person {(player.GetComponent<Game.Player.playerFPS>() is { IsActiveAndEnabled: true } ? "on" : "off")}"));
        // A battle's fighters, so a scripted fight can say which blows landed.
        foreach (var h in world.FindAll<Game.Battle.BattleHealth>())
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"battle: {h.Name} health {h.health}/{h.maxHealth} stamina {h.stamina:0.0}"));
    }

    private static double ProcessAgeSeconds()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>The screen's size where X tells it.</summary>
    private static (int Width, int Height)? RequireDisplay()
    {
        if (DisplayProbe.Problem(out var screen) is { } problem)
            throw new StartupException(problem + " Start the game from a desktop session, or under Xvfb: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project src/Desktop");
        return screen;
    }
}
