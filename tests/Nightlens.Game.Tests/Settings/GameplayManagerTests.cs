/*
 * Checks how GameplayManager carries the frame choice between three places: the dropdown, its own
 * NV number and the stored preference. A dropdown change reaches NV with the next running frame,
 * but the store only through ApplySettings; a first start is the exception and stores 0 at once.
 * Open seeds the store, builds the scene and steps one frame before a test looks.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Settings;

public class GameplayManagerTests
{
    /// <summary>
    /// The manager finds its dropdown through the path in gameplaySettings, so the object names
    /// here must match it. The options count from 0, which makes None number 3.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Frame Style
                components:
                  - type: UIRect
                  - type: UIDropdown
                    options: ["Standard", "Promotional", "Old", "None"]
          - name: Options
            components:
              - type: GameplayManager
                gameplaySettings: Canvas/Frame Style
        """;

    private static HeadlessHost Open(FixtureContent content, int? stored)
    {
        content.Scene("S", Scene);
        var host = GameStage.Open(content, before: h =>
        {
            // The seed goes in before the scene opens, so the manager meets it at its start. Null
            // leaves the key absent, as on a first start.
            if (stored is int s)
                h.Prefs.SetInt(PrefKeys.NVCameraOverlay, s);
        });
        host.Step(GameStage.Frame);
        return host;
    }

    private static GameplayManager Manager(HeadlessHost host) => host.World.Find("Options")!.GetComponent<GameplayManager>()!;
    private static UIDropdown Dropdown(HeadlessHost host) => host.World.FindByPath("Canvas/Frame Style")!.GetComponent<UIDropdown>()!;

    [Fact]
    public void A_first_start_stores_the_standard_frame_at_once()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, null);
        // HasKey proves the write, because a 0 alone could also be the answer for a missing key.
        Assert.True(host.Prefs.HasKey(PrefKeys.NVCameraOverlay));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        Assert.Equal(0, Manager(host).NV);
    }

    [Fact]
    public void A_stored_choice_is_shown_and_a_new_one_is_stored_only_when_applied()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, 1);
        Assert.Equal(1, Dropdown(host).Value);
        // NV follows from 1 to 2 after one frame while the store keeps 1 until ApplySettings.
        Dropdown(host).Value = 2;
        host.Step(GameStage.Frame);
        Assert.Equal(2, Manager(host).NV);
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        Manager(host).ApplySettings();
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
    }

    [Fact]
    public void An_option_beyond_the_three_frames_is_not_taken_and_a_stored_odd_value_stays_until_applied()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, 7);
        host.Step(GameStage.Frame);
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        // Option 0 is taken first so that NV has a known value. Option 3 then leaves it at 0, and
        // the stored 7 survives both changes because nothing was applied.
        Dropdown(host).Value = 0;
        host.Step(GameStage.Frame);
        Dropdown(host).Value = 3;
        host.Step(GameStage.Frame);
        Assert.Equal(0, Manager(host).NV);
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
    }

    [Fact]
    public void The_copy_stands_still_while_the_game_is_paused()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, 0);
        host.World.Clock.TimeScale = 0f;
        Dropdown(host).Value = 2;
        // Five frames at time scale 0 copy nothing; the first frame at scale 1 does.
        host.RunFrames(5, GameStage.Frame);
        Assert.Equal(0, Manager(host).NV);
        host.World.Clock.TimeScale = 1f;
        host.Step(GameStage.Frame);
        Assert.Equal(2, Manager(host).NV);
    }
}
