using Nightlens.Engine.Gui;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

/// <summary>
/// Every scene load that cannot happen (not in the build, no file, a broken file, an empty name) shows the
/// notice on the screen that asked and returns to the title, with nothing stored changed by it.
/// </summary>
public class DeadEndTests
{
    private const float Frame = GameStage.Frame;
    private const string BrokenScene = "objects:\n  - name: [unclosed\n";

    /// <summary>The shipped content with more scenes in its build list and some files written over.</summary>
    private static FixtureContent Copy(string[] addToBuild, params (string Scene, string Yaml)[] files) =>
        Copy(addToBuild, [], files);

    /// <summary>
    /// Builds the new list as the shipped one without the dropped scenes, followed by the added
    /// ones, and then writes the given files over the copy. Duplicates are not removed. The caller
    /// disposes of the content and must keep it for as long as a host runs on it.
    /// </summary>
    private static FixtureContent Copy(string[] addToBuild, string[] dropFromBuild, params (string Scene, string Yaml)[] files)
    {
        var content = FixtureContent.CopyOf(RepoPaths.Content);
        // This host is opened only to read the shipped build list and is closed again before any
        // scene is written.
        using (var probe = Shipped.Open())
            content.SetBuildList([.. probe.World.Scenes.BuildList.Where(s => !dropFromBuild.Contains(s)), .. addToBuild]);
        foreach (var (scene, yaml) in files)
            content.Scene(scene, yaml);
        return content;
    }

