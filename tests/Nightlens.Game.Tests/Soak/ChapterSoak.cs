using System.Globalization;
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using Nightlens.Game.Player;
using Nightlens.Game.Tests.Content;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Soak;

/// <summary>
/// Plays one chapter for a number of frames with <see cref="SoakInput"/> and <see cref="SoakWatch"/> looking on.
/// Whatever takes the game out of the chapter (the pause's way to the title, quitting, the chapter's exit, the
/// credits after a won battle) is counted and the chapter is loaded again; the chapter starting itself again (a
/// catch, a retry) is part of the soak.
/// </summary>
internal sealed class ChapterSoak
{
    public const float Frame = 1f / 60f;

    private readonly string _chapter;
    private readonly SoakInput _input;
    private readonly SoakWatch _watch = new();
    private bool _loaded;

    public ChapterSoak(string chapter, int seed)
    {
        _chapter = chapter;
        Seed = seed;
        _input = new SoakInput(seed);
    }

    public int Seed { get; }
    public int Frames { get; private set; }
    public double GameSeconds { get; private set; }
    public int PausedFrames { get; private set; }
    public int FirstPersonFrames { get; private set; }
    public int BattleFrames { get; private set; }
    public float Walked { get; private set; }
    /// <summary>The chapter started itself again (a catch, a retry).</summary>
    public int Restarts { get; private set; }
    /// <summary>Where the game went when it left the chapter, and how often; "quit" for the pause's Quit.</summary>
    public SortedDictionary<string, int> Left { get; } = new(StringComparer.Ordinal);
    public SoakWatch Watch => _watch;

    /// <summary>Runs the frames; the first problem, with the seed and frame to replay it, or null.</summary>
    public string? Run(int frames)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, RandomSeed = Seed });
        if (!Load(host))
            return Problem(0, "the chapter did not load: " + string.Join("\n", host.Errors));
        Vector3? last = null;
        for (int frame = 1; frame <= frames; frame++)
        {
            var world = host.World;
            bool paused = world.Clock.TimeScale == 0f;
            _input.Next(host.Input, paused, world.Screen.Width, world.Screen.Height);
            double before = world.Clock.Time;
            try
            {
                host.Step(Frame);
            }
            catch (Exception ex)
            {
                return Problem(frame, $"the frame threw {ex}");
            }
            Frames = frame;
            GameSeconds += world.Clock.Time - before;
            if (paused)
                PausedFrames++;
            if (_watch.Faults(host.Log) is { } fault)
                return Problem(frame, fault);

            if (world.App.QuitRequested || world.Scenes.ActiveScene != _chapter)
            {
                string where = world.App.QuitRequested ? "quit" : world.Scenes.ActiveScene;
                Left[where] = Left.GetValueOrDefault(where) + 1;
                if (world.App.QuitRequested)
                    host.Restart();
                if (!Load(host))
                    return Problem(frame, $"the chapter did not load again after {where}: " + string.Join("\n", host.Errors));
                last = null;
                continue;
            }
            if (_loaded)
            {
                Restarts++;
                _watch.ChapterLoaded(world);
                _loaded = false;
                last = null;
            }
            if (_watch.Check(world) is { } problem)
                return Problem(frame, problem);
            Count(world, ref last);
        }
        return null;
    }

    private bool Load(HeadlessHost host)
    {
        host.Input.ReleaseAll();
        bool loaded = host.LoadScene(_chapter);
        if (loaded)
            _watch.ChapterLoaded(host.World);
        // From here on every load of the chapter is the chapter's own (a catch, a retry).
        host.World.Scenes.Loaded -= OnLoaded;
        host.World.Scenes.Loaded += OnLoaded;
        _loaded = false;
        return loaded;
    }

    private void OnLoaded(string scene) => _loaded |= scene == _chapter;

    private void Count(Engine.Core.World world, ref Vector3? last)
    {
        var you = world.Find(ChapterSetup.PlayerName);
        if (you?.GetComponent<playerFPS>() is { IsActiveAndEnabled: true })
            FirstPersonFrames++;
        if (world.FindFirst<PlayerBattleMechanics>() is { IsActiveAndEnabled: true })
            BattleFrames++;
        var player = world.FindWithTag(Adventure.Player.AdventurePlayer.PlayerTag);
        if (player != null)
        {
            var at = player.Transform.Position;
            if (last is { } was)
                Walked += Vector3.Distance(was, at);
            last = at;
        }
    }

    private string Problem(int frame, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{_chapter}, seed {Seed} (NIGHTLENS_SOAK={Seed} replays it), frame {frame} ({frame * Frame:0.0} s): {what}");

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{_chapter}, seed {Seed}: {Frames} frames, {GameSeconds:0} s of game time ({100.0 * PausedFrames / Math.Max(1, Frames):0}% paused, " +
        $"{100.0 * FirstPersonFrames / Math.Max(1, Frames):0}% in first person, {100.0 * BattleFrames / Math.Max(1, Frames):0}% in battle), " +
        $"{Walked:0} m walked, {Restarts} restarts of its own, left {Left.Values.Sum()} times ({string.Join(", ", Left.Select(p => $"{p.Key} {p.Value}"))}), " +
        $"lowest floor {_watch.LowestFloor:0.##}, longest stand with a path {_watch.LongestStand:0.#} s ({_watch.LongestStander})");
}
