using Nightlens.Engine.Input;
using Nightlens.Game.Campaign;
using Nightlens.Game.Localisation;
using Nightlens.Game.Tests.Content;

namespace Nightlens.Game.Tests.Walkthrough;

/// <summary>The joke language's unlock on the road: the credits of a campaign finished with all its custard lead to the end of the demo, and on from there to the title.</summary>
public class DemoEndRoadTests
{
    private const float Frame = GameStage.Frame;

    [Theory]
    // stored chapter, custard of the first two chapters, where the credits lead
    [InlineData("Chapter 3_1", "12/12", "12/12", "Demo End")]
    [InlineData("Chapter 3_1", "12/12", "11/12", SceneNames.MainMenu)]
    [InlineData("Chapter 3_1", "12/12", null, SceneNames.MainMenu)]
    [InlineData("Chapter 3_1", "12/12", "twelve", SceneNames.MainMenu)]
    // Credits watched from the title half way through give nothing away.
    [InlineData("Chapter 2_0", "12/12", "12/12", SceneNames.MainMenu)]
    public void The_credits_lead_to_the_end_of_the_demo_only_after_the_ending_with_every_custard(string chapter, string? first, string? second, string next)
    {
        using var host = Shipped.Load(SceneNames.Credits, h =>
        {
            h.Prefs.SetString(PrefKeys.Chapter, chapter);
            if (first != null) h.Prefs.SetString(PrefKeys.Custards(SceneNames.FirstChapter), first);
            if (second != null) h.Prefs.SetString(PrefKeys.Custards("Chapter 1_0"), second);
        });
        host.RunSeconds(1, Frame);
        host.Press(Key.Escape);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene != SceneNames.Credits, 5, Frame));
        Assert.Equal(next, host.World.Scenes.ActiveScene);
        host.Step(Frame);
        Assert.Equal(next == "Demo End" ? Languages.DogeUnlocked : 0, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Empty(Shipped.Failures(host));
    }

    [Theory]
    [InlineData("Chapter 3_1", SceneNames.MainMenu)]
    [InlineData("Chapter 1_0", SceneNames.Loading)]
    public void Space_at_the_end_of_the_demo_returns_to_the_title_once_the_campaign_is_over(string chapter, string next)
    {
        using var host = Shipped.Load("Demo End", h => h.Prefs.SetString(PrefKeys.Chapter, chapter));
        host.Step(Frame);
        host.Press(Key.Space);
        Assert.Equal(next, host.World.Scenes.ActiveScene);
        Assert.Equal(Languages.DogeUnlocked, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Equal(chapter, host.Prefs.GetString(PrefKeys.Chapter));
    }
}
