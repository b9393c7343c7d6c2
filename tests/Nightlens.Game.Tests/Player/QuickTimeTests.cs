/*
 * Tests quick-time prompts at two levels. QuickTimeTests builds a small scene from text and drives
 * its prompts, the cutscene action that shows and reads them, and the speed-driven bob.
 * DoorPromptTests loads the shipped first chapter and plays its door cutscene with keys held at
 * set times. An answer can be followed through the prompt's own state, the preference stored under
 * the prompt object's name, the "yes" or "no" in the log, and what the cutscene does next.
 */
using System.Numerics;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Engine.Animation;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Player;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Player;

/// <summary>Quick-time prompts, their cutscene step and the bob, over a small scene of their own.</summary>
public class QuickTimeTests
{
    private const float Frame = GameStage.Frame;

    // "Push" reads the pointer's x one for one, so a test can give the axis an exact value.
    private const string Scene = """
        objects:
          - name: Prompt
            active: false
            components:
              - { type: ScreenTexture }
              - { type: AudioSource, clip: beep, playOnAwake: false }
              - { type: QuicktimeEvent, buttonName: Push, GreaterThan: true }
          - name: Left Prompt
            active: false
            components:
              - { type: ScreenTexture }
              - { type: AudioSource, clip: beep, playOnAwake: false }
              - { type: QuicktimeEvent, buttonName: Push, GreaterThan: false }
          - name: Clip
            components:
              - type: ClipAnimation
                playAutomatically: false
                clips: [{ name: scene, length: 2 }]
          - name: Scene Cutscene
            components:
              - type: Cutscene
                actions:
                  - { type: ActionQuickTime, quickTimeObj: Prompt, animObj: Clip, clipName: scene, startAtFrame: 10, endAtFrame: 40, totalFrames: 60, resultActionTrue: Continue, resultActionTrue2: Stop }
                  - { type: ActionSetPreference, playerPref: Reached, value: "1" }
        """;

    /// <summary>
    /// The beep's 0.2 seconds matter: an answered prompt stays up until its sound ends, and the
    /// tests wait 0.3 seconds to see it leave.
    /// </summary>
    private const string Sounds = """
        sounds:
          - { name: beep, type: beep, duration: 0.2 }
        """;

    /// <summary>
    /// Writes the scene, sound and input files before the host opens, since the host loads from
    /// them. One frame then runs, so that tests begin with a started scene; both prompts are still
    /// inactive.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content)
    {
        content.Scene("S", Scene).WriteFile("assets/qte.yaml", Sounds).WriteFile("input.yaml", """
            axes:
              - { name: Push, mouse: X, sensitivity: 1 }
            """);
        var host = GameStage.Open(content);
        host.Step(Frame);
        return host;
    }

    /// <summary>
    /// Looks among inactive objects too, because a prompt starts inactive and goes back to that
    /// after its answer.
    /// </summary>
    private static QuicktimeEvent Prompt(HeadlessHost host, string name = "Prompt") =>
        host.World.FindIncludingInactive(name)!.GetComponent<QuicktimeEvent>()!;

    /// <summary>
    /// Gives the axis the value x for a single frame: the sensitivity of 1 passes the mouse delta
    /// on unchanged, and the step makes the prompt read it.
    /// </summary>
    private static void Push(HeadlessHost host, float x)
    {
        host.Input.AddMouseDelta(x, 0);
        host.Step(Frame);
    }

