/*
 * Plays the credits scene against a clock and checks the rising roll, the fade at the end, the
 * text for the chosen language and the return to the title. Two shorter scenes cover the
 * end-of-demo screen and the main menu button. Content builds the credits scene with its
 * neighbours, and Open stores a language before loading. The roll takes 120 s. Its end or Escape
 * starts the same 3 s leave sequence, during which the blackout rises and the music falls.
 * Expected values are exact sums of whole frames, so changing Frame means working them out again.
 */
using Nightlens.Engine.Audio;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class CreditsTests
{
    // An eighth of a second is exact in binary, so timers and times below add up exactly.
    private const float Frame = 0.125f;

    private const string CreditsScene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Roll
                components:
                  - type: UIRect
                    anchoredPosition: [0, 200]
                    sizeDelta: [600, 3000]
                  - type: UIText
                    text: "Designer credits"
                  - type: TranslateCredits
              - name: Blackout
                components:
                  - type: UIImage
                    color: [0, 0, 0, 0]
          - name: Music
            components:
              - type: AudioSource
                volume: 1
          - name: Director
            components:
              - type: Credits
                pivot: Canvas/Roll
                blackout: Canvas/Blackout
                audio: Music
        """;

    /// <summary>
    /// Passing false leaves out 0/Credits, the text that English and unknown languages use, so a
    /// test can see what happens when the file is missing.
    /// </summary>
    private static FixtureContent Content(bool englishCredits = true)
    {
        var content = new FixtureContent("MainMenu", "Next", "Credits");
        content.Scene("MainMenu", "objects: []\n").Scene("Next", "objects: []\n").Scene("Credits", CreditsScene);
        if (englishCredits)
            content.Resource("0/Credits", "English roll");
        return content;
    }

    /// <summary>
    /// A null language leaves the preference unset, which is not the same setup as storing 0,
    /// though both should show English.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, int? language = null) =>
        GameStage.Open(content, "Credits", h =>
        {
            if (language != null)
                h.Prefs.SetInt(PrefKeys.Language, language.Value);
        });

    private static bool InCredits(HeadlessHost host) => host.World.Scenes.ActiveScene == "Credits";

    /// <summary>
    /// Loading comes 3 s after the press: 10 gives 13, and 119 gives 122, with no wait for the roll
    /// to finish. Without a press the roll ends at 120 and the title loads at 123. The row for
    /// 0.125 presses in the very first frame.
    /// </summary>
    [Theory]
    [InlineData(10.0, 13.0)]
    [InlineData(0.125, 3.125)]
    [InlineData(119.0, 122.0)]
    [InlineData(null, 123.0)]
    public void The_title_loads_3_s_after_Menu_or_after_the_roll(double? pressAt, double loadsAt)
    {
        using var content = Content();
        using var host = Open(content);
        var credits = host.World.FindFirst<Credits>()!;
        if (pressAt != null)
        {
            // Stops one frame short, so the frame with the press brings the clock exactly to
            // pressAt. For 0.125 this runs no frames at all.
            host.RunSeconds(pressAt.Value - Frame, Frame);
            Assert.False(credits.endNow);
            host.Input.Press(Key.Escape);
            host.Step(Frame);
            Assert.True(credits.endNow && credits.isEnding);
        }

        Assert.True(host.RunUntil(() => !InCredits(host), 200, Frame));
        Assert.Equal(loadsAt, host.World.Clock.Time, 6);
        Assert.Equal("MainMenu", host.World.Scenes.ActiveScene);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Once_ending_the_blackout_rises_and_the_music_falls_at_their_rate_while_one_leave_sequence_waits()
    {
        using var content = Content();
        using var host = Open(content);
        var credits = host.World.FindFirst<Credits>()!;
        var blackout = host.World.FindByPath("Canvas/Blackout")!.GetComponent<UIImage>()!;
        var music = host.World.Find("Music")!.GetComponent<AudioSource>()!;
        host.RunSeconds(10 - Frame, Frame);
        host.Input.Press(Key.Escape);
        host.Step(Frame);
        // The rate is 0.5 a second, and the frame of the press already counts: 0.125 × 0.5 is
        // 0.0625 up for the blackout and down for the music.
        Assert.Equal((0.0625f, 0.9375f), (blackout.Color.A, music.Volume));

        host.RunSeconds(1, Frame);
        Assert.Equal((0.5625f, 0.4375f), (blackout.Color.A, music.Volume));
        Assert.Equal((0f, 0f, 0f), (blackout.Color.R, blackout.Color.G, blackout.Color.B));
        // Pressed again: still the one sequence.
        host.Input.Press(Key.Escape);
        host.Step(Frame);
        Assert.Equal(1, host.World.Sequences.Count);

        // The clock is now at 12.75 s, a quarter second before the title loads. At 0.5 a second
        // both values reached their ends after 2 s and are held at 1 and 0.
        host.RunSeconds(1.625, Frame);
        Assert.True(InCredits(host));
        Assert.Equal((1f, 0f), (blackout.Color.A, music.Volume));
        Assert.Equal(1, host.World.Sequences.Count);
    }

    [Fact]
    public void The_roll_rises_at_a_constant_speed_to_3000_and_stops_there()
    {
        using var content = Content();
        using var host = Open(content);
        var roll = host.World.FindByPath("Canvas/Roll")!;
        var rect = roll.GetComponent<UIRect>()!;
        var credits = host.World.FindFirst<Credits>()!;
        // The scene places the roll at y 200 in the interface, which is -200 in the transform,
        // where y grows upwards.
        Assert.Equal(-200f, credits.startPosition.Y);

        host.RunSeconds(30, Frame);
        // A quarter of the way from -200 up to 3000; on screen the interface's y grows downwards.
        Assert.Equal(600f, roll.Transform.LocalPosition.Y, 0.05f);
        Assert.Equal(-600f, rect.AnchoredPosition.Y, 0.05f);
        host.RunSeconds(30, Frame);
        Assert.Equal(1400f, roll.Transform.LocalPosition.Y, 0.05f);
        // The roll covers 3200 units in 120 s, about 26.7 a second. At 121 s t has passed 1, but
        // the position is capped at exactly 3000.
        host.RunSeconds(61, Frame);
        Assert.Equal(3000f, roll.Transform.LocalPosition.Y);
        Assert.Equal(new System.Numerics.Vector2(0, -3000f), rect.AnchoredPosition);
        Assert.True(credits.t > 1f);
    }

    /// <summary>
    /// The Spanish row mixes line endings and ends with a newline, to show that the file's text
    /// arrives unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "English roll")]
    [InlineData(0, "English roll")]
    [InlineData(1, "Rollo: espa\u00f1ol\r\nlinea 2\n")]
    [InlineData(2, "Such roll")]
    [InlineData(3, "G\u00e9n\u00e9rique")]
    public void Before_the_first_frame_the_roll_shows_the_whole_credits_file_of_the_language(int? language, string shown)
    {
        using var content = Content();
        content.Resource("1/Credits", "Rollo: espa\u00f1ol\r\nlinea 2\n");
        content.Resource("2/Credits", "Such roll");
        content.Resource("3/Credits", "G\u00e9n\u00e9rique");
        using var host = Open(content, language);
        var label = host.World.FindByPath("Canvas/Roll")!.GetComponent<UIText>()!;
        // Opening the scene leaves the designer's text in place; the first step replaces it.
        Assert.Equal("Designer credits", label.Text);
        host.Step(Frame);
        Assert.Equal(shown, label.Text);
        Assert.DoesNotContain(host.Log, e => e.Level != Nightlens.Engine.Core.LogLevel.Info);
    }

    /// <summary>
    /// One number above and one below the known languages. Each gives a single warning and no
    /// error, and the stored number is kept.
    /// </summary>
    [Theory]
    [InlineData(7, "English roll", 7)]
    [InlineData(-1, "English roll", -1)]
    public void A_language_without_texts_rolls_the_English_credits_and_keeps_the_stored_number(int language, string shown, int kept)
    {
        using var content = Content();
        using var host = Open(content, language);
        host.Step(Frame);
        Assert.Equal(shown, host.World.FindByPath("Canvas/Roll")!.GetComponent<UIText>()!.Text);
        Assert.Equal(kept, host.Prefs.GetInt(PrefKeys.Language));
        Assert.Single(host.Log, e => e.Level == Nightlens.Engine.Core.LogLevel.Warning && e.Message.Contains("no credits for language", StringComparison.Ordinal));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData(3, "3/Credits")]
    [InlineData(0, "0/Credits")]
    public void A_missing_credits_file_is_reported_and_the_roll_keeps_its_text(int language, string path)
    {
        using var content = Content(englishCredits: false);
        using var host = Open(content, language);
        // Two frames are run, so an error reported again in the second frame would break the
        // Assert.Single below.
        host.RunFrames(2, Frame);
        Assert.Equal("Designer credits", host.World.FindByPath("Canvas/Roll")!.GetComponent<UIText>()!.Text);
        Assert.Contains(path, Assert.Single(host.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Whatever was stored before, nothing, 0, 2 or 9, the value becomes 2.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(9)]
    public void The_end_of_demo_screen_unlocks_the_joke_language_for_good_and_space_goes_on(int? doge)
    {
        using var content = new FixtureContent("S", "Next");
        content.Scene("S", """
            objects:
              - name: End
                components:
                  - type: EndDEMO
            """).Scene("Next", "objects: []\n");
        using var host = GameStage.Open(content, before: h =>
        {
            if (doge != null)
                h.Prefs.SetInt(PrefKeys.Doge, doge.Value);
        });
        // Ten frames without a key show that the screen waits for Space and does not move on by
        // itself.
        host.RunFrames(10, Frame);
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Equal("S", host.World.Scenes.ActiveScene);

        host.Input.Press(Key.Space);
        host.Step(Frame);
        Assert.Equal("Next", host.World.Scenes.ActiveScene);
        // The value is read again after a restart, so it must have been saved and not just held in
        // memory.
        host.Restart();
        Assert.Equal(2, host.Prefs.GetInt(PrefKeys.Doge));
    }

    [Fact]
    public void The_main_menu_button_loads_build_index_0()
    {
        // Title is first in the list, which makes it build index 0. No scene here is called
        // MainMenu, so loading by that name could not pass.
        using var content = new FixtureContent("Title", "S");
        content.Scene("Title", "objects: []\n").Scene("S", """
            objects:
              - name: Canvas
                components:
                  - type: Canvas
                children:
                  - name: Back
                    components:
                      - type: UIRect
                        sizeDelta: [200, 60]
                      - type: UIImage
                      - type: UIButton
                        onClick:
                          - { target: Canvas/Back, method: MainMenu }
                      - type: GoToMainMenu
            """);
        using var host = GameStage.Open(content);
        host.Step(Frame);
        // The click lands on the Back button, whose onClick calls MainMenu on the same object,
        // where GoToMainMenu sits.
        host.Input.Click(384, 216);
        host.Step(Frame);
        Assert.Equal("Title", host.World.Scenes.ActiveScene);
        Assert.Empty(host.Errors);
    }
}
