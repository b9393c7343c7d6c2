/*
 * Checks the components that toggle, blink, activate, disable and spawn objects. Tests open a
 * small YAML scene in a headless host, then step it or send it a message and read the active or
 * enabled flags. The timed tests run at 60 frames a second and use the RunUntil condition as a
 * probe that records changes as frames pass. Objects that may be switched off are looked up with
 * FindIncludingInactive.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.WorldInteraction;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.World;

/// <summary>The small behaviours that switch objects on and off, blink them and copy them in.</summary>
public class SwitchingUtilityTests
{
    private const float Sixty = 1f / 60f;

    /// <summary>
    /// A delay of 1 flips at 1, 2 and 3 seconds, a delay of 0.5 six times up to 3. The extra 0.05
    /// seconds is three frames of slack for the last flip; 0.95 ends before the first one.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.05, 3)]
    [InlineData(0.5f, 3.05, 6)]
    [InlineData(1f, 0.95, 0)]
    public void A_toggled_object_flips_once_per_delay(float delay, double seconds, int flips)
    {
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
              - name: Sign
              - name: Blinker
                components:
                  - { type: toggleObject, toToggle: Sign, delay: {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }
            """);
        using var host = GameStage.Open(content);
        var sign = host.World.Find("Sign")!;
        int changes = 0;
        bool last = sign.ActiveSelf;
        // The condition returns false throughout, so the run lasts the full time and the callback
        // serves to count changes.
        host.RunUntil(() =>
        {
            if (sign.ActiveSelf != last) { changes++; last = sign.ActiveSelf; }
            return false;
        }, seconds, Sixty);
        Assert.Equal(flips, changes);

        // Paused: it stops flipping.
        host.World.Clock.TimeScale = 0f;
        // With the time scale at 0 the three seconds of frames add no game time, so the delay
        // cannot run out.
        bool paused = sign.ActiveSelf;
        host.RunSeconds(3, Sixty);
        Assert.Equal(paused, sign.ActiveSelf);
    }

    /// <summary>
    /// An even count ends as it began and an odd one ends reversed: three toggles from shown leave
    /// the label hidden. With zero the label never changes and the component still has to switch
    /// itself off.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, true, new[] { false, true, false, true })]
    [InlineData(0.5f, 3, true, new[] { false, true, false })]
    [InlineData(0.5f, 0, true, new bool[0])]
    public void A_blinking_label_toggles_its_count_of_times_and_stops(float delay, int blinks, bool startShown, bool[] states)
    {
        using var content = new FixtureContent("S").Scene("S", $$"""
            objects:
              - name: Exit Text
                components:
                  - { type: UIText, enabled: {{(startShown ? "true" : "false")}}, text: EXIT }
                  - { type: TextBlink, blinkDelay: {{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, totalBlinks: {{blinks}} }
            """);
        using var host = GameStage.Open(content);
        var label = host.World.Find("Exit Text")!.GetComponent<UIText>()!;
        var blink = host.World.Find("Exit Text")!.GetComponent<TextBlink>()!;
        var seen = new List<bool>();
        bool last = label.Enabled;
        // The change is recorded before the end is tested, so a last toggle made in the frame that
        // disables the component is not lost. Ten seconds is the limit if it never stops.
        host.RunUntil(() =>
        {
            if (label.Enabled != last) { seen.Add(label.Enabled); last = label.Enabled; }
            return !blink.Enabled;
        }, 10, Sixty);
        // Read before the extra two seconds below, so it covers the blinking alone. Four blinks of
        // 0.5 must take between 2 and about 2.17 seconds.
        double spent = host.World.Clock.Time;
        Assert.Equal(states, seen);
        Assert.False(blink.Enabled);
        // Each toggle waits out the delay, then one frame more.
        Assert.InRange(spent, blinks * delay, blinks * (delay + 2 * Sixty) + 2 * Sixty);
        // Four more delays go by, enough to show a toggle after the stop. With no toggles
        // expected, the label must still be as the scene set it.
        host.RunSeconds(2, Sixty);
        Assert.Equal(states.Length == 0 ? startShown : states[^1], label.Enabled);
    }

    [Fact]
    public void Activating_and_deactivating_lists_skips_destroyed_entries_and_an_object_in_both_ends_off()
    {
        using var content = new FixtureContent("S").Scene("S", """
            objects:
              - { name: A, active: false }
              - { name: Gone, active: false }
              - { name: B, active: false }
              - { name: Both, active: false }
              - { name: C }
              - name: Switch
                components:
                  - { type: ActivateOrDeactivate, ObjectsToEnable: [A, Gone, B, Both], ObjectsToDisable: [Both, Gone, C] }
            """);
        using var host = GameStage.Open(content);
        var world = host.World;
        // Gone stands in both lists and is destroyed a frame before the message is sent, so the
        // switch meets a dead entry in each.
        world.Destroy(world.FindIncludingInactive("Gone"));
        host.Step(GameStage.Frame);
        world.Find("Switch")!.SendMessage(ActivateOrDeactivate.ActivateAndDeactivateMessage);
        bool Active(string n) => world.FindIncludingInactive(n)!.ActiveSelf;
        Assert.True(Active("A"));
        Assert.True(Active("B"));
        // Both is in the two lists and ends off, so disabling has to come after enabling.
        Assert.False(Active("Both"));
        Assert.False(Active("C"));
        // Skipping a destroyed entry must also be silent, without an error in the host's list.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_child_is_activated_by_path_below_a_named_object_and_the_activator_removes_itself()
    {
        using var content = new FixtureContent("S").Scene("S", """
            objects:
              - name: Hall
                children:
                  - name: Wing
                    active: false
                    children:
                      - { name: Lamp, active: false }
              - name: Wake
                components:
                  - { type: ActivateObject, parent1: Hall, toactivate: Wing/Lamp }
              - name: Wake Nothing
                components:
                  - { type: ActivateObject, parent1: Cellar, toactivate: Lamp }
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        var lamp = host.World.FindByPath("Hall/Wing/Lamp")!;
        // ActiveSelf is the lamp's own switch, which can be on while the inactive Wing keeps it
        // from being active in the scene.
        Assert.True(lamp.ActiveSelf);
        Assert.False(lamp.ActiveInHierarchy);   // its parent stays as it was
        Assert.Null(host.World.Find("Wake"));
        // The activator goes away even when its parent was not found; the error naming Cellar is
        // what remains of the failure.
        Assert.Null(host.World.Find("Wake Nothing"));
        Assert.Contains(host.Errors, e => e.Contains("Cellar", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_that_disables_itself_on_awake_is_off_from_its_first_frame()
    {
        using var content = new FixtureContent("S").Scene("S", """
            objects:
              - name: Guide
                components: [{ type: DisableOnAwake }]
            """);
        using var host = GameStage.Open(content);
        host.Step(GameStage.Frame);
        Assert.False(host.World.FindIncludingInactive("Guide")!.ActiveSelf);
    }

    [Fact]
    public void Each_enable_spawns_one_copy_at_the_spawner_at_the_top_of_the_scene()
    {
        // The tag is what the test counts copies by. Rig starts inactive, so the spawner below it
        // is not enabled on load and no copy exists after the first frame.
        using var content = new FixtureContent("S")
            .Template("Spark", "name: Spark\ntag: Custard\n")
            .Scene("S", """
                objects:
                  - name: Rig
                    position: [1, 2, 3]
                    rotation: [0, 90, 0]
                    active: false
                    children:
                      - name: Spawner
                        position: [0, 0, 2]
                        components: [{ type: SpawnOnEnable, toSpawn: Spark }]
                """);
        using var host = GameStage.Open(content);
        var world = host.World;
        int Copies() { var l = new List<GameObject>(); world.FindAllWithTag("Custard", l); return l.Count; }
        host.Step(GameStage.Frame);
        Assert.Equal(0, Copies());

        world.FindIncludingInactive("Rig")!.SetActive(true);
        // No frame is stepped in between: the copy must exist as soon as SetActive returns.
        Assert.Equal(1, Copies());
        var spark = world.FindWithTag("Custard")!;
        Assert.Null(spark.Transform.Parent);
        var spawner = world.Find("Spawner")!.Transform;
        // World values are compared, because the spawner gets its place from Rig's offset and
        // turn; a copy put at the local (0, 0, 2) would fail.
        Assert.True(System.Numerics.Vector3.Distance(spawner.Position, spark.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(spawner.Rotation, spark.Transform.Rotation)) > 0.9999f);

        var component = spawner.GameObject.GetComponent<SpawnOnEnable>()!;
        // Switching the component off and on spawns a second copy, and doing the same to Rig a
        // third. The copies have no parent, so turning Rig off does not take them along.
        component.Enabled = false;
        component.Enabled = true;
        world.FindIncludingInactive("Rig")!.SetActive(false);
        world.FindIncludingInactive("Rig")!.SetActive(true);
        Assert.Equal(3, Copies());
    }
}