    /// <summary>
    /// Runs the callback before the scene loads, because the title and the cards read the stores as
    /// they start. The scene named here must itself load; the spoiled one is the scene it asks for
    /// next.
    /// </summary>
    private static HeadlessHost Open(FixtureContent content, string scene, Action<HeadlessHost> before)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        before(host);
        Assert.True(host.LoadScene(scene), string.Join("\n", host.Errors));
        return host;
    }

    /// <summary>
    /// Checks the component's flag and the drawn box, since either could be right without the
    /// other. The default text is the English one; a test in another language passes its own line.
    /// </summary>
    private static void AssertNoticeShown(HeadlessHost host, string text = LoadFailedNotice.English)
    {
        Assert.True(host.World.FindFirst<LoadFailedNotice>()!.showing, $"no notice in {host.World.Scenes.ActiveScene}; log: {string.Join(" | ", host.Errors)}");
        Assert.NotNull(host.World.Gui.FindDrawn(GuiElement.Box, text));
    }

    public static TheoryData<string?, string[], string[], string, string, string> Chapters => new()
    {
        // stored chapter (null: none yet), scenes added to and taken from the build, broken file, its reward,
        // words in the log
        { "Chapter 2_0", [], ["Chapter 2_0"], "", "hat_chapter2", "\"Chapter 2_0\" is not in the build list" },
        { null, [], [], "", "", "The stored chapter \"\" is not a chapter" },
        // Scenes that are not chapters, stored by hand: the title's card itself (which used to wait in the dark
        // for ever) and the others, which it used to load as chapters after a long black card.
        { "Loading", [], [], "", "", "The stored chapter \"Loading\" is not a chapter" },
        { "Credits", [], [], "", "", "The stored chapter \"Credits\" is not a chapter" },
        { "NightVision Test", [], [], "", "", "The stored chapter \"NightVision Test\" is not a chapter" },
        { "Chapter 2_0", ["Chapter 2_0"], [], "", "hat_chapter2", "\"Chapter 2_0\" has no file" },
        { "Chapter 1_0", [], [], "Chapter 1_0", "hat_chapter1", "Chapter 1_0.yaml:3: not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_card_whose_chapter_cannot_load_says_so_grants_nothing_and_a_key_returns_to_the_title(
        string? stored, string[] addToBuild, string[] dropFromBuild, string broken, string hat, string logged)
    {
        using var content = broken.Length > 0
            ? Copy(addToBuild, dropFromBuild, (broken, BrokenScene))
            : Copy(addToBuild, dropFromBuild);
        // A chapter put in the build without a broken file stands for one whose file is missing.
        if (broken.Length == 0)
            foreach (var scene in addToBuild)
                File.Delete(Path.Combine(content.Root, "scenes", scene + ".yaml"));
        using var host = Open(content, "Loading", h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, Languages.English);
            // A null leaves the key absent instead of storing an empty text, and the HasKey check
            // at the end tells the two apart.
            if (stored != null) h.Prefs.SetString(PrefKeys.Chapter, stored);
        });
        host.Step(Frame);
        // One step is enough: the card finds out about its chapter on its first frame and not when
        // a key is pressed.
        AssertNoticeShown(host);
        Assert.Contains(host.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.True(hat.Length == 0 || !host.SecurePrefs.HasKey(hat), $"{hat} was granted");

        // The card does not go on into the dark by itself, and keys pressed there are the notice's.
        host.RunSeconds(2, Frame);
        Assert.Equal("Loading", host.World.Scenes.ActiveScene);
        host.Press(Key.Space);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.Equal(stored != null, host.Prefs.HasKey(PrefKeys.Chapter));
        Assert.Equal(stored ?? "", host.Prefs.GetString(PrefKeys.Chapter));
    }

    [Fact]
    public void Without_a_key_the_notice_returns_to_the_title_by_itself_in_the_players_language()
    {
        // The end of the demo with a fresh store: Space leads to a card with no chapter stored.
        using var host = Shipped.Load("Demo End", h => h.Prefs.SetInt(PrefKeys.Language, Languages.French));
        host.Step(Frame);
        host.Press(Key.Space);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
        host.Step(Frame);
        AssertNoticeShown(host, Shipped.Line(3, LoadFailedNotice.MessageLineID));
        // Stops 0.2 s short of the notice's own limit, and the next wait of 0.3 s ends 0.1 s past
        // it, so the return is pinned to ReturnSeconds from both sides.
        host.RunSeconds(LoadFailedNotice.ReturnSeconds - 0.2, Frame);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
        host.RunSeconds(0.3, Frame);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.False(host.Prefs.HasKey(PrefKeys.Chapter));
    }

    [Fact]
    public void The_language_window_on_a_fresh_store_keeps_the_choice_and_finds_its_way_back()
    {
        using var host = Shipped.Load("Language");
        host.Step(Frame);
        var english = host.World.Gui.FindDrawn(GuiElement.Button, "English")!.Value.Rect;
        host.Click(english.Center.X, english.Center.Y);
        host.RunSeconds(SelectLanguage.DarkSeconds + SelectLanguage.ClearSeconds + 0.1, Frame);
        Assert.Equal(SceneNames.Loading, host.World.Scenes.ActiveScene);
        host.Step(Frame);
        // The language is stored but no chapter is, so the card has an empty name to load, as
        // after the demo's end.
        AssertNoticeShown(host);
        host.Press(Key.Enter);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.Equal(Languages.English, host.Prefs.GetInt(PrefKeys.Language));
        Assert.False(host.Prefs.HasKey(PrefKeys.Chapter));
    }

    [Fact]
    public void A_broken_card_stops_a_new_game_on_the_title_before_anything_is_stored()
    {
        using var content = Copy([], ("Loading", BrokenScene));
        using var host = Open(content, "MainMenu", h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, Languages.English);
            h.Prefs.SetString(PrefKeys.Chapter, "Chapter 0_0");
        });
        host.RunSeconds(8.2, Frame);
        Shipped.ClickText(host, "New Game");
        host.Step(Frame);
        Shipped.ClickText(host, "Normal");
        AssertNoticeShown(host);
        Assert.False(host.Prefs.HasKey(Game.Settings.SettingKeys.Difficulty));
        Assert.Contains(host.Errors, e => e.Contains("Loading.yaml:3: not valid YAML", StringComparison.Ordinal));
        Assert.True(Shipped.At(host, "Canvas/MenuItems").ActiveSelf);
        host.RunSeconds(1, Frame);
        host.Press(Key.Escape);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.False(host.World.FindFirst<LoadFailedNotice>()!.showing);
        Assert.Equal("Chapter 0_0", host.Prefs.GetString(PrefKeys.Chapter));
    }

    [Fact]
    public void An_ending_card_whose_credits_cannot_load_says_so_instead_of_leaving()
    {
        using var content = Copy([], ("Credits", BrokenScene));
        using var host = Open(content, "Loading", h => h.Prefs.SetString(PrefKeys.Chapter, "Chapter 3_1"));
        host.Step(Frame);
        AssertNoticeShown(host);
        // 13 s is longer than the 12 s after which the card would leave for the credits and also
        // outlasts the notice, so ending on the title shows that the notice won.
        host.RunSeconds(13, Frame);
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.Equal("Chapter 3_1", host.Prefs.GetString(PrefKeys.Chapter));
    }
}
