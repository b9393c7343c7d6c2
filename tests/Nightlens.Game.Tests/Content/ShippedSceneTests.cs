using Nightlens.Engine.Hosting;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Tests.Content;

public class ShippedSceneTests
{
    // No language stored is the first start; 0 to 3 are the languages the game has texts for.
    private static readonly int?[] Languages = [null, 0, 1, 2, 3];

    public static TheoryData<string, int?> ScenesAndLanguages()
    {
        var data = new TheoryData<string, int?>();
        foreach (var scene in Shipped.GameScenes())
            foreach (var language in Languages)
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void Every_scene_of_the_build_loads_and_runs_without_a_single_error(string scene, int? language)
    {
        // A chapter is stored so the card has a record to show.
        using var host = Shipped.Load(scene, h =>
        {
            if (language is int l)
                h.Prefs.SetInt(PrefKeys.Language, l);
            h.Prefs.SetString(PrefKeys.Chapter, SceneNames.FirstChapter);
        });
        host.RunSeconds(3, GameStage.Frame);
        // Missing pictures, sounds, templates and translation lines are all logged as errors.
        Assert.Empty(host.Errors);
        Assert.Equal(scene, host.World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_build_starts_on_the_title_then_the_card_then_the_first_chapter()
    {
        using var host = Shipped.Open();
        Assert.Equal(["MainMenu", "Loading", "Chapter 0_0"], host.World.Scenes.BuildList.Take(3));
        foreach (var scene in (string[])["Credits", "Language", "Demo End", Shipped.Showcase])
            Assert.Contains(scene, host.World.Scenes.BuildList);
    }

    // A stored number the game has no texts for (an old or edited store) draws English and is kept.
    [Theory]
    [InlineData("MainMenu", "Canvas/MenuItems/Title Buttons/New Game/Label", "New Game")]
    [InlineData("Loading", "Canvas/Title", "Lights Out")]
    [InlineData("Credits", "Canvas/Hint", "Escape or B returns to the title")]
    public void A_language_without_texts_shows_English_without_failing(string scene, string label, string english)
    {
        using var host = Shipped.Load(scene, h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, 7);
            h.Prefs.SetString(PrefKeys.Chapter, SceneNames.FirstChapter);
        });
        host.RunSeconds(8, GameStage.Frame);
        Assert.Empty(Shipped.Failures(host));
        Assert.Equal(english, Shipped.TextAt(host, label));
        Assert.Equal(7, host.Prefs.GetInt(PrefKeys.Language));
        // Every problem is the missing language folder, named.
        Assert.All(host.Errors, e => Assert.Contains("7/", e));
        if (scene == "MainMenu")
            Assert.Equal("iconEnglish", Shipped.At(host, "Canvas/MenuItems/Title Buttons/Language/Icon").GetComponent<UIImage>()!.Texture!.Name);
        if (scene == "Credits")
            Assert.StartsWith("<size=40><b>NIGHTLENS</b></size>", Shipped.TextAt(host, "Canvas/Roll Space/Roll"));
    }
}
