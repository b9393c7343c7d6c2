using Nightlens.Engine.Hosting;
using Nightlens.Game.Campaign;
using Nightlens.Game.Tests.Content;
using Nightlens.Game.Walkthrough;
using Xunit.Abstractions;

namespace Nightlens.Game.Tests.Walkthrough;

/// <summary>The whole game played by the walkthrough bot, headless, from an empty store on the title to the credits and back.</summary>
public class WalkthroughTests
{
    /// <summary>Long frames, so the campaign's game time passes in few of them; still short enough to answer a quick prompt.</summary>
    public const float Frame = 1f / 30f;

    private readonly ITestOutputHelper _output;

    public WalkthroughTests(ITestOutputHelper output) => _output = output;

    private static bool RunUntil(HeadlessHost host, WalkthroughBot bot, Func<bool> done, double gameSeconds)
    {
        int frames = (int)(gameSeconds / Frame);
        for (int i = 0; i < frames && !bot.Failed && !done(); i++)
        {
            bot.BeforeFrame(host.World);
            host.Step(Frame);
        }
        return done();
    }

    private string Report(HeadlessHost host, WalkthroughBot bot)
    {
        var errors = host.Errors.Take(20).ToList();
        return $"{string.Join("\n", bot.Failures)}\nnow {bot.Status}\nlog errors:\n  {string.Join("\n  ", errors)}\nlast steps:\n  {string.Join("\n  ", bot.Notes.TakeLast(25))}";
    }

    [Fact]
    public void The_bot_plays_from_a_fresh_title_through_every_chapter_to_the_credits_the_end_of_the_demo_and_the_title()
    {
        using var host = Shipped.Open();
        Assert.True(host.Start(), string.Join("\n", host.Errors));
        var bot = new WalkthroughBot(host.Input);
        bool done = RunUntil(host, bot, () => bot.Finished, 1800);
        foreach (var line in bot.Notes)
            _output.WriteLine(line);
        foreach (var t in bot.Times)
            _output.WriteLine($"{t.Scene}: {t.Seconds:0.0} s ({t.Starts} starts)");
        Assert.True(done && !bot.Failed, Report(host, bot));
    }
}
