using System.Collections;
using System.Globalization;
using Nightlens.Engine.Core;
using Nightlens.Engine.Input;

namespace Nightlens.Game.Walkthrough;

/// <summary>Game seconds one scene of the run took, and how often it was started (a catch starts a chapter again).</summary>
public sealed record SceneTime(string Scene, double Seconds, int Starts);

/// <summary>
/// Plays the game from the title to the credits through input only, as a player would: clicks where the menus
/// draw their buttons, keys, mouse movement to look, the pad's buttons on the cards. It reads the world to
/// decide (where the player is, the route on the navigation mesh, what has the focus, where the creatures are)
/// and checks what the game stored after each chapter. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed partial class WalkthroughBot
{
    private readonly List<string> _notes = [];
    private readonly List<string> _failures = [];
    private readonly List<SceneTime> _times = [];
    private World? _world;
    private BotPlan? _plan;
    private string _scene = "";
    private int _loads;
    private int _handledLoads = -1;
    private double _sceneStart;
    private bool _sawEnding;

    public WalkthroughBot(ScriptedInput device) => Hands = new BotHands(device);

    /// <summary>The difficulty a new game is started at.</summary>
    public Difficulty.DifficultyLevel Difficulty { get; init; } = Game.Difficulty.DifficultyLevel.Normal;

    internal BotHands Hands { get; }

    /// <summary>Where the bot moves the pointer before a click, so a window can move the real one there.</summary>
    public Action<float, float>? PointerMoved
    {
        get => Hands.PointerMoved;
        set => Hands.PointerMoved = value;
    }

    /// <summary>Called with a short name ("1 Chapter 0_0") when a picture of the moment would tell the run's story.</summary>
    public Action<string>? Snapshot { get; set; }

    /// <summary>The run got to the title after the credits (and, with all the custard, past the end of the demo).</summary>
    public bool Finished { get; private set; }

    public bool Failed => _failures.Count > 0;

    public IReadOnlyList<string> Failures => _failures;

    /// <summary>What the bot did and saw, one line each, with the game time.</summary>
    public IReadOnlyList<string> Notes => _notes;

    /// <summary>Game seconds per scene in the order played (a scene played twice is listed twice).</summary>
    public IReadOnlyList<SceneTime> Times => _times;

    /// <summary>What the bot is after right now.</summary>
    public string Goal { get; internal set; } = "";

    /// <summary>A line for a failure report: scene, goal, where the player is.</summary>
    public string Status
    {
        get
        {
            var you = _world?.FindWithTag("Player");
            string at = you != null ? Pilot.Show(you.Transform.Position) : "nowhere";
            return string.Create(CultureInfo.InvariantCulture, $"in \"{_scene}\" after {Seconds:0.0} s of it, going for \"{Goal}\", the player at {at}");
        }
    }

    private double Seconds => _world == null ? 0 : _world.Clock.Time - _sceneStart;

    internal void Note(string text)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"[{_scene} {Seconds,6:0.0}] {text}");
        _notes.Add(line);
    }

    internal void Fail(string text)
    {
        Note("FAILED: " + text);
        _failures.Add($"{text} ({Status})");
    }

    internal void Check(bool ok, string what)
    {
        if (ok)
            Note("checked: " + what);
        else
            Fail("check failed: " + what);
    }

    /// <summary>Decides this frame's input from what the last frame left.</summary>
    public void BeforeFrame(World world)
    {
        if (!ReferenceEquals(world, _world))
        {
            // A new world: the game was started again (as a player quits and comes back).
            if (_world != null && _scene.Length > 0)
                EndScene();
            _scene = "";
            _world = world;
            world.Scenes.Loaded += _ => _loads++;
            _loads = 1;
            _handledLoads = -1;
        }
        if (Finished || Failed)
        {
            Hands.LetGoOfEverything();
            return;
        }
        var scenes = world.Scenes;
        if (_loads != _handledLoads || scenes.ActiveScene != _scene)
        {
            if (_scene.Length > 0 && _handledLoads >= 0)
                EndScene();
            _handledLoads = _loads;
            _scene = scenes.ActiveScene;
            _sceneStart = world.Clock.Time;
            Goal = "";
            Hands.LetGoOfEverything();
            Note("scene started");
            _frameHook = null;
            _plan = new BotPlan(Play(world, _scene), () => Failed || Finished);
        }
        _frameHook?.Invoke();
        _plan?.Step();
        Hands.Apply();
    }

    private void EndScene()
    {
        int starts = 1;
        if (_times.Count > 0 && _times[^1].Scene == _scene && IsChapter(_scene))
        {
            starts = _times[^1].Starts + 1;
            _times.RemoveAt(_times.Count - 1);
            _times.Add(new SceneTime(_scene, _retriedSeconds + Seconds, starts));
        }
        else
        {
            _times.Add(new SceneTime(_scene, Seconds, starts));
        }
        _retriedSeconds = _times[^1].Seconds;
    }

    private double _retriedSeconds;
    // Looked at every frame, whatever the routine is waiting for.
    private Action? _frameHook;

    private static bool IsChapter(string scene) => scene.StartsWith("Chapter ", StringComparison.Ordinal);

    private IEnumerator Play(World world, string scene) => scene switch
    {
        Campaign.SceneNames.MainMenu => Title(world),
        Campaign.SceneNames.Loading => Card(world),
        "Chapter 0_0" => LightsOut(world),
        "Chapter 1_0" => Tunnels(world),
        "Chapter 2_0" => Keeper(world),
        Campaign.SceneNames.Credits => TheCredits(world),
        "Demo End" => DemoEnd(world),
        "Language" => LanguageWindow(world),
        _ => Unknown(scene),
    };

    private IEnumerator Unknown(string scene)
    {
        Fail($"the road led to \"{scene}\", which the walkthrough does not know");
        yield break;
    }

    private void TakeSnapshot(string what) => Snapshot?.Invoke(string.Create(CultureInfo.InvariantCulture, $"{_times.Count + 1:00} {what}"));

    /// <summary>Waits for a number of seconds of game time.</summary>
    internal static IEnumerator Wait(World world, double seconds)
    {
        double until = world.Clock.Time + seconds;
        while (world.Clock.Time < until)
            yield return null;
    }
}
