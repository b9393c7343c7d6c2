using System.Numerics;
using Nightlens.Adventure.Chapters;
using Nightlens.Adventure.Hotspots;
using Nightlens.Engine.Core;
using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.CameraEffects;
using Nightlens.Game.Campaign;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Monsters;
using Nightlens.Game.Player;
using Nightlens.Game.Settings;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Player;

/// <summary>The camera's battery in "Lights Out", played headless: it runs down with the night vision, a spare goes in, a flat one keeps it off until a battery is taken.</summary>
public class BatteryTests
{
    private const float Frame = 1f / 30f;

    private static (HeadlessHost Host, GameObject You, CameraBattery Battery) InFirstPerson(DifficultyLevel level)
    {
        var host = Shipped.Load(SceneNames.FirstChapter, h => h.Prefs.SetInt(SettingKeys.Difficulty, (int)level));
        var you = host.World.Find(ChapterSetup.PlayerName)!;
        Assert.True(host.RunUntil(() => you.GetComponent<playerFPS>()!.IsActiveAndEnabled, 10, Frame), "the opening never handed over");
        return (host, you, you.GetComponent<CameraBattery>()!);
    }

    private static bool NightVisionOn(HeadlessHost host) => NightVision.Find(host.World)!.Enabled;

    /// <summary>The charge after two minutes with the night vision on (a full battery lasts four at Normal), and after a minute with it off.</summary>
    public static TheoryData<DifficultyLevel, float> Drains => new()
    {
        { DifficultyLevel.Story, 1f },
        { DifficultyLevel.Normal, 0.5f },
        { DifficultyLevel.Hard, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Drains))]
    public void The_battery_runs_down_only_while_the_night_vision_is_on_as_fast_as_the_difficulty_says(DifficultyLevel level, float after)
    {
        var (host, you, battery) = InFirstPerson(level);
        using var _ = host;
        host.Press(Key.N);
        Assert.True(NightVisionOn(host));
        host.RunSeconds(120, Frame);
        Assert.InRange(battery.Charge, after - 0.01f, after + 0.01f);
        host.Press(Key.N);
        host.RunSeconds(60, Frame);
        Assert.InRange(battery.Charge, after - 0.01f, after + 0.01f);
        // The frame's icon shows the charge: its bar is that share of the inside, while the night vision is on.
        host.Press(Key.N);
        host.Step(Frame);
        var drawn = host.World.Gui.Commands.ToArray().Where(c => c.Element == GuiElement.Texture && c.Owner == battery).ToList();
        Assert.Equal(2, drawn.Count);
        float inside = drawn[0].Rect.Width * (37f - 3f - 5f) / 37f;
        Assert.InRange(drawn[1].Rect.Width / inside, after - 0.02f, after + 0.02f);
    }

    [Fact]
    public void Low_it_dims_flat_a_spare_goes_in_and_with_none_the_night_vision_stays_off_until_a_battery_is_taken()
    {
        var (host, you, battery) = InFirstPerson(DifficultyLevel.Hard);
        using var _ = host;
        var effect = NightVision.Find(host.World)!.GetComponent<NightVisionEffect>()!;
        float gain = effect.Gain;

        // A battery taken with E, where it lies: into the pocket, counted in the frame.
        var pickup = Shipped.At(host, "Battery 1");
        you.GetComponent<Adventure.Player.AdventurePlayer>()!.Teleport(pickup.Transform.Position + new Vector3(0f, 0f, 1.1f), MathX.Euler(new Vector3(20f, 180f, 0f)));
        host.RunSeconds(0.5, Frame);
        Assert.True(pickup.GetComponent<Hotspot>()!.HasFocus, "the battery is not the hotspot in view");
        host.Press(Key.E);
        host.RunSeconds(1, Frame);
        Assert.Equal(1, battery.Spares);
        Assert.False(pickup.ActiveSelf);
        Assert.Contains(host.World.Gui.Commands.ToArray(), c => c.Owner == battery && c.Element == GuiElement.Label && c.Text == "+1");

        // Low: the picture is dimmer than the gain the scene gave it, and flickers.
        host.Press(Key.N);
        host.RunSeconds(240f / 1.5f * 0.9f, Frame);
        Assert.True(battery.Charge < battery.low);
        var seen = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            host.Step(Frame);
            seen.Add(effect.Gain);
        }
        Assert.All(seen, g => Assert.True(g < gain * 0.85f, $"gain {g} of {gain}"));
        Assert.True(seen.Max() - seen.Min() > gain * 0.2f, "a low battery does not flicker");

        // Flat: the spare goes in by itself.
        Assert.True(host.RunUntil(() => battery.Spares == 0, 40, Frame));
        Assert.True(NightVisionOn(host));
        Assert.InRange(battery.Charge, 0.95f, 1f);

        // Flat with none left: the night vision goes off and N does not bring it back.
        Assert.True(host.RunUntil(() => !NightVisionOn(host), 240f / 1.5f + 5f, Frame), "a flat battery left the night vision on");
        Assert.Equal(0f, battery.Charge);
        host.Press(Key.N);
        host.Step(Frame);
        Assert.False(NightVisionOn(host));
        Assert.Equal(1f, battery.Brightness);

        // A battery taken goes straight in: N works again.
        Shipped.At(host, "Battery 2").GetComponent<BatteryPickup>()!.Interact();
        host.Step(Frame);
        Assert.Equal((1f, 0), (battery.Charge, battery.Spares));
        host.Press(Key.N);
        Assert.True(NightVisionOn(host));
        Assert.Empty(Shipped.Failures(host));
    }

    [Fact]
    public void With_flashing_reduced_a_low_battery_only_dims()
    {
        var (host, you, battery) = InFirstPerson(DifficultyLevel.Normal);
        using var _ = host;
        PlayerSettings.ReduceFlashing.Set(host.World, 1);
        var effect = NightVision.Find(host.World)!.GetComponent<NightVisionEffect>()!;
        host.Press(Key.N);
        host.RunSeconds(240f * 0.85f, Frame);
        float last = float.PositiveInfinity;
        for (int i = 0; i < 150; i++)
        {
            host.Step(Frame);
            Assert.True(effect.Gain <= last + 1e-5f, "the picture got brighter while the battery ran down");
            last = effect.Gain;
        }
    }
}
