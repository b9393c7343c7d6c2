using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Cutscenes;
using Nightlens.Adventure.Subtitles;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class BuiltInActionTests
{
    /// <summary>Runs the cutscene "Run" (with <paramref name="actions"/>, then a scripted "end") among <paramref name="objects"/>.</summary>
    private static HeadlessHost Play(FixtureContent content, string objects, string actions)
    {
        content.Scene("S", $$"""
            objects:
              - name: Probe
                components:
                  - type: Probe
            {{objects}}
              - name: Run
                components:
                  - type: Cutscene
                    actions:
            {{Stage.Indent(actions, 10)}}
                      - { type: ActionScripted, probe: Probe, label: end }
            """);
        var host = Stage.Open(content);
        Assert.True(host.World.Find("Run")!.GetComponent<Cutscene>()!.Play());
        return host;
    }

    private static List<string> Calls(HeadlessHost host) => host.World.Find("Probe")!.GetComponent<Probe>()!.calls;

    [Theory]
    [InlineData(0, "", "Hello there")]
    [InlineData(3, "1:Un\n2:Bonjour: toi\n", "Bonjour: toi")]
    [InlineData(3, "1:Un\r\n2:Salut\r\n", "Salut")]
    [InlineData(3, "1:Un\n", "Hello there")]
    public void A_subtitle_shows_its_line_at_the_bottom_for_its_time(int language, string file, string shown)
    {
        using var content = new FixtureContent("S");
        if (file.Length > 0)
            content.Resource("3/Campaign", file);
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = [typeof(Cutscene).Assembly, typeof(Stage).Assembly] });
        if (language > 0)
            host.Prefs.SetInt(CampaignSubtitleText.LanguageKey, language);
        content.Scene("S", """
            objects:
              - name: Probe
                components:
                  - type: Probe
              - name: Run
                components:
                  - type: Cutscene
                    actions:
                      - { type: ActionSubtitle, text: "Hello there", lineID: 2, seconds: 1 }
                      - { type: ActionScripted, probe: Probe, label: end }
            """);
        Assert.True(host.LoadScene("S"));
        host.World.Find("Run")!.GetComponent<Cutscene>()!.Play();
        host.RunSeconds(0.5, Stage.Frame);
        var label = host.World.Gui.FindDrawn(GuiElement.Label, shown);
        Assert.NotNull(label);
        Assert.True(label.Value.Rect.Y > host.World.Screen.Height / 2, "drawn in the lower part of the screen");
        Assert.Empty(Calls(host));
        host.RunSeconds(0.55, Stage.Frame);
        Assert.Equal(["end@20"], Calls(host));
        Assert.Null(host.World.Gui.FindDrawn(GuiElement.Label, shown));
        Assert.Equal(shown == "Hello there" && language > 0, host.Errors.Any(e => e.Contains("3/Campaign")));
    }

    private sealed class Shouting : Component, ISubtitleText
    {
        public string Text(int lineID, string english) => english.ToUpperInvariant() + "!";
    }

    [Fact]
    public void The_game_supplies_its_own_subtitle_text_on_the_engine_object()
    {
        using var content = new FixtureContent("S");
        using var host = Play(content, "", "- { type: ActionSubtitle, text: hush, seconds: 1 }");
        var engine = host.World.Find(AdventureEngine.ObjectName)!;
        engine.AddComponent(new Shouting());
        host.World.Find("Run")!.GetComponent<Cutscene>()!.Stop();
        Assert.Equal("", engine.GetComponent<AdventureEngine>()!.Subtitle);
        host.World.Find("Run")!.GetComponent<Cutscene>()!.Play();
        Assert.Equal("HUSH!", engine.GetComponent<AdventureEngine>()!.Subtitle);
    }

    [Fact]
    public void Switching_cameras_activates_the_new_one_and_deactivates_the_one_before()
    {
        using var content = new FixtureContent("S");
        using var host = Play(content, """
              - name: Main
                tag: MainCamera
              - name: Left
                active: false
              - name: Right
                active: false
            """, """
            - { type: ActionSwitchCamera, camera: Left }
            - { type: ActionWait, seconds: 0.1 }
            - { type: ActionSwitchCamera, camera: Right }
            - { type: ActionWait, seconds: 0.1 }
            - { type: ActionSwitchCamera, camera: Main, previous: Right }
            """);
        string Active() => string.Join(",", new[] { "Main", "Left", "Right" }.Where(n => host.World.FindIncludingInactive(n)!.ActiveSelf));
        var seen = new List<string> { Active() };
        for (int i = 0; i < 2; i++)
        {
            host.RunSeconds(0.1, Stage.Frame);
            seen.Add(Active());
        }
        Assert.Equal(["Left", "Right", "Main"], seen);
    }

    [Theory]
    [InlineData(true, false, "end@20")]
    [InlineData(false, false, "end@0")]
    [InlineData(true, true, "end@10")]
    public void Playing_a_clip_waits_for_its_end_when_asked(bool wait, bool looping, string end)
    {
        using var content = new FixtureContent("S");
        using var host = Play(content, $$"""
              - name: Door
                components:
                  - type: ClipAnimation
                    clips:
                      - name: open
                        length: {{(looping ? 0.5 : 1)}}
                        wrapMode: {{(looping ? "Loop" : "Once")}}
                        tracks:
                          - keys: [{ time: 0, value: [0, 0, 0] }, { time: 1, value: [0, 2, 0] }]
            """, $"- {{ type: ActionPlayAnimation, animation: Door, clip: open, waitUntilFinished: {(wait ? "true" : "false")} }}");
        host.RunSeconds(1.2, Stage.Frame);
        Assert.Equal([end], Calls(host));
        var door = host.World.Find("Door")!;
        Assert.Equal(looping, door.GetComponent<Engine.Animation.ClipAnimation>()!.IsPlaying("open"));
        if (!looping)
            Assert.Equal(2f, door.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(false, true, "end@10")]
    [InlineData(true, true, "end@10")]
    [InlineData(false, false, "end@0")]
    public void Playing_a_sound_uses_the_source_and_waits_for_its_length_when_asked(bool oneShot, bool wait, string end)
    {
        using var content = new FixtureContent("S");
        using var host = Play(content, """
              - name: Speaker
                components:
                  - type: AudioSource
                    playOnAwake: false
            """, $"- {{ type: ActionPlaySound, source: Speaker, clip: bell, oneShot: {(oneShot ? "true" : "false")}, waitUntilFinished: {(wait ? "true" : "false")} }}");
        var speaker = host.World.Find("Speaker")!.GetComponent<AudioSource>()!;
        Assert.Equal(!oneShot, speaker.IsPlaying);
        Assert.Equal(oneShot ? 1 : 0, speaker.OneShots.Count);
        host.RunSeconds(0.6, Stage.Frame);
        Assert.Equal([end], Calls(host));
    }

    [Fact]
    public void Objects_and_components_are_switched_and_unknown_names_are_reported()
    {
        using var content = new FixtureContent("S");
        using var host = Play(content, """
              - name: Gate
                components:
                  - type: Hotspot
              - name: Light
                active: false
            """, """
            - { type: ActionSetActive, target: Light, state: On }
            - { type: ActionSetActive, target: Gate, state: Toggle }
            - { type: ActionEnableComponent, target: Gate, component: Hotspot, state: Off }
            - { type: ActionEnableComponent, target: Gate, component: Hinge, state: Off }
            """);
        Assert.True(host.World.FindIncludingInactive("Light")!.ActiveSelf);
        var gate = host.World.FindIncludingInactive("Gate")!;
        Assert.False(gate.ActiveSelf);
        Assert.False(gate.GetComponent<Hotspots.Hotspot>()!.Enabled);
        Assert.Single(host.Errors, e => e.Contains("\"Hinge\" is not a known component type"));
        Assert.Equal(["end@0"], Calls(host));
    }

    [Fact]
    public void A_parameter_names_the_scene_to_load_and_another_cutscene_can_be_awaited()
    {
        using var content = new FixtureContent("S", "Next");
        content.Scene("Next", "objects:\n  - name: Arrived\n");
        using var host = Play(content, """
              - name: Side
                components:
                  - type: Cutscene
                    actions:
                      - { type: ActionWait, seconds: 0.2 }
            """, """
            - { type: ActionRunCutscene, cutscene: Side, waitUntilFinished: true }
            - { type: ActionScripted, probe: Probe, label: after }
            - { type: ActionLoadScene, scene: Nowhere, parameterID: 0 }
            """);
        var run = host.World.Find("Run")!.GetComponent<Cutscene>()!;
        run.Stop();
        host.World.Find("Side")!.GetComponent<Cutscene>()!.Stop();
        run.SetParameter(0, "Next");
        Assert.True(run.Play());
        var probe = host.World.Find("Probe")!.GetComponent<Probe>()!;
        host.RunSeconds(0.15, Stage.Frame);
        Assert.Empty(probe.calls);
        // "Side" ends in frame 4; "Run" sees it at that frame's end, goes on and asks for "Next", which loads right after.
        host.Step(Stage.Frame);
        Assert.Equal(["after@4e", "end@4e"], probe.calls);
        Assert.Equal("Next", host.World.Scenes.ActiveScene);
        Assert.NotNull(host.World.Find("Arrived"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Every_action_has_its_own_title()
    {
        var titles = CutsceneActions.List([typeof(Cutscene).Assembly]);
        Assert.Equal(titles.Count, titles.Select(t => t.Title).Distinct().Count());
        Assert.Contains(("ActionSubtitle", "Subtitle"), titles);
        Assert.Equal(13, titles.Count);
    }
}
