/*
 * Checks which hotspot the player's view gives the focus, what prompt that draws and what using it
 * does. Scene writes the scene text: a player, a probe, a note with an interaction and a second
 * hotspot without one, varied by parameters or by replacing text in the result. A test opens the
 * scene and steps a frame so that focus and prompt are worked out, then feeds input and steps
 * again. Results are read from HasFocus, the drawn labels, the probe's calls and the host's
 * errors.
 */
using System.Numerics;
using Nightlens.Adventure.Hotspots;
using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Input;
using Nightlens.Testing;

namespace Nightlens.Adventure.Tests;

public class HotspotTests
{
    /// <summary>A note at the origin (reach 2, 45 degrees) whose interaction records "read"; the player stands at <paramref name="z"/> facing <paramref name="yaw"/>.</summary>
    private static string Scene(float z, float yaw, string hotspotExtra = "", bool crate = true) => $$"""
        objects:
          - name: You
            tag: Player
            position: [0, 0, {{z}}]
            rotation: [0, {{yaw}}, 0]
            components:
              - type: AdventurePlayer
          - name: Probe
            components:
              - type: Probe
          - name: Note
            components:
              - type: Hotspot
                label: Read
        {{hotspotExtra}}
              - type: Interaction
                actions:
                  - { type: ActionScripted, probe: Probe, label: read }
          - name: {{(crate ? "Crate" : "Box")}}
            position: [5, 0, 5]
            components:
              - type: Hotspot
                label: Open
                reach: 20
                viewAngle: 180
        """;

    /// <summary>
    /// The note lies straight ahead at yaw 0, so yaw is also its angle off the view. 1.5 is within
    /// the reach of 2 and 3 is not; 40 degrees is within the view angle of 45, while 50 and 180 are
    /// outside it.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0f, true)]
    [InlineData(-3f, 0f, false)]
    [InlineData(-1.5f, 180f, false)]
    [InlineData(-1.5f, 50f, false)]
    [InlineData(-1.5f, 40f, true)]
    public void The_use_key_runs_a_hotspot_in_reach_and_in_front_of_the_view(float z, float yaw, bool used)
    {
        using var content = new FixtureContent("S");
        // The extra lines carry their own eight spaces because they are inserted after the raw
        // string has lost its indentation. The box is disabled since it lies about 38 degrees to
        // the right: at yaw 40 it would be nearer the middle of the view than the note and take
        // the focus.
        content.Scene("S", Scene(z, yaw, "        reach: 2\n        viewAngle: 45\n", crate: false).Replace("label: Open", "label: Open\n        enabled: false"));
        using var host = Stage.Open(content);
        host.Step(Stage.Frame);
        var note = host.World.Find("Note")!.GetComponent<Hotspot>()!;
        Assert.Equal(used, note.HasFocus);
        Assert.Equal(used, host.World.Gui.FindDrawn(GuiElement.Label, "[E] Read") != null);
        host.Press(Key.E);
        // The click is near a corner of the screen, not on the note: the focus decides what is
        // used, not the pointer.
        host.Input.Click(10, 10);
        host.Step(Stage.Frame);
        // E in frame 2, the left button in frame 3.
        var calls = host.World.Find("Probe")!.GetComponent<Probe>()!.calls.Select(c => c.TrimEnd('e'));
        // With the "e" trimmed, only the frame counts, not whether the interaction ran during it
        // or at its end.
        Assert.Equal(used ? ["read@2", "read@3"] : [], calls);
    }

    /// <summary>The prompt leads with the use key bound now, or its pad button once the pad is what the player uses.</summary>
    [Theory]
    [InlineData("keyboard", "[E] Read")]
    [InlineData("rebound", "[K] Read")]
    [InlineData("pad", "[A] Read")]
    [InlineData("pad, then a key", "[E] Read")]
    [InlineData("touch", "Read")]
    public void The_prompt_names_the_use_key_of_the_device_in_hand(string hands, string drawn)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(-1.5f, 0f, crate: false));
        using var host = Stage.Open(content);
        var input = host.World.Input;
        if (hands == "rebound")
            input.Bindings.SetKey(AdventureActions.Use, Key.K);
        if (hands == "touch")
            input.Touch.Enabled = true;
        // Matches both pad cases. The stick is centred again before the next frame, so "[A]" must
        // come from the device last used, not from input still arriving.
        if (hands.StartsWith("pad", StringComparison.Ordinal))
        {
            // Looking about with the stick is using the pad too.
            host.Input.SetStick(GamepadAxis.RightX, 0.8f);
            host.Step(Stage.Frame);
            host.Input.SetStick(GamepadAxis.RightX, 0f);
        }
        // W is not the use key: a press of another key is enough to bring the keyboard prompt
        // back.
        if (hands == "pad, then a key")
            host.Press(Key.W);
        host.Step(Stage.Frame);
        Assert.NotNull(host.World.Gui.FindDrawn(GuiElement.Label, drawn));
    }

    [Fact]
    public void The_hotspot_nearest_the_middle_of_the_view_has_the_focus_and_a_held_player_has_none()
    {
        // The crate could be used too, about 8.2 away with a reach of 20 and 38 degrees off the
        // view, but the note is dead ahead and wins.
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(-1.5f, 0f));
        using var host = Stage.Open(content);
        host.Step(Stage.Frame);
        var note = host.World.Find("Note")!.GetComponent<Hotspot>()!;
        var crate = host.World.Find("Crate")!.GetComponent<Hotspot>()!;
        Assert.True(note.HasFocus);
        Assert.False(crate.HasFocus);
        Assert.Null(host.World.Gui.FindDrawn(GuiElement.Label, "Open"));

        // The hold is set between frames, so focus and prompt are checked after one more step.
        host.World.Find("You")!.GetComponent<AdventurePlayer>()!.Hold();
        host.Step(Stage.Frame);
        Assert.False(note.HasFocus || crate.HasFocus);
        Assert.Null(host.World.Gui.FindDrawn(GuiElement.Label, "[E] Read"));
    }

    [Fact]
    public void Interact_on_an_object_without_a_cutscene_logs_the_engine_error_and_changes_nothing_else()
    {
        using var content = new FixtureContent("S");
        // Yaw 0 is written as "0", which is the text replaced here. From z = -3 the crate is about
        // 32 degrees to the right, so at yaw 45 it is 13 degrees off the view and the note 45.
        content.Scene("S", Scene(-3f, 0f).Replace("rotation: [0, 0, 0]", "rotation: [0, 45, 0]"));
        using var host = Stage.Open(content);
        host.Step(Stage.Frame);
        var crate = host.World.Find("Crate")!;
        Assert.True(crate.GetComponent<Hotspot>()!.HasFocus);
        var before = Snapshot(host.World);
        host.Press(Key.E);
        host.Step(Stage.Frame);
        // The crate has a Hotspot but no Interaction to receive the message. Comparing the whole
        // list also rules out further errors.
        Assert.Equal(["Message \"Interact\" sent to \"Crate\" found no receiver."], host.Errors);
        Assert.Equal(before, Snapshot(host.World));
        Assert.Empty(host.World.Find("Probe")!.GetComponent<Probe>()!.calls);
    }

    /// <summary>
    /// Describes the root objects in order: name, active flag, position and component types, with
    /// the enabled flag for behaviours.
    /// </summary>
    private static string Snapshot(World world) => string.Join("; ", world.Roots.Select(r =>
        $"{r.Name} {r.ActiveSelf} {r.Transform.Position} {string.Join(",", r.Components.Select(c => c is Behaviour b ? $"{c.GetType().Name}:{b.Enabled}" : c.GetType().Name))}"));
}
