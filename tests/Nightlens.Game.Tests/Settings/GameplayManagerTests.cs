/*
 * Checks that GameplayManager keeps a dropdown and the stored camera overlay preference in step.
 * Open can store a value before the scene starts, which covers a first start as well as a later
 * one. The tests then set the dropdown's Value in place of a player's choice, and read back the
 * preference and the manager's NV. Options count from 0 for Standard to 3 for None.
 */
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Game.Settings;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Settings;

public class GameplayManagerTests
{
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

    /// <summary>
    /// Null leaves the preference unset, as on a first start. The step gives the manager a frame to
    /// bring preference and dropdown together.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, int? stored)
    {
        content.Scene("S", Scene);
        var host = GameStage.Open(content, before: h =>
        {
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
        // A 0 read back could also be the fallback for a missing key, so the key's presence is
        // checked first.
        Assert.True(host.Prefs.HasKey(PrefKeys.NVCameraOverlay));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        Assert.Equal(0, Manager(host).NV);
    }

    // Stored as soon as it is chosen, like the other options: also "None" (no frame), and also while the game is
    // paused (the pause panel's options), where nothing that waits for physics steps would ever run.
    [Theory]
    [InlineData(1, 2, false, 2)]
    [InlineData(0, 3, false, 3)]
    [InlineData(0, 2, true, 2)]
    [InlineData(2, 3, true, 3)]
    public void A_choice_is_stored_at_once(int stored, int chosen, bool paused, int expected)
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, stored);
        Assert.Equal(stored, Dropdown(host).Value);
        if (paused)
            host.World.Clock.TimeScale = 0f;
        // No frame is stepped between the choice and the checks, so the storing has to happen
        // within the change itself. In the last row the dropdown starts at 2, time stands still,
        // and 3 must be stored all the same.
        Dropdown(host).Value = chosen;
        Assert.Equal(expected, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        Assert.Equal(expected, Manager(host).NV);
    }

    [Fact]
    public void A_stored_odd_value_shows_no_frame_and_stays_until_the_player_chooses()
    {
        using var content = new FixtureContent("S");
        using var host = Open(content, 7);
        host.RunFrames(3, GameStage.Frame);
        // 7 lies beyond the last option, so the dropdown shows 3, None. Showing it must not count
        // as a choice, or the stored 7 would turn into 3 during these frames.
        Assert.Equal(3, Dropdown(host).Value);
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
        Dropdown(host).Value = 0;
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.NVCameraOverlay));
    }
}
