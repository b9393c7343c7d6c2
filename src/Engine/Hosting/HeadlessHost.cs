using System.Reflection;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Prefs;

namespace Nightlens.Engine.Hosting;

public sealed class HostOptions
{
    /// <summary>The content folder; null runs a bare world with no scenes.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Where preferences live; null makes a fresh temporary folder that is removed afterwards.</summary>
    public string? DataFolder { get; init; }
    public int ScreenWidth { get; init; } = 768;
    public int ScreenHeight { get; init; } = 432;
    public int RandomSeed { get; init; } = 1;
    public IReadOnlyList<Assembly>? ComponentAssemblies { get; init; }
    /// <summary>Bindings for a world whose content has no input.yaml (see <see cref="WorldOptions.InputDefaults"/>).</summary>
    public InputConfig? InputDefaults { get; init; }
    public IWebClient? Web { get; init; }
    /// <summary>Entries also go to standard error (useful while a test is being written).</summary>
    public bool EchoLog { get; init; }
    /// <summary>The world mixes its sound after every frame, as a sound device would hear it (clips made on the game's thread).</summary>
    public bool MixAudio { get; init; }
    /// <summary>Where the mix goes with <see cref="MixAudio"/> (nowhere unless set).</summary>
    public Audio.IAudioSink? AudioSink { get; init; }
}

/// <summary>
/// Runs the game without a window: frames of chosen lengths, scripted input, and everything drawn kept
/// as records. Preferences are real files in the data folder, so a restart sees what was stored.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly HostOptions _options;
    private readonly bool _ownsDataFolder;
    private readonly List<LogEntry> _log = [];
    private readonly DataFolderLock _lock;

    public HeadlessHost(HostOptions? options = null)
    {
        _options = options ?? new HostOptions();
        if (_options.DataFolder == null)
        {
            DataFolder = Directory.CreateTempSubdirectory("nightlens-host-").FullName;
            _ownsDataFolder = true;
        }
        else
        {
            DataFolder = _options.DataFolder;
            Directory.CreateDirectory(DataFolder);
        }
        // As the game does: a second host on the same folder is refused (DataFolderInUseException).
        _lock = DataFolderLock.Take(DataFolder);
        Pages = new NullPageOpener(new Log { Sink = _log.Add });
        World = MakeWorld();
    }

    public World World { get; private set; }
    public ScriptedInput Input { get; } = new();
    public string DataFolder { get; }
    public NullPageOpener Pages { get; }

    /// <summary>Every log entry of this host, across restarts.</summary>
    public IReadOnlyList<LogEntry> Log => _log;

    public IEnumerable<string> Errors => _log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public Prefs.IPreferenceStore Prefs => World.Prefs;
    public Prefs.IPreferenceStore SecurePrefs => World.SecurePrefs;

    private World MakeWorld()
    {
        var log = new Log
        {
            // Tests read every entry, debug lines too.
            Level = LogLevel.Debug,
            Sink = e =>
            {
                _log.Add(e);
                if (_options.EchoLog) Core.Log.WriteToConsole(e);
            },
        };
        var (prefs, secure) = PreferenceFiles.Open(DataFolder, log);
        var world = new World(new WorldOptions
        {
            Log = log,
            ContentRoot = _options.ContentRoot,
            InputDevice = Input,
            Preferences = prefs,
            SecurePreferences = secure,
            PageOpener = Pages,
            Web = _options.Web,
            RandomSeed = _options.RandomSeed,
            ScreenWidth = _options.ScreenWidth,
            ScreenHeight = _options.ScreenHeight,
            ComponentAssemblies = _options.ComponentAssemblies,
            InputDefaults = _options.InputDefaults,
        });
        if (_options.MixAudio)
        {
            world.Audio.MakeClipsAtOnce = true;
            world.Audio.Output = new Audio.OfflineAudio(_options.AudioSink);
        }
        return world;
    }

    /// <summary>Loads a scene of the build list at once.</summary>
    public bool LoadScene(string name) => World.Scenes.LoadNow(name);

    /// <summary>Loads the first scene of the build list, as the game does at start.</summary>
    public bool Start() => World.Scenes.BuildList.Count > 0 && LoadScene(World.Scenes.BuildList[0]);

    public void Step(float frameSeconds = DefaultFrame) => World.RunFrame(frameSeconds);

    public void RunFrames(int frames, float frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
            World.RunFrame(frameSeconds);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(double seconds, float frameSeconds = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-6);
        RunFrames(frames, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, float frameSeconds = DefaultFrame)
    {
        int frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            World.RunFrame(frameSeconds);
        }
        return condition();
    }

    /// <summary>A click at a screen point during the next frame, which is run.</summary>
    public void Click(float x, float y)
    {
        Input.Click(x, y);
        Step();
    }

    /// <summary>A key tapped during the next frame, which is run.</summary>
    public void Press(Key key)
    {
        Input.Press(key);
        Step();
    }

    /// <summary>Quits and starts again with the same data folder, as a player restarting the game.</summary>
    public void Restart()
    {
        World.Dispose();
        Input.ReleaseAll();
        World = MakeWorld();
    }

    public void Dispose()
    {
        World.Dispose();
        _lock.Dispose();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
