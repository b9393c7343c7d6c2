/*
 * Plays cutscenes that compare or store a preference and reads the result from the preferences and
 * from marker objects that start inactive. The check compares text exactly, and a missing key
 * counts as empty text. Both steps complete only after the default pause, so the tests run the
 * host past it before they look at the markers.
 */
using Nightlens.Adventure.Cutscenes;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class PreferenceActionTests
{
    /// <summary>
    /// The scene in the storing test spells this name out, so the two have to change together.
    /// </summary>
    private const string Key = "Mountains";

    /// <summary>
    /// Steps count from 0. When the check is true it skips to step 2, which switches on WasTrue;
    /// otherwise step 1 switches on WasFalse and stops, so just one marker ends up active.
    /// </summary>
    private static string CheckScene(string value) => $$"""
        objects:
          - name: WasTrue
            active: false
          - name: WasFalse
            active: false
          - name: Check
            components:
              - type: Cutscene
                actions:
                  - { type: ActionCheckPreference, playerPref: {{Key}}, value: "{{value}}", endAction: Skip, skipTo: 2 }
                  - { type: ActionSetActive, target: WasFalse, endAction: Stop }
                  - { type: ActionSetActive, target: WasTrue }
        """;

    /// <summary>
    /// A null stored text means the key is never written. The cases with a space, a leading zero
    /// and other letter case rule out trimming, comparing as numbers and ignoring case.
    /// </summary>
    [Theory]
    [InlineData("1", "1", true)]
    [InlineData(" 1", "1", false)]
    [InlineData("01", "1", false)]
    [InlineData("abc", "ABC", false)]
    [InlineData(null, "", true)]
    [InlineData(null, "1", false)]
    [InlineData("", "", true)]
    public void The_check_follows_true_exactly_when_the_stored_text_equals_the_value(string? stored, string value, bool expected)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", CheckScene(value));
        using var host = GameStage.Open(content, before: h =>
        {
            if (stored != null)
                h.Prefs.SetString(Key, stored);
        });
        var check = host.World.Find("Check")!.GetComponent<Cutscene>()!;
        Assert.True(check.Play());
        // The answer is taken once the run step has finished, after the default pause.
        host.Step(GameStage.Frame);
        Assert.True(check.IsPlaying);
        host.RunSeconds(CutsceneAction.DefaultPause, GameStage.Frame);
        Assert.False(check.IsPlaying);
        Assert.Equal(expected, host.World.FindIncludingInactive("WasTrue")!.ActiveSelf);
        Assert.Equal(!expected, host.World.FindIncludingInactive("WasFalse")!.ActiveSelf);
        // Checking must not create the key: if it was missing before, it is still missing.
        Assert.Equal(stored != null, host.Prefs.HasKey(Key));
    }

    [Fact]
    public void Setting_stores_the_text_on_both_calls_and_finishes_after_the_default_pause()
    {
        using var content = new FixtureContent("S");
        content.Scene("S", """
            objects:
              - name: Done
                active: false
              - name: Set
                components:
                  - type: Cutscene
                    actions:
                      - { type: ActionSetPreference, playerPref: Mountains, value: "1" }
                      - { type: ActionSetActive, target: Done }
            """);
        using var host = GameStage.Open(content);
        Assert.True(host.World.Find("Set")!.GetComponent<Cutscene>()!.Play());
        Assert.Equal("1", host.Prefs.GetString(Key));
        // Overwriting the first call's text makes the second call visible when "1" comes back.
        host.Prefs.SetString(Key, "changed meanwhile");
        // Stops two frames short of the pause, then runs those two, so the next step can start
        // neither early nor late.
        host.RunSeconds(CutsceneAction.DefaultPause - 2 * GameStage.Frame, GameStage.Frame);
        Assert.False(host.World.FindIncludingInactive("Done")!.ActiveSelf);
        host.RunSeconds(2 * GameStage.Frame, GameStage.Frame);
        Assert.True(host.World.FindIncludingInactive("Done")!.ActiveSelf);
        Assert.Equal("1", host.Prefs.GetString(Key));
        Assert.Empty(host.Errors);
    }
}
