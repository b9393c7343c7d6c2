/*
 * Plays the scene "Chapter 1_0" headless at a fixed step and checks its routes, doors, monsters,
 * catches, pickups and exit. A test that needs control starts with InFirstPerson, which loads the
 * scene and runs the opening until the player can move. It then usually calls Place to teleport
 * the player and let the world settle, holds or presses an input, steps the host, and reads the
 * resulting state from components or preferences. Each test loads its own host and disposes it, so
 * no state passes from one test to the next.
 */
using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Hotspots;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Rendering.Effects;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Campaign;
using Nightlens.Game.Guidance;
using Nightlens.Game.Monsters;
using Nightlens.Game.Player;

using Nightlens.Game.Difficulty;

namespace Nightlens.Game.Tests.Content;

/// <summary>"The Tunnels" played headless: the way through, the hunter and the patrollers, the catch and the exit.</summary>
public class TunnelsTests
{
    /// <summary>
    /// Besides naming the scene to load, this is compared with the name given to the Loaded event
    /// and is the key for the custard tally and the journal, so all of those must agree on it.
    /// </summary>
    private const string Scene = "Chapter 1_0";
    /// <summary>
    /// Sixty steps make one second, so a loop to 30 * 60 plays half a minute of game time however
    /// long the test itself takes.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Where the player stands both when the opening hands over and after a catch is let go; the
    /// tests allow 0.05 either way.
    /// </summary>
    private static readonly Vector3 SpawnPoint = new(0f, 0f, -2.4f);

    /// <summary>
    /// The difficulty goes into the preferences through the callback given to Load, not after the
    /// call returns. The caller owns the returned host and has to dispose it, which the tests do
    /// with a using on the discard-named variable.
    /// </summary>
    private static (HeadlessHost Host, GameObject You) InFirstPerson(DifficultyLevel level = DifficultyLevel.Normal)
    {
        var host = Shipped.Load(Scene, h => h.Prefs.SetInt(Game.Settings.SettingKeys.Difficulty, (int)level));
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        var fps = you.GetComponent<playerFPS>()!;
        // The wait is on the first person component becoming active, because input held before
        // that would not be the test's player walking. It gives up after 15 seconds of game time.
        Assert.True(host.RunUntil(() => fps.IsActiveAndEnabled, 15, Frame), "the opening never handed over");
        return (host, you);
    }

    /// <summary>
    /// The yaw is in degrees: 0 faces +Z, the way up Tunnel A, and 90 faces +X, the way through the
    /// doors. The 0.3 seconds afterwards are 18 frames in which hotspots can take focus; creatures
    /// that are still enabled also move during them, and a key already held acts too.
    /// </summary>
    private static void Place(HeadlessHost host, GameObject you, Vector3 feet, float yaw)
    {
        you.GetComponent<AdventurePlayer>()!.Teleport(feet, MathX.Euler(0f, yaw, 0f));
        host.RunSeconds(0.3, Frame);
    }

    private static OlloraMechanics Hunter(HeadlessHost host) => host.World.Find("Hunter")!.GetComponent<OlloraMechanics>()!;
    /// <summary>
    /// Whether this cutscene is playing is how the tests tell that the player has been caught.
    /// </summary>
    private static Cutscene Caught(HeadlessHost host) => host.World.Find("Caught")!.GetComponent<Cutscene>()!;