    /// <summary>
    /// The limit itself counts as an answer: 0.1 is enough and 0.09 is not. With GreaterThan false
    /// the prompt wants -0.1 or lower, so 0.5 the other way is ignored.
    /// </summary>
    [Theory]
    [InlineData("Prompt", 0.09f, false)]
    [InlineData("Prompt", 0.1f, true)]
    [InlineData("Left Prompt", -0.1f, true)]
    [InlineData("Left Prompt", -0.09f, false)]
    [InlineData("Left Prompt", 0.5f, false)]
    public void A_prompt_is_answered_at_a_tenth_of_the_axis_in_its_direction(string name, float value, bool answered)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        host.World.FindIncludingInactive(name)!.SetActive(true);
        host.Step(Frame);
        // The prompt writes "0" as soon as it is shown, so an answer left from an earlier showing
        // cannot be read as a new one.
        Assert.Equal("0", host.Prefs.GetString(name));
        Push(host, value);
        Assert.Equal(answered, Prompt(host, name).hasCompleted);
        Assert.Equal(answered ? "1" : "0", host.Prefs.GetString(name));
        Assert.Equal(answered ? Engine.Core.Color.Green : Engine.Core.Color.White, host.World.FindIncludingInactive(name)!.GetComponent<ScreenTexture>()!.Color);
    }

    [Fact]
    public void An_answer_is_taken_once_the_prompt_leaves_after_its_sound_and_coming_back_waits_again()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var o = host.World.FindIncludingInactive("Prompt")!;
        o.SetActive(true);
        host.Step(Frame);
        Push(host, 1f);
        var sound = o.GetComponent<AudioSource>()!;
        Assert.True(sound.IsPlaying);
        // The marker shows whether the second push is taken: a prompt that answered again would
        // write "1" over it. The sound is still playing then, so the prompt is still on screen.
        host.Prefs.SetString("Prompt", "changed by the test");
        Push(host, 1f);
        Assert.Equal("changed by the test", host.Prefs.GetString("Prompt"));
        host.RunSeconds(0.3, Frame);
        Assert.False(o.ActiveSelf);
        // Showing the prompt again resets the stored answer, the completed flag and the colour,
        // which lets one object be used more than once.
        o.SetActive(true);
        host.Step(Frame);
        Assert.Equal(("0", false), (host.Prefs.GetString("Prompt"), Prompt(host).hasCompleted));
        Assert.Equal(Engine.Core.Color.White, o.GetComponent<ScreenTexture>()!.Color);
    }

    [Fact]
    public void The_step_shows_the_prompt_at_a_third_of_a_second_and_reads_it_at_one_and_a_third()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        // The action takes its times from the clip: frame 10 of 60 over 2 seconds is 0.33 seconds,
        // and frame 40 is 1.33. Clip and cutscene start together, so these also count from the
        // start of the cutscene.
        host.World.Find("Clip")!.GetComponent<ClipAnimation>()!.Play("scene");
        host.World.Find("Scene Cutscene")!.GetComponent<Cutscene>()!.Play();
        var prompt = host.World.FindIncludingInactive("Prompt")!;
        host.RunSeconds(0.3, Frame);
        Assert.False(prompt.ActiveSelf);
        host.RunSeconds(0.06, Frame);
        Assert.True(prompt.ActiveSelf);
        Push(host, 1f);
        // This ends near 1.28 seconds, just before the reading at 1.33. The push was answered long
        // before, but nothing may be logged until the clip gets there.
        host.RunSeconds(0.9, Frame);
        Assert.DoesNotContain(host.Log, e => e.Message is "yes" or "no");
        host.RunSeconds(0.1, Frame);
        // A debug line: normal play does not print an answer for every prompt.
        Assert.Contains(host.Log, e => e.Message == "yes" && e.Level == Nightlens.Engine.Core.LogLevel.Debug);
        // The answered prompt's outcome is Continue, so the cutscene went on to the action that
        // writes this preference.
        Assert.Equal("1", host.Prefs.GetString("Reached"));
    }

    [Fact]
    public void A_careless_player_takes_the_second_outcome()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        host.World.Find("Clip")!.GetComponent<ClipAnimation>()!.Play("scene");
        host.World.Find("Scene Cutscene")!.GetComponent<Cutscene>()!.Play();
        // Nothing is pushed, and 1.5 seconds lies past the reading at 1.33. The missed prompt
        // takes resultActionTrue2, here Stop, so the next action must not run and Reached stays
        // unwritten.
        host.RunSeconds(1.5, Frame);
        Assert.Contains(host.Log, e => e.Message == "no");
        Assert.False(host.Prefs.HasKey("Reached"));
        Assert.False(host.World.FindIncludingInactive("Prompt")!.ActiveSelf);
    }

    [Fact]
    public void A_clip_already_past_the_end_shows_reads_and_hides_on_the_first_call_and_again_on_the_next()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var clip = host.World.Find("Clip")!.GetComponent<ClipAnimation>()!;
        clip.Play("scene");
        // At 1.9 seconds the clip is past both the showing at 0.33 and the reading at 1.33, so one
        // call of the action has to do both.
        clip["scene"]!.Time = 1.9f;
        var action = new ActionQuickTime
        {
            quickTimeObj = host.World.FindIncludingInactive("Prompt"),
            animObj = clip, clipName = "scene", startAtFrame = 10, endAtFrame = 40, totalFrames = 60,
            resultActionTrue2 = ResultAction.Stop,
        };
        var cutscene = host.World.Find("Scene Cutscene")!.GetComponent<Cutscene>()!;
        cutscene.actions = [action];
        cutscene.Play();
        // Play has made the first call itself, with no frame in between, so one "no" is already
        // logged.
        Assert.Equal(1, host.Log.Count(e => e.Message == "no"));
        Assert.Equal(ResultAction.Stop, action.endAction);
        Assert.False(action.isActive);
        Assert.False(action.result);
        Assert.False(action.quickTimeObj!.ActiveSelf);
        // The first call does its work and still asks to be called again, so the cutscene goes on.
        // The next frame repeats the reading, logs a second "no" and then stops.
        Assert.True(cutscene.IsPlaying);
        host.Step(Frame);
        Assert.Equal(2, host.Log.Count(e => e.Message == "no"));
        Assert.False(cutscene.IsPlaying);
    }

    /// <summary>
    /// The bob measures speed as the camera's move divided by the frame's game time. In a paused
    /// frame that time is 0, so the division has to be skipped, or the speed would become infinite
    /// and spoil the height worked out from it.
    /// </summary>
    [Fact]
    public void The_bob_keeps_its_last_speed_in_a_paused_frame_rests_when_still_and_sings_at_speed()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content);
        var cam = host.World.CreateObject("Cam");
        var o = host.World.CreateObject("Bob");
        o.AddComponent<AudioSource>().Clip = new AudioClip("hum", 1f);
        var bob = o.AddComponent<QuicktimeBob>();
        // The speed comes from this transform, so the test moves the camera and leaves the bob's
        // own object alone.
        bob.cam = cam.Transform;
        host.Step(Frame);
        // At rest: no speed, the resting height, and the phase does not move.
        host.Step(Frame);
        host.Step(Frame);
        Assert.Equal(0f, bob.velocity);
        Assert.Equal(0.17f, o.Transform.LocalPosition.Y, 4);
        Assert.Equal(0f, bob.ActualSpeed);
        // 50 units a second: the sound plays at pitch 3.
        cam.Transform.Position += new Vector3(50f * Frame, 0, 0);
        host.Step(Frame);
        Assert.Equal(50f, bob.velocity, 2);
        Assert.Equal(3f, o.GetComponent<AudioSource>()!.Pitch, 3);
        Assert.True(o.GetComponent<AudioSource>()!.IsPlaying);
        // Paused: the frame has no game time; the speed stays what it was, nothing is infinite.
        host.World.Clock.TimeScale = 0f;
        cam.Transform.Position += Vector3.UnitX;
        host.Step(Frame);
        Assert.Equal(50f, bob.velocity, 2);
        Assert.True(float.IsFinite(o.Transform.LocalPosition.Y));
    }
}

