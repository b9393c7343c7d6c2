/*
 * Plays the card shown between chapters from a small content set written for each test. The
 * Chapter preference selects the records that apply, and the card then fills its texts, grants a
 * reward, waits, and loads the next scene. Most checks sit just before and just after a time
 * limit: 7 s until keys count, 5 s for a skipped card, and about 5 s from the key to the scene
 * change. The last test covers the other end, where a cutscene step stores the chapter and opens
 * the card.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Campaign;

public class ChapterCardTests
{
    /// <summary>
    /// Defines the picture that the first record names as its chapter image, so the card has a
    /// texture to find.
    /// </summary>
    private const string Assets = """
        textures:
          - { name: mine, size: [4, 4], layers: [{ type: solid, color: grey }] }
        """;

    /// <summary>
    /// The doubled dollar sign keeps single braces as literal YAML and makes {{records}} the
    /// inserted part. The insert is not indented again, so the records must bring their own ten
    /// spaces, two more than the chapters key.
    /// </summary>
    private static string Card(string records) => $$"""
        objects:
          - name: _Fade
            components:
              - { type: UIImage, color: "#000000ff" }
              - { type: FadeScreen, newGUI: true, fadetime: 255 }
          - name: Canvas
            components: [{ type: Canvas }]
            children:
              - { name: Title, components: [{ type: UIText, text: "Default title" }] }
              - { name: Description, components: [{ type: UIText, text: "Default description" }] }
              - { name: End, components: [{ type: UIText }] }
              - { name: Picture, components: [{ type: UIImage }] }
              - { name: AnyKey, components: [{ type: UIText, text: "Press any key", enabled: false }] }
              - name: Autosave
          - name: Card
            components:
              - type: SwitchChapter
                title: Canvas/Title
                description: Canvas/Description
                End: Canvas/End
                background: Canvas/Picture
                anyKeyText: Canvas/AnyKey
                autosavingButton: Canvas/Autosave
                fadeScreen: _Fade
                chapters:
        {{records}}
        """;

    /// <summary>
    /// Covers the different paths through the card: a plain chapter with a reward, a skipped one,
    /// an ending, and two records for the same scene. Chapter 9_0 has no record on purpose, because
    /// one test needs a chapter without any.
    /// </summary>
    private const string Records = """
                  - { sceneName: "Chapter 0_0", chapterImage: mine, title: [The Mine], description: [Down we go], unlockHat: hat0, lineID: 1, lineDescriptionID: 2 }
                  - { sceneName: "Chapter 1_0", skip: true, title: [Skipped], unlockHat: hat1 }
                  - { sceneName: "Chapter 3_1", isEnding: true, title: [The End], description: [""], lineID: 1, lineDescriptionID: 2 }
                  - { sceneName: "Twice", title: [First], description: [One] }
                  - { sceneName: "Twice", title: [Second], description: [Two] }
        """;

    /// <summary>
    /// The numbered lines in 3/Campaign match the lineID and lineDescriptionID values in the
    /// records: 1 is the title and 2 the description.
    /// </summary>
    private static FixtureContent Content(string records = Records) =>
        new FixtureContent("MainMenu", "Loading", "Chapter 0_0", "Chapter 1_0", "Credits", "Twice", "Chapter 9_0")
            .Scene("Loading", Card(records))
            .Scene("Chapter 0_0", "objects:\n  - name: Mine\n")
            .Scene("Chapter 1_0", "objects:\n  - name: Hall\n")
            .Scene("Credits", "objects:\n  - name: Roll\n")
            .Scene("Twice", "objects:\n  - name: T\n")
            .Scene("Chapter 9_0", "objects:\n  - name: L\n")
            .WriteFile("assets/test.yaml", Assets)
            .Resource("3/Campaign", "1:La mine\n2:On descend\n");

    /// <summary>
    /// The chapter has to be in the preferences for the card to find its records. With a null
    /// language the key is left unset, which differs from storing 0.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, string chapter, int? language = null) =>
        GameStage.Open(content, "Loading", h =>
        {
            h.Prefs.SetString("Chapter", chapter);
            if (language is int l) h.Prefs.SetInt("Language", l);
        });

    private static string Text(HeadlessHost h, string path) => h.World.FindByPath(path)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void A_card_shows_its_chapter_grants_the_reward_waits_for_a_key_and_fades_into_the_chapter()
    {
        using var content = Content();
        using var host = Open(content, "Chapter 0_0");
        var card = host.World.FindFirst<SwitchChapter>()!;
        Assert.Equal(("The Mine", "Down we go"), (Text(host, "Canvas/Title"), Text(host, "Canvas/Description")));
        Assert.Equal("mine", host.World.FindByPath("Canvas/Picture")!.GetComponent<UIImage>()!.Texture!.Name);
        Assert.Equal("1", host.SecurePrefs.GetString("hat0"));
        Assert.True(host.World.FindFirst<FadeScreen>()!.fadeout);

        // Keys do nothing for 7 s after the card's first frame.
        host.Step(0.1f);
        // This early key must have no effect, neither now nor once the wait is over.
        host.Press(Engine.Input.Key.Space);
        host.RunSeconds(6.8, 0.1f);
        Assert.False(card.canContinue);
        Assert.False(host.World.FindByPath("Canvas/AnyKey")!.GetComponent<UIText>()!.Enabled);
        // Roughly 6.9 s have gone by, so another 0.2 s crosses the 7 s limit.
        host.RunSeconds(0.2, 0.1f);
        Assert.True(card.canContinue);
        Assert.True(host.World.FindByPath("Canvas/AnyKey")!.GetComponent<UIText>()!.Enabled);

        host.Press(Engine.Input.Key.Space);
        Assert.True(card.isContinue);
        Assert.False(host.World.FindByPath("Canvas/AnyKey")!.GetComponent<UIText>()!.Enabled);
        Assert.True(host.World.FindFirst<FadeScreen>()!.fadein);
        // The scene changes about 5 s after the key: 4.8 s is still too early, and 0.3 s more is
        // past it.
        host.RunSeconds(4.8, 0.1f);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.RunSeconds(0.3, 0.1f);
        Assert.Equal("Chapter 0_0", host.World.Scenes.ActiveScene);
    }

    [Theory]
    [InlineData(3, "La mine", "On descend")]   // French: the lines of 3/Campaign, not entry 3 of the record
    [InlineData(0, "The Mine", "Down we go")]
    [InlineData(7, "The Mine", "Down we go")]   // no such language: drawn as English
    public void A_translation_language_reads_its_campaign_file(int language, string title, string description)
    {
        using var content = Content();
        using var host = Open(content, "Chapter 0_0", language);
        Assert.Equal((title, description), (Text(host, "Canvas/Title"), Text(host, "Canvas/Description")));
        // The fallback to English affects what is drawn; the stored preference keeps its value,
        // even 7.
        Assert.Equal(language, host.Prefs.GetInt("Language"));
    }

    [Fact]
    public void A_skip_record_goes_to_its_chapter_after_five_seconds_without_a_key_or_reward()
    {
        using var content = Content();
        using var host = Open(content, "Chapter 1_0");
        // The record does have a title, Skipped, but a skip leaves the texts of the scene as they
        // were.
        Assert.Equal("Default title", Text(host, "Canvas/Title"));
        host.RunSeconds(4.9, 0.1f);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.RunSeconds(0.2, 0.1f);
        Assert.Equal("Chapter 1_0", host.World.Scenes.ActiveScene);
        // The record names hat1 as its reward, so the missing key shows that skipping grants
        // nothing.
        Assert.False(host.SecurePrefs.HasKey("hat1"));
    }

    [Fact]
    public void The_ending_card_ignores_translations_and_keys_and_leads_to_the_credits()
    {
        using var content = Content();
        using var host = Open(content, "Chapter 3_1", language: 3);
        // The record carries line numbers and the language is 3, so a translated card would read
        // La mine; the ending keeps the record's own text.
        Assert.Equal("The End", Text(host, "Canvas/End"));
        Assert.False(host.World.FindByPath("Canvas/Autosave")!.ActiveSelf);
        host.RunSeconds(7.1, 0.1f);
        Assert.False(host.World.FindByPath("Canvas/AnyKey")!.GetComponent<UIText>()!.Enabled);
        // No key is pressed. The card leaves by itself after its 7 s wait and a further 5 s: at
        // 11.9 s it is still up, and at 12.2 s the credits are open.
        host.RunSeconds(4.8, 0.1f);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.RunSeconds(0.3, 0.1f);
        Assert.Equal("Credits", host.World.Scenes.ActiveScene);
        // Going to the credits leaves the stored chapter untouched.
        Assert.Equal("Chapter 3_1", host.Prefs.GetString("Chapter"));
    }

    [Theory]
    [InlineData("Twice", "Second", true)]
    [InlineData("Chapter 9_0", "Default title", false)]
    public void Records_apply_in_list_order_and_a_chapter_without_one_keeps_the_defaults(string chapter, string title, bool clears)
    {
        using var content = Content();
        using var host = Open(content, chapter);
        // Both Twice records are applied in turn, so the second title overwrites the first.
        Assert.Equal(title, Text(host, "Canvas/Title"));
        // The fader starts clearing when a record applies; without one it does not, yet the key
        // and the scene change below still work.
        Assert.Equal(clears, host.World.FindFirst<FadeScreen>()!.fadeout);
        host.RunSeconds(7.1, 0.1f);
        host.Press(Engine.Input.Key.Enter);
        host.RunSeconds(5.1, 0.1f);
        Assert.Equal(chapter, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_card_removes_the_framework_objects_left_by_the_last_chapter()
    {
        using var content = Content();
        // The host is built by hand because the kept objects must exist before the card's scene is
        // loaded.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        foreach (var name in new[] { "You", "PersistentEngine" })
            host.World.KeepAcrossScenes(host.World.CreateObject(name));
        // One of the two is switched off so that the clean-up is also tested on an inactive
        // object, which a plain search would miss.
        host.World.FindIncludingInactive("PersistentEngine")!.SetActive(false);
        host.Prefs.SetString("Chapter", "Chapter 0_0");
        Assert.True(host.LoadScene("Loading"));
        host.Step();
        Assert.Null(host.World.FindIncludingInactive("You"));
        Assert.Null(host.World.FindIncludingInactive("PersistentEngine"));
    }

    [Fact]
    public void The_load_chapter_step_stores_the_next_chapter_and_opens_the_card()
    {
        // The parameter with id 0 takes precedence over the scene written in the action, so
        // Chapter 1_0 is expected and not Chapter 9_9.
        const string chapter = """
            objects:
              - name: Exit
                components:
                  - type: Cutscene
                    parameters: [{ id: 0, text: "Chapter 1_0" }]
                    actions:
                      - { type: LoadChapter, scene: "Chapter 9_9", parameterID: 0 }
            """;
        using var content = Content().Scene("Chapter 0_0", chapter);
        using var host = Open(content, "Chapter 0_0");
        // The host opens on the card, so the chapter with the Exit object has to be loaded before
        // its cutscene can be triggered.
        host.World.Scenes.LoadNow("Chapter 0_0");
        host.World.Find("Exit")!.SendMessage("Interact");
        // The preference is already stored when the message returns, while the scene change takes
        // place in the next frame.
        Assert.Equal("Chapter 1_0", host.Prefs.GetString("Chapter"));
        host.Step();
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        Assert.Empty(host.Errors);
    }
}
