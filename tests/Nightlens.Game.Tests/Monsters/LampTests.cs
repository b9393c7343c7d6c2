using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Monsters;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Monsters;

public class LampTests
{
    // An eighth of a second is exact in binary, so the lamps' times add up exactly.
    private const float Frame = 0.125f;

    private static HeadlessHost Lamp(FixtureContent content, string component, bool withLight = true, bool reduceFlashing = false)
    {
        content.Scene("S", $$"""
            objects:
              - name: Lamp
                components:
            {{(withLight ? "      - { type: Light, intensity: 1 }\n" : "")}}      - {{component}}
            """);
        var host = GameStage.Open(content, before: h => FlashSafety.For(h.World).ReduceFlashing = reduceFlashing);
        return host;
    }

    private static Light Light(HeadlessHost host) => host.World.Find("Lamp")!.GetComponent<Light>()!;

    /// <summary>The lamp's state after each frame for a number of seconds.</summary>
    private static List<T> Record<T>(HeadlessHost host, double seconds, Func<Light, T> read)
    {
        var states = new List<T>();
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            host.Step(Frame);
            states.Add(read(Light(host)));
        }
        return states;
    }

    /// <summary>How many frames each run of equal states lasted.</summary>
    private static List<int> Runs<T>(List<T> states)
    {
        var runs = new List<int>();
        for (int i = 0; i < states.Count; i++)
        {
            if (i == 0 || !EqualityComparer<T>.Default.Equals(states[i], states[i - 1]))
                runs.Add(0);
            runs[^1]++;
        }
        return runs;
    }

    [Fact]
    public void A_flicker_without_noise_is_on_and_off_for_equal_times()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: LightFlicker, kind: flicker, speed: 0.5, noise: 0 }");
        var states = Record(host, 6, l => l.Enabled);
        Assert.True(states[0]);
        // Whole runs after the first: four frames on, four off.
        Assert.All(Runs(states).Skip(1).SkipLast(1), n => Assert.Equal(4, n));
    }

    [Fact]
    public void A_flicker_with_noise_stays_off_for_its_speed_and_on_for_its_speed_give_or_take_the_noise()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: LightFlicker, speed: 1, noise: 0.5 }");
        var states = Record(host, 40, l => l.Enabled);
        var runs = Runs(states).Skip(1).SkipLast(1).ToList();
        var on = runs.Where((_, i) => states[0] ? i % 2 == 1 : i % 2 == 0).ToList();
        var off = runs.Where((_, i) => states[0] ? i % 2 == 0 : i % 2 == 1).ToList();
        Assert.All(off, n => Assert.Equal(8, n));
        Assert.All(on, n => Assert.InRange(n, 4, 12));
        Assert.Contains(8, on);
        Assert.Contains(on, n => n != 8);
    }

    [Fact]
    public void A_pulsating_lamp_only_goes_dark()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: LightFlicker, kind: pulsate, speed: 0.2 }");
        Assert.All(Record(host, 3, l => l.Enabled), Assert.False);
    }

    [Theory]
    [InlineData("Light_Flicker1")]
    [InlineData("Light_Flicker")]
    public void The_jumping_lamp_changes_five_times_a_second_within_its_range(string kind)
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, $"{{ type: {kind}, time: 0.2, min: 0.5, max: 5 }}");
        // At 0.04 s frames, the jumps land on every fifth frame.
        var values = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            host.Step(0.04f);
            values.Add(Light(host).Intensity);
        }
        int changes = values.Zip(values.Skip(1), (a, b) => a != b).Count(c => c);
        Assert.InRange(changes, 18, 20);
        Assert.All(values.Skip(5), v => Assert.InRange(v, 0.5f, 5f));
    }

    [Theory]
    [InlineData(10f, 3f)]    // frame time × smoothTime reaches 1: all the way to the target
    [InlineData(1f, 1.2f)]   // a tenth of the way
    public void The_drifting_lamp_goes_toward_a_new_target_by_frame_time_times_smoothTime(float smoothTime, float after)
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, $"{{ type: Light_Flicker1, useSmooth: true, smoothTime: {smoothTime}, min: 3, max: 3 }}");
        host.Step(0.1f);
        Assert.Equal(after, Light(host).Intensity, 4);
    }

    [Fact]
    public void A_random_lamp_without_a_light_says_so_every_frame_and_nothing_fails()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: Light_Flicker1 }", withLight: false);
        host.RunFrames(5, Frame);
        Assert.Equal(5, host.Log.Count(e => e.Level == LogLevel.Info && e.Message == LampFlicker.MissingLight));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_beacon_is_fully_on_for_a_second_then_fully_off_for_a_second()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: RadioTowerScr }");
        var values = Record(host, 8, l => l.Intensity);
        Assert.All(values, v => Assert.True(v is 0f or 1f));
        Assert.Equal(1f, values[0]);
        // The first frame's time counts toward the first second, which is seen from the end of that frame.
        var runs = Runs(values);
        Assert.Equal(7, runs[0]);
        Assert.All(runs.Skip(1).SkipLast(1), n => Assert.Equal(8, n));
    }

    [Fact]
    public void A_beacon_whose_brightness_was_changed_from_outside_stops()
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, "{ type: RadioTowerScr }");
        host.Step(Frame);
        Light(host).Intensity = 0.4f;
        Assert.All(Record(host, 3, l => l.Intensity), v => Assert.Equal(0.4f, v));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_switched_lamp_starts_as_set_whatever_the_scene_said_and_turns_on_and_off(bool enableOnStart, bool lit)
    {
        using var content = new FixtureContent("S");
        using var host = Lamp(content, $"{{ type: LightSwitch, enableOnStart: {(enableOnStart ? "true" : "false")} }}");
        host.Step(Frame);
        Assert.Equal(lit, Light(host).Enabled);
        var lamp = host.World.Find("Lamp")!;
        lamp.SendMessage(LightSwitch.TurnOnMessage);
        Assert.True(Light(host).Enabled);
        lamp.SendMessage(LightSwitch.TurnOffMessage);
        Assert.False(Light(host).Enabled);
    }

    [Fact]
    public void Reducing_flashing_slows_every_lamp_to_at_most_about_three_changes_a_second()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Flicker
                components: [{ type: Light }, { type: LightFlicker, speed: 0.05 }]
              - name: Jump
                components: [{ type: Light }, { type: Light_Flicker1, time: 0.05 }]
              - name: Beacon
                components: [{ type: Light }, { type: RadioTowerScr, BlinkSpeed: 0.05 }]
              - name: Drift
                components: [{ type: Light }, { type: Light_Flicker, useSmooth: true, smoothTime: 50, min: 0, max: 8 }]
            """);
        using var host = GameStage.Open(content, before: h => FlashSafety.For(h.World).ReduceFlashing = true);
        var lights = ((string[])["Flicker", "Jump", "Beacon", "Drift"]).Select(n => host.World.Find(n)!.GetComponent<Light>()!).ToArray();
        var changes = new int[4];
        var last = lights.Select(l => (l.Enabled, l.Intensity)).ToArray();
        float largestDriftStep = 0f;
        for (int i = 0; i < 500; i++)
        {
            host.Step(0.02f);
            for (int k = 0; k < 4; k++)
            {
                var now = (lights[k].Enabled, lights[k].Intensity);
                if (now != last[k])
                    changes[k]++;
                if (k == 3)
                    largestDriftStep = Math.Max(largestDriftStep, Math.Abs(now.Intensity - last[k].Intensity));
                last[k] = now;
            }
        }
        // Ten seconds: at most one change every 0.35 s.
        Assert.All(changes.Take(3), n => Assert.InRange(n, 10, 29));
        Assert.True(largestDriftStep < 0.4f, $"the drifting lamp jumped by {largestDriftStep}");
    }
}
