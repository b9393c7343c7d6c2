using Nightlens.Engine.Hosting;
using Nightlens.Game.Campaign;
using Nightlens.Game.Difficulty;
using Nightlens.Game.Localisation;
using Nightlens.Game.Tests.Content;
using Nightlens.Game.Walkthrough;
using Xunit.Abstractions;

namespace Nightlens.Game.Tests.Walkthrough;

/// <summary>The game played by the walkthrough bot, headless, through input only.</summary>
public class WalkthroughTests
{
    /// <summary>Long frames, so the game time passes in few of them; still short enough to answer a quick prompt.</summary>
    public const float Frame = 1f / 30f;

    private readonly ITestOutputHelper _output;

    public WalkthroughTests(ITestOutputHelper output) => _output = output;

    /// <summary>Runs the bot until <paramref name="done"/>; on a failure or timeout the test fails with the bot's report.</summary>
    private void RunUntil(HeadlessHost host, WalkthroughBot bot, Func<bool> done, double gameSeconds)
    {
        int frames = (int)(gameSeconds / Frame);
        for (int i = 0; i < frames && !bot.Failed && !done(); i++)
        {
            bot.BeforeFrame(host.World);
            host.Step(Frame);
        }
        if (!done() || bot.Failed)
            Assert.Fail(Report(host, bot));
    }

    // Where it got stuck, where the player was, what the log said, and what the bot did last.
    private string Report(HeadlessHost host, WalkthroughBot bot)
    {
        foreach (var line in bot.Notes)
            _output.WriteLine(line);
        return $"{string.Join("\n", bot.Failures)}\nnow {bot.Status}\nlog errors:\n  {string.Join("\n  ", host.Errors.Take(20))}\nlast steps:\n  {string.Join("\n  ", bot.Notes.TakeLast(25))}";
    }

    private void Times(WalkthroughBot bot)
    {
        foreach (var line in bot.Notes)
            _output.WriteLine(line);
        foreach (var t in bot.Times)
            _output.WriteLine($"{t.Scene}: {t.Seconds:0.0} s of game time ({t.Starts} starts)");
    }

    [Theory]
    [InlineData(DifficultyLevel.Story)]
    [InlineData(DifficultyLevel.Normal)]
    [InlineData(DifficultyLevel.Hard)]
    public void From_an_empty_store_the_bot_plays_every_chapter_to_the_credits_and_the_end_of_the_demo_and_a_second_start_on_the_way_continues(DifficultyLevel level)
    {
        using var host = Shipped.Open(mix: true);
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        var bot = new WalkthroughBot(host.Input) { Difficulty = level };
        RunUntil(host, bot, () => host.World.Scenes.ActiveScene == SceneNames.Loading && host.Prefs.GetString(PrefKeys.Chapter) == "Chapter 1_0", 400);
        Assert.Equal("12/12", host.Prefs.GetString(PrefKeys.Custards(SceneNames.FirstChapter)));
        Assert.Equal("1", host.SecurePrefs.GetString("hat_chapter1"));
        // The exit's prompts: one answered and one missed on the first go, both on the second.
        Assert.Contains(bot.Notes, n => n.Contains("a missed prompt leaves the door shut", StringComparison.Ordinal));
        Assert.Equal(["yes", "no", "yes", "yes"], host.Log.Where(e => e.Message is "yes" or "no").Select(e => e.Message));

        // Quit on the card and start again: the title continues with the tunnels, and on to the end.
        host.Restart();
        Assert.True(host.Start());
        RunUntil(host, bot, () => bot.Finished, 1800);
        Times(bot);
        Assert.Contains(bot.Notes, n => n.Contains("the title offers to continue with \"Chapter 1_0\"", StringComparison.Ordinal));
        Assert.True(bot.SawDemoEnd);
        Assert.Equal(Languages.DogeUnlocked, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Equal(SceneNames.EndingChapter, host.Prefs.GetString(PrefKeys.Chapter));
        Assert.Equal("12/12", host.Prefs.GetString(PrefKeys.Custards("Chapter 1_0")));
        Assert.All(new[] { "hat_chapter0", "hat_chapter1", "hat_chapter2" }, hat => Assert.Equal("1", host.SecurePrefs.GetString(hat)));
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.Equal((int)level, host.Prefs.GetInt(Game.Settings.SettingKeys.Difficulty));
        Assert.Empty(Shipped.Failures(host));
    }

    [Fact]
    public void The_bot_wins_the_Keeper_battle_and_goes_on_through_the_ending_and_the_credits_to_the_end_of_the_demo_and_the_title()
    {
        // As after the first two chapters with all their custard.
        using var host = Shipped.Load(SceneNames.Loading, h =>
        {
            h.Prefs.SetInt(PrefKeys.Language, Languages.English);
            h.Prefs.SetString(PrefKeys.Chapter, "Chapter 2_0");
            h.Prefs.SetString(PrefKeys.Custards(SceneNames.FirstChapter), "12/12");
            h.Prefs.SetString(PrefKeys.Custards("Chapter 1_0"), "12/12");
        });
        var bot = new WalkthroughBot(host.Input);
        RunUntil(host, bot, () => bot.Finished, 900);
        Times(bot);
        Assert.True(bot.SawDemoEnd);
        Assert.Equal(Languages.DogeUnlocked, host.Prefs.GetInt(PrefKeys.Doge));
        Assert.Equal(SceneNames.EndingChapter, host.Prefs.GetString(PrefKeys.Chapter));
        Assert.Equal(SceneNames.MainMenu, host.World.Scenes.ActiveScene);
        Assert.Equal("1", host.SecurePrefs.GetString("hat_chapter2"));
        Assert.Empty(Shipped.Failures(host));
    }
}
