using System.Globalization;
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Battle;
using Nightlens.Game.Player;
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
    private readonly Random _places;
    private readonly Random? _hitches;
    private bool _loaded;
    private double _nextSetDown;

    /// <param name="hitches">Uneven frames instead of 1/60 s each: fast ones, slow ones and now and then a stall of up to a third of a second.</param>
    public ChapterSoak(string chapter, int seed, bool hitches = false)
    {
        _chapter = chapter;
        Seed = seed;
        _input = new SoakInput(seed);
        _places = new Random(seed ^ 0x5eed);
        _hitches = hitches ? new Random(seed ^ 0x417c) : null;
    }

    private float NextFrameTime()
    {
        if (_hitches == null)
            return Frame;
        int k = _hitches.Next(100);
        return k < 5 ? 0.05f + (float)_hitches.NextDouble() * 0.3f : k < 30 ? 1f / 144f : k < 50 ? 1f / 30f : Frame;
    }

    public int Seed { get; }
    public int Frames { get; private set; }
    public double GameSeconds { get; private set; }
    public int PausedFrames { get; private set; }
    public int FirstPersonFrames { get; private set; }
    public int BattleFrames { get; private set; }
    /// <summary>Times the player was set down by something to use (<see cref="SoakPlaces"/>).</summary>
    public int SetDowns { get; private set; }
    public float Walked { get; private set; }
    /// <summary>Squares of 2 m the player has stood in: how much of the level was seen.</summary>
    public HashSet<(int, int, int)> Visited { get; } = [];
    /// <summary>Errors logged that are not faults (a problem a component reports), each once with the first frame it came in.</summary>
    public SortedDictionary<string, int> Reported { get; } = new(StringComparer.Ordinal);
    /// <summary>The chapter started itself again (a catch, a retry).</summary>
    public int Restarts { get; private set; }
    /// <summary>Where the game went when it left the chapter, and how often; "quit" for the pause's Quit.</summary>
    public SortedDictionary<string, int> Left { get; } = new(StringComparer.Ordinal);
    /// <summary>Called after every frame with its number: for looking into a replayed seed.</summary>
    public Action<int, HeadlessHost>? Observer { get; set; }

    /// <summary>Runs the frames; the first problem, with the seed and frame to replay it, or null.</summary>
    public string? Run(int frames)
    {
        // The sound is mixed as in the window, so the mixer is soaked too.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = RepoPaths.Content, ComponentAssemblies = GameAssemblies.All, RandomSeed = Seed, MixAudio = true });
        if (!Load(host))
            return Problem(0, "the chapter did not load: " + string.Join("\n", host.Errors));
        Vector3? last = null;
        for (int frame = 1; frame <= frames; frame++)
        {
            var world = host.World;
            bool paused = world.Clock.TimeScale == 0f;
            _input.Next(host.Input, paused, world.FindWithTag(Adventure.Player.AdventurePlayer.PlayerTag)?.Transform.Position, world.Screen.Width, world.Screen.Height);
            double before = world.Clock.Time;
            try
            {
                host.Step(NextFrameTime());
            }
            catch (Exception ex)
            {
                return Problem(frame, $"the frame threw {ex}");
            }
            Frames = frame;
            Observer?.Invoke(frame, host);
            GameSeconds += world.Clock.Time - before;
            if (paused)
                PausedFrames++;
            if (_watch.Faults(host.Log, Reported, frame) is { } fault)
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
                _nextSetDown = world.Clock.Time + 10 + _places.NextDouble() * 30;
                last = null;
            }
            if (_watch.Check(world) is { } problem)
                return Problem(frame, problem);
            Count(world, ref last);
            if (SetDown(world))
                last = null;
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
        _nextSetDown = host.World.Clock.Time + 10 + _places.NextDouble() * 30;
        return loaded;
    }

    // Now and then, in first person, the player is put by something to use and plays on from there.
    private bool SetDown(Engine.Core.World world)
    {
        if (world.Clock.Time < _nextSetDown)
            return false;
        var you = world.Find(ChapterSetup.PlayerName);
        if (you?.GetComponent<playerFPS>() is not { IsActiveAndEnabled: true } || you.GetComponent<Adventure.Player.AdventurePlayer>() is not { } control)
            return false;
        _nextSetDown = world.Clock.Time + 20 + _places.NextDouble() * 40;
        if (SoakPlaces.NearSomethingToUse(world, _places, you, out var feet, out var facing))
        {
            control.Teleport(feet, facing);
            SetDowns++;
            return true;
        }
        return false;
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
            Visited.Add(((int)MathF.Floor(at.X / 2f), (int)MathF.Floor(at.Y / 2f), (int)MathF.Floor(at.Z / 2f)));
            last = at;
        }
    }

    private string Problem(int frame, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{_chapter}, seed {Seed} (NIGHTLENS_SOAK={Seed}{(_hitches != null ? " NIGHTLENS_SOAK_HITCHES=1" : "")} replays it), frame {frame} ({GameSeconds:0.0} s of game time): {what}");

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{_chapter}, seed {Seed}: {Frames} frames, {GameSeconds:0} s of game time ({100.0 * PausedFrames / Math.Max(1, Frames):0}% paused, " +
        $"{100.0 * FirstPersonFrames / Math.Max(1, Frames):0}% in first person, {100.0 * BattleFrames / Math.Max(1, Frames):0}% in battle), " +
        $"{Walked:0} m walked over {Visited.Count} squares of 2 m, set down by something to use {SetDowns} times, {Restarts} restarts of its own, left {Left.Values.Sum()} times ({string.Join(", ", Left.Select(p => $"{p.Key} {p.Value}"))}), " +
        $"lowest floor {_watch.LowestFloor:0.##}, longest stand with a path {_watch.LongestStand:0.#} s ({_watch.LongestStander})")
        + (Reported.Count == 0 ? "" : "; reported: " + string.Join(" | ", Reported.Select(p => $"{p.Key} (first at frame {p.Value})")));
}