    [Fact]
    public void The_chapter_loads_its_opening_watches_the_hunter_in_night_vision_and_hands_over_with_no_error()
    {
        using var host = Shipped.Load(Scene);
        var world = host.World;
        Assert.True(world.Navigation.IsBaked, "the scene's mesh is baked as it loads");
        // Long enough for the opening to be under way but not over, so the tunnel camera can be
        // examined while it is still the one in use.
        host.RunSeconds(1.5, Frame);
        var camera = world.Find("Tunnel Camera")!;
        // The static on the opening's camera has to be tied to the hunter itself, so the same
        // transform is required and not merely one at the same place.
        Assert.Same(world.Find("Hunter")!.Transform, camera.GetComponent<GlitchWhenNear>()!.target);
        Assert.True(camera.GetComponent<Nightlens.Game.CameraEffects.NightVisionEffect>()!.Enabled);
        var you = world.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 15, Frame));
        // The hand-over must also switch the opening's camera object off, not only enable the
        // player.
        Assert.False(camera.ActiveSelf);
        Assert.InRange(Vector3.Distance(you.Transform.Position, SpawnPoint), 0f, 0.05f);
        var monsters = new List<GameObject>();
        world.FindAllWithTag(GlitchWhenNear.MonsterTag, monsters);
        // Sorting the names makes the check independent of the order in which the world lists its
        // objects; the expected names are therefore in alphabetical order.
        Assert.Equal(["Hunter", "Pump Patroller", "Tunnel Patroller"], monsters.Select(m => m.Name).Order());
        // An agent placed off the mesh could not follow any path, so this catches a monster moved
        // to a bad spot in the scene.
        Assert.All(world.Navigation.Agents, a => Assert.True(a.IsOnNavMesh, $"{a.Name} is off the mesh"));
        Assert.Empty(host.Errors);
    }

    // The creatures' floor in three parts, cut apart where the doors are shut: the landing up to the hall, Tunnel B
    // between the doors, and the stairwell.
    [Theory]
    [InlineData(0f, -2.4f, "Pump Room", 8f, 20f)]
    [InlineData(0f, -2.4f, "Storeroom", 0f, 81f)]
    [InlineData(0f, -2.4f, "Niche A2", -2.9f, 34.2f)]
    [InlineData(0f, -2.4f, "West Door", 8.3f, 70f)]
    [InlineData(9.8f, 70f, "Control Room", 36f, 77f)]
    [InlineData(9.8f, 70f, "Niche B3", 51.2f, 67f)]
    [InlineData(9.8f, 70f, "East Door", 62.2f, 70f)]
    [InlineData(63.8f, 70f, "Exit Door", 70.9f, 70f)]
    public void Every_part_of_the_tunnels_is_walked_to_within_its_doors(float fromX, float fromZ, string place, float x, float z)
    {
        using var host = Shipped.Load(Scene);
        var path = new NavMeshPath();
        Assert.True(host.World.Navigation.CalculatePath(new Vector3(fromX, 0f, fromZ), new Vector3(x, 0f, z), path), $"no way to the {place}");
        // The end of the path is measured as well as the result: a route whose last corner stops
        // more than 0.8 short of the place fails even when CalculatePath returned true.
        Assert.InRange(Vector3.Distance(path.Corners[^1], new Vector3(x, 0f, z)), 0f, 0.8f);
    }

    [Fact]
    public void The_doors_open_for_the_player_at_their_terminals_and_keep_the_creatures_out()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var path = new NavMeshPath();
        // Each pair of points lies on both sides of one door, x 5 and 14 for the west and 58 and
        // 68 for the east, so any path between them would have to cross it. This is the reverse of
        // the theory above, whose routes stay between doors.
        Assert.False(host.World.Navigation.CalculatePath(new Vector3(5f, 0f, 70f), new Vector3(14f, 0f, 70f), path), "the creatures can pass the west door");
        Assert.False(host.World.Navigation.CalculatePath(new Vector3(58f, 0f, 70f), new Vector3(68f, 0f, 70f), path), "the creatures can pass the east door");

        // Walking up to the west door opens it, and on through it into Tunnel B; the hunter cannot follow.
        foreach (var agent in host.World.FindAll<NPCPatrol>())
            agent.GetComponent<Engine.Navigation.NavMeshAgent>()!.Enabled = false;
        // The start at 6.5 is short of the west door and faces it. Only the patrollers' agents
        // were switched off; the hunter's stays on, because its having no path is checked below.
        Place(host, you, new Vector3(6.5f, 0f, 70f), 90f);
        host.Input.Hold(Key.W);
        // The mesh beyond the door is entered at about 9.8, so passing x 11 proves the player is
        // through and not just standing in the doorway.
        Assert.True(host.RunUntil(() => you.Transform.Position.X > 11f, 6, Frame), $"the door held the player at {you.Transform.Position}");
        // With the player in Tunnel B the hunter has nowhere to go: the mesh stays cut at the door
        // even while the leaf is open for the player.
        Assert.False(Hunter(host).GetComponent<Engine.Navigation.NavMeshAgent>()!.HasPath);
        host.Input.Release(Key.W);
        // The player has walked on, so these two seconds give the leaf time to slide back; a local
        // X of about 0 is its shut position.
        host.RunSeconds(2, Frame);
        var leaf = host.World.FindByPath("West Door/Leaf")!.Transform;
        Assert.InRange(leaf.LocalPosition.X, -0.01f, 0.01f);
    }

    /// <summary>How many catches each difficulty lets go before one starts the chapter again.</summary>
    public static TheoryData<DifficultyLevel, int> Forgiving => new()
    {
        { DifficultyLevel.Hard, 0 },
        { DifficultyLevel.Normal, 1 },
        { DifficultyLevel.Story, 3 },
    };

    /// <summary>
    /// The loop runs forgiven + 1 times. At Story, with 3 forgiven, catches 0, 1 and 2 are let go
    /// and checked, and catch 3 breaks out of the loop and must reload the scene; at Hard the very
    /// first catch does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgiving))]
    public void The_hunter_reaches_a_careless_player_and_catches_past_what_the_difficulty_forgives_start_the_chapter_again(DifficultyLevel level, int forgiven)
    {
        var (host, you) = InFirstPerson(level);
        using var _ = host;
        // Night vision is turned on first so that the later checks can show it surviving both a
        // forgiven catch and a restart.
        you.GetComponent<playerFPS>()!.NVCam();
        Assert.True(NightVision.Find(host.World)!.Enabled);
        int loads = 0;
        // The handler is added after the first load, so the count starts at 0 and rises only when
        // this same scene is loaded again.
        host.World.Scenes.Loaded += s => loads += s == Scene ? 1 : 0;
        var hunter = host.World.Find("Hunter")!;
        // Where the scene puts it.
        var hunterStart = new Vector3(-1.5f, 0f, 70f);
        var pot = host.World.Find("Custard 1")!;
        // Hiding the pot directly stands for having taken it. It must stay hidden through every
        // forgiven catch and come back only with the restart, which tells the two outcomes apart.
        pot.SetActive(false);
        for (int catches = 0; catches <= forgiven; catches++)
        {
            // Straight up Tunnel A into the hall, never stopping: the hunter comes for the player.
            Place(host, you, new Vector3(0f, 0f, 56f), 0f);
            // From z 56 facing +Z the player walks towards the hunter's end of the tunnel without
            // pause, and a moving player is what the hunter goes after.
            host.Input.Hold(Key.W);
            Assert.True(host.RunUntil(() => Caught(host).IsPlaying, 40, Frame), $"never caught; the hunter is at {hunter.Transform.Position}, the player at {you.Transform.Position}");
            // Released before the catch ends, or the player would walk off the landing as soon as
            // control returned and the position check would fail.
            host.Input.Release(Key.W);
            // The hunter's agent has to be off during the catch so that it does not go on walking
            // while the cutscene plays.
            Assert.True(hunter.GetComponent<Engine.Navigation.NavMeshAgent>()!.Enabled == false);
            // The last catch leads to a reload, so none of the let-go checks below apply to it.
            if (catches == forgiven)
                break;
            // Let go: back on the landing, the hunter back at its start and after whoever moves, the pot still taken.
            Assert.True(host.RunUntil(() => !Caught(host).IsPlaying, 6, Frame), "the catch that was let go never ended");
            // A forgiven catch resets positions within the running scene; a load here would mean
            // it had been counted as one too many.
            Assert.Equal(0, loads);
            Assert.InRange(Vector3.Distance(you.Transform.Position, SpawnPoint), 0f, 0.05f);
            // The tolerance is wider than the player's because the hunter is active again and may
            // have taken a step or two by the time this is read.
            Assert.True(Vector3.Distance(hunter.Transform.Position, hunterStart) < 0.6f, $"the hunter is at {hunter.Transform.Position}, its start {hunterStart}, the player at {you.Transform.Position}, after {host.World.Clock.Time}");
            Assert.True(hunter.GetComponent<OlloraMechanics>()!.IsActiveAndEnabled);
            Assert.False(pot.ActiveSelf);
            Assert.True(you.GetComponent<playerFPS>()!.IsActiveAndEnabled);
            Assert.True(NightVision.Find(host.World)!.Enabled, "the night vision was switched off by a catch let go");
        }
        Assert.True(host.RunUntil(() => loads == 1, 5, Frame), "the chapter did not start again");
        // The Loaded event comes from within a step, so one more frame is run before the state of
        // the fresh scene is read.
        host.Step(Frame);
        // The player is still read through the reference taken before the reload, and the wait
        // below needs that same object to become active, so the player has to outlive the scene.
        // The pot and the opening belong to the scene and are looked up afresh.
        Assert.InRange(Vector3.Distance(you.Transform.Position, SpawnPoint), 0f, 0.05f);
        // A restart plays the opening again, so control must be withheld until it hands over.
        Assert.False(you.GetComponent<playerFPS>()!.Enabled);
        Assert.True(host.World.Find("Custard 1")!.ActiveSelf);
        Assert.True(host.World.Find("Opening")!.GetComponent<Cutscene>()!.IsPlaying);
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 15, Frame), "the opening did not hand over again");
        Assert.True(NightVision.Find(host.World)!.Enabled, "the night vision was switched off by the catch");
        Assert.Empty(Shipped.Failures(host));
    }

    /// <summary>With reduce flashing on, and with sound captions on: the captions show; with neither they do not.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_tells_of_being_hunted_start_when_the_hunter_follows_and_fall_away_when_it_has_lost_the_player(bool reduceFlashing, bool captions)
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        // Both settings are applied before anything hunts the player, so the very first cue
        // already follows them.
        Game.Settings.PlayerSettings.ReduceFlashing.Set(host.World, reduceFlashing ? 1 : 0);
        Game.Settings.PlayerSettings.SoundCaptions.Set(host.World, captions ? 1 : 0);
        var cues = host.World.FindFirst<HuntedCues>()!;
        var hunted = Hunted.For(host.World);
        var tension = Tension.For(host.World);
        var heart = host.World.FindFirst<TensionLayer>()!;
        var glitch = host.World.FindFirst<ScreenGlitchFilter3>()!;
        // Either setting alone is enough for captions; with both off the expected caption is
        // empty, so the same checks also prove that nothing is shown.
        string Said(string english) => reduceFlashing || captions ? "[" + english + "]" : "";
        you.GetComponent<playerFPS>()!.NVCam();
        // Standing still on the landing, far from it: nothing.
        host.RunSeconds(1, Frame);
        Assert.Equal((0, 0, 0f), (cues.Stings, heart.Beats, hunted.Level));
        // The tension may already have counted stings of its own, so its count is compared with
        // this baseline, whereas the cues are known to stand at 0.
        int stings = tension.Stings;

        // Walking down Tunnel A, away from the hall, with the hunter some twenty units behind: it follows, and the player knows.
        Place(host, you, new Vector3(0f, 0f, 50f), 180f);
        // The hunter is moved after Place so that the settling time does not change the gap: the
        // player is at z 50, the hunter at 70, 20 units behind.
        Hunter(host).Transform.Position = new Vector3(0f, 0f, 70f);
        host.Input.Hold(Key.W);
        // The caption is read early, half a second into the walk, while it is still on show; the
        // levels are read after three seconds in all, when they have had time to build.
        host.RunSeconds(0.5, Frame);
        Assert.Equal(Said(HuntedCues.HeardEnglish), cues.Caption);
        host.RunSeconds(2.5, Frame);
        Assert.True(hunted.Following);
        // One start of following gives one sting, however many frames the following lasts.
        Assert.Equal(1, cues.Stings);
        Assert.Equal(stings + 1, tension.Stings);
        Assert.True(heart.Beats >= 2, $"{heart.Beats} beats");
        // The hunter has to be beyond the distance at which nearness matters to GlitchWhenNear, so
        // that the static checked next comes from being followed.
        Assert.True(hunted.Distance > GlitchWhenNearMinDis(host), $"the hunter is {hunted.Distance} away");
        Assert.True(glitch.Enabled && glitch._Glitch > 0f, "no static while followed");
        // Dread and tension are kept at their height because the fall is checked as a share of it:
        // below a tenth for the dread, below six tenths for the slower tension.
        float followedLevel = hunted.Level;
        float followedTension = tension.Level;

        // Standing still: it loses the player, turns away, and the dread, the heart and the static fall away.
        host.Input.Release(Key.W);
        Assert.True(host.RunUntil(() => !hunted.Following, 3, Frame), "the hunter never lost the player");
        Assert.Equal(Said(HuntedCues.LostEnglish), cues.Caption);
        // The decay is gradual, so it gets 11 seconds; the lost caption was checked before this
        // because it belongs to the moment of losing.
        host.RunSeconds(11, Frame);
        Assert.True(hunted.Level < followedLevel / 10f, $"the dread is still {hunted.Level} of {followedLevel}");
        Assert.True(tension.Level < followedTension * 0.6f, $"the player's tension is still {tension.Level} of {followedTension}");
        // Fetched only to make the failure message say what was near and how far.
        var near = host.World.FindFirst<GlitchWhenNear>()!;
        Assert.False(glitch.Enabled, $"static {glitch._Glitch} with {near.target?.GameObject.Name} {near.distance} away, the dread at {hunted.Level}");
        // Being lost must not sound the sting again.
        Assert.Equal(1, cues.Stings);
    }

    /// <summary>
    /// Read from the scene's component, so the test follows when the scene's distance is changed.
    /// </summary>
    private static float GlitchWhenNearMinDis(HeadlessHost host) => host.World.FindFirst<GlitchWhenNear>()!.MinDis;

    [Fact]
    public void A_player_who_stands_still_is_left_alone_and_one_who_walks_on_is_followed_again()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var hunter = Hunter(host);
        var agent = hunter.GetComponent<Engine.Navigation.NavMeshAgent>()!;
        // A few steps up from the landing: the hunter, far off in the hall, sets out for the player.
        Place(host, you, new Vector3(0f, 0f, 1f), 0f);
        // From z 1 the hunter's start is about 69 units away, within the 80 it hears at Normal, so
        // walking is enough to draw it.
        host.Input.Hold(Key.W);
        host.RunSeconds(1, Frame);
        Assert.False(hunter.IsWandering);
        // The destination may trail a walking player by a few frames, hence the 0.6.
        Assert.InRange(Vector3.Distance(agent.Destination, you.Transform.Position), 0f, 0.6f);
        host.Input.Release(Key.W);
        Assert.True(host.RunUntil(() => hunter.IsWandering, 2, Frame), "the hunter did not notice the player stop");

        // Standing still: the hunter picks somewhere of its own, once, and never comes for the player.
        Assert.True(hunter.IsWandering);
        // Kept so that the end of the half minute can show the hunter chose this place once and
        // did not choose again.
        var wander = agent.Destination;
        Assert.True(Vector3.Distance(wander, you.Transform.Position) > 5f);
        float nearest = float.MaxValue;
        for (int i = 0; i < 30 * 60; i++)
        {
            host.Step(Frame);
            // Measured on every frame, since an approach that turned back before the end would not
            // show in the final positions.
            nearest = MathF.Min(nearest, Vector3.Distance(hunter.Transform.Position, you.Transform.Position));
        }
        Assert.Equal(wander, agent.Destination);
        Assert.False(Caught(host).IsPlaying);
        Assert.True(nearest > 5f, $"the hunter came within {nearest}");

        host.Input.Hold(Key.W);
        host.RunSeconds(0.5, Frame);
        host.Input.Release(Key.W);
        Assert.False(hunter.IsWandering);
        // Half a second of walking is enough to give up the wander and aim at the player again.
        Assert.InRange(Vector3.Distance(agent.Destination, you.Transform.Position), 0f, 0.6f);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void The_patrollers_walk_their_whole_rounds_again_and_again()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        var rounds = new Dictionary<string, List<int>>();
        var patrols = host.World.FindAll<NPCPatrol>();
        Assert.Equal(2, patrols.Count);
        foreach (var p in patrols)
            rounds[p.Name] = [p.curPoint];
        for (int i = 0; i < 200 * 60; i++)
        {
            host.Step(Frame);
            foreach (var p in patrols)
            {
                if (rounds[p.Name][^1] != p.curPoint)
                    rounds[p.Name].Add(p.curPoint);
            }
        }
        Assert.False(Caught(host).IsPlaying, "the player at the foot of the ladder was caught");
        foreach (var p in patrols)
        {
            var seen = rounds[p.Name];
            int n = p.waypoints.Length;
            var ag = p.GetComponent<Engine.Navigation.NavMeshAgent>()!;
            // With 4 waypoints this asks for at least 9 entries, the first plus 8 changes, which
            // is two whole rounds.
            Assert.True(seen.Count > 2 * n, $"{p.Name} went {string.Join(" ", seen)}; at {p.Transform.Position} to {ag.Destination} path {ag.HasPath} {ag.RemainingDistance}");
            for (int k = 1; k < seen.Count; k++)
                Assert.Equal((seen[k - 1] + 1) % n, seen[k]);
        }
    }

    [Fact]
    public void The_door_at_the_far_end_leads_on_to_the_next_chapter()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        Place(host, you, new Vector3(70.9f, 0f, 70f), 90f);
        var door = host.World.Find("Exit Door")!;
        // The key only works on the hotspot in focus, so this separates a bad position from a door
        // that does not respond.
        Assert.True(door.GetComponent<Hotspot>()!.HasFocus);
        host.Press(Key.E);
        host.RunSeconds(3, Frame);
        // The next chapter is stored in the preferences while the active scene is the loading one,
        // so both have to be right for the game to go on.
        Assert.Equal("Chapter 2_0", host.Prefs.GetString(PrefKeys.Chapter));
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
        // One step in the loading scene gives a failed load the chance to show its notice.
        host.Step(Frame);
        Assert.False(host.World.FindFirst<LoadFailedNotice>()!.showing, string.Join(" | ", host.Errors));
    }

    [Fact]
    public void Every_pot_of_custard_is_taken_where_it_lies_and_the_count_is_kept_at_the_exit()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        // ToArray copies the list first, so switching agents off cannot disturb the collection
        // being walked. With them off, no catch can interrupt the round of the pots.
        foreach (var agent in host.World.Navigation.Agents.ToArray())
            agent.Enabled = false;
        var counter = host.World.FindFirst<WorldInteraction.CustardCounter>()!;
        Assert.Equal(12, counter.maxCustards);
        for (int n = 1; n <= 12; n++)
        {
            var pot = Shipped.At(host, $"Custard {n}");
            var at = pot.Transform.Position;
            // Where a creature could stand the player can: a step or so from the pot, on that floor, facing it.
            var stand = Enumerable.Range(0, 16)
                .Select(k => at with { Y = 0f } + new Vector3(MathF.Sin(k * MathF.PI / 8f), 0f, MathF.Cos(k * MathF.PI / 8f)) * (k < 8 ? 1f : 1.4f))
                .Select(p => host.World.Navigation.SamplePosition(p, 0.05f))
                .FirstOrDefault(h => h.Hit);
            Assert.True(stand.Hit, $"custard {n} at {at} is out of reach of the floor");
            var look = at - stand.Position;
            // Atan2 takes X before Z because yaw 0 faces +Z: a pot straight towards +X gives 90
            // degrees.
            Place(host, you, stand.Position, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg);
            Assert.True(pot.GetComponent<Hotspot>()!.HasFocus, $"custard {n} is not in view from {stand.Position}");
            host.Press(Key.E);
            host.RunSeconds(0.6, Frame);
            Assert.False(pot.ActiveSelf, $"custard {n} is still there");
            // Checked after each pot, so one that counts twice or not at all is named by its
            // number.
            Assert.Equal(n, counter.TotalCustards);
        }
        Place(host, you, new Vector3(70.9f, 0f, 70f), 90f);
        host.Press(Key.E);
        host.RunSeconds(3, Frame);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
        // The tally is looked for only after leaving through the exit door, under this scene's own
        // key.
        Assert.Equal("12/12", host.Prefs.GetString(PrefKeys.Custards(Scene)));
    }

    [Fact]
    public void The_notes_are_read_on_their_page_where_they_lie_in_the_players_language_and_go_into_the_journal()
    {
        var (host, you) = InFirstPerson();
        using var _ = host;
        host.Prefs.SetInt(PrefKeys.Language, Nightlens.Game.Localisation.Languages.Spanish);
        // The creatures are not what this is about: they keep still.
        foreach (var agent in host.World.Navigation.Agents.ToArray())
            agent.Enabled = false;
        // The memo lies past the west door, so the way to it is looked for from the door's far side.
        var pastWestDoor = new Vector3(9.8f, 0f, 70f);
        // Each entry gives the note's object, the number of its line in the translations, and a
        // point from which it can be reached on foot.
        foreach (var (name, line, from) in (ReadOnlySpan<(string, int, Vector3)>)[("Shift Log", 125, SpawnPoint), ("Pump Log", 126, SpawnPoint), ("Security Memo", 127, pastWestDoor)])
        {
            var note = host.World.Find(name)!;
            var at = note.Transform.Position with { Y = 0f };
            var path = new NavMeshPath();
            Assert.True(host.World.Navigation.CalculatePath(from, at, path), $"{name} cannot be walked to");
            // The last corner is the spot on the mesh where the walk to the note ends, so the
            // player is placed where a walking player could really stand.
            var stand = path.Corners[^1];
            var look = at - stand;
            Place(host, you, stand, MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg);
            Assert.True(note.GetComponent<Hotspot>()!.HasFocus, $"{name} is not in reach from {stand}");
            host.Press(Key.E);
            host.RunSeconds(0.3, Frame);
            var page = NotePage.Of(host.World)!;
            // The expected text is taken from language 1, which has to be the Spanish set in the
            // preferences above.
            Assert.Equal(Shipped.Line(1, line), page.body!.Text);
            // The pad's east button puts it down.
            host.Input.PressButton(GamepadButton.East);
            host.RunSeconds(0.3, Frame);
            Assert.False(page.IsOpen, $"{name} is still open");
            // Once read, the note's prompt changes to the line that offers reading it again.
            Assert.Equal(Shipped.Line(1, Note.ReadAgainLine, "Guidance"), note.GetComponent<Hotspot>()!.Prompt);
        }
        // All three are in the journal, in the order read.
        Assert.Equal(["shiftLog", "pumpLog", "securityMemo"], Journal.Ids(host.World, Scene));
    }
}