/// <summary>The stuck door of the first chapter: two prompts force it; a careless player is told to try again.</summary>
public class DoorPromptTests
{
    private const float Frame = GameStage.Frame;

    /// <summary>
    /// The columns are W held for the first prompt, D held for the second, and whether the door
    /// opens. The last row shows that the first answer alone is not enough.
    /// </summary>
    public static TheoryData<bool, bool, bool> Answers => new()
    {
        { true, true, true },
        { false, false, false },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Both_prompts_answered_open_the_door_and_a_miss_leaves_it_shut(bool shove, bool heave, bool opens)
    {
        // The language is stored before the scene loads because the test compares the subtitles
        // word for word.
        using var host = Content.Shipped.Load(Nightlens.Game.Campaign.SceneNames.FirstChapter, h => h.Prefs.SetInt(Nightlens.Game.Campaign.PrefKeys.Language, 0));
        host.RunSeconds(0.5, Frame);
        var door = host.World.Find("Exit Door")!;
        door.GetComponent<Cutscene>()!.Play();
        // W is down from the start of the cutscene until 1.05 seconds and D from there until 1.65,
        // so each key covers the window of its own prompt.
        if (shove) host.Input.Hold(Key.W);
        host.RunSeconds(1.05, Frame);
        host.Input.Release(Key.W);
        if (heave) host.Input.Hold(Key.D);
        host.RunSeconds(0.6, Frame);
        host.Input.Release(Key.D);
        host.RunSeconds(0.2, Frame);
        Assert.Equal(shove ? "1" : "0", host.Prefs.GetString("Door Shove"));
        var subtitle = host.World.Find("PersistentEngine")!.GetComponent<Adventure.Chapters.AdventureEngine>()!.Subtitle;
        Assert.Equal(opens ? "The door gives way." : "It will not give. Try again, and be quick.", subtitle);
        // Leaves time for the cutscene to finish and, when the door opens, for the scene to
        // change.
        host.RunSeconds(3.2, Frame);
        Assert.Equal(opens ? Nightlens.Game.Campaign.SceneNames.Loading : Nightlens.Game.Campaign.SceneNames.FirstChapter, host.World.Scenes.ActiveScene);
        // The pattern also accepts a missing component, which matters because the door's scene may
        // have been replaced by now.
        Assert.False(door.GetComponent<Cutscene>() is { IsPlaying: true });
    }

    /// <summary>
    /// Each assist with what the hands do (a key held from one time to another, in seconds after the door is used):
    /// whether the door gives, and whether a prompt is still waiting at the end.
    /// </summary>
    public static TheoryData<QuickTimeAssist, string, bool, bool> Assists => new()
    {
        // Too late for the windows as designed; in time for windows twice as long.
        { QuickTimeAssist.Normal, "W:1.3-1.6 D:2.1-2.5", false, false },
        { QuickTimeAssist.Longer, "W:1.3-1.6 D:2.1-2.5", true, false },
        { QuickTimeAssist.Longer, "W:1.9-2.2 D:2.6-2.9", false, false },
        // The prompts wait for the hands, however long they take; a direction already held answers at once.
        { QuickTimeAssist.Hold, "W:4-4.3 D:5.5-5.8", true, false },
        { QuickTimeAssist.Hold, "W:0-9 D:0-9", true, false },
        { QuickTimeAssist.Hold, "", false, true },
        { QuickTimeAssist.Automatic, "", true, false },
    };

    [Theory]
    [MemberData(nameof(Assists))]
    public void Each_assist_answers_the_stuck_door_as_it_says(QuickTimeAssist assist, string hands, bool opens, bool waiting)
    {
        using var host = Content.Shipped.Load(Nightlens.Game.Campaign.SceneNames.FirstChapter, h =>
        {
            h.Prefs.SetInt(Nightlens.Game.Campaign.PrefKeys.Language, 0);
            h.Prefs.SetInt(Nightlens.Game.Settings.SettingKeys.QuickTimePrompts, (int)assist);
        });
        host.RunSeconds(0.5, Frame);
        var door = host.World.Find("Exit Door")!;
        // Turns "W:1.3-1.6" into the key W, from 1.3, to 1.6. An empty string gives no entries, so
        // the hands do nothing. The invariant culture keeps the point a decimal point on machines
        // set to a comma.
        var holds = hands.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h =>
        {
            var parts = h.Split(':', '-');
            return (Key: Enum.Parse<Key>(parts[0]), From: double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), To: double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        }).ToList();
        door.GetComponent<Cutscene>()!.Play();
        // Times are taken from the game clock, right after Play, so the holds are measured on the
        // same clock that moves the scene.
        double start = host.World.Clock.Time;
        bool gave = false;
        // Runs for at most 8 seconds and stops as soon as the door gives. Going on could let the
        // scene change, and the checks below still need the door and its prompt.
        for (int i = 0; i < 8 / Frame && !gave; i++)
        {
            double t = host.World.Clock.Time - start;
            foreach (var (key, from, to) in holds)
            {
                // The end time is not included. Keys are set again before each step, so a hold
                // takes effect in the first frame that starts at or after its time.
                if (t >= from && t < to) host.Input.Hold(key);
                else host.Input.Release(key);
            }
            host.Step(Frame);
            // The subtitle is looked at after each frame, because the line may be gone by the end
            // of the run.
            gave = host.World.Find("PersistentEngine")!.GetComponent<Adventure.Chapters.AdventureEngine>()!.Subtitle == "The door gives way.";
        }
        Assert.Equal(opens, gave);
        // The first prompt is still up when nobody answers under Hold; in the other rows it has
        // been read and hidden.
        Assert.Equal(waiting, host.World.FindIncludingInactive("Door Shove")!.ActiveSelf);
        if (waiting)
            Assert.DoesNotContain(host.Log, e => e.Message == "no");
        // The timing clip runs at its own speed again once the prompts are read.
        if (!waiting)
            Assert.Equal(1f, door.GetComponent<Engine.Animation.ClipAnimation>()!["rattle"]!.Speed);
    }
}
