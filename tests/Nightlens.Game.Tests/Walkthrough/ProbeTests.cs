using Nightlens.Game.Campaign;
using Nightlens.Game.Tests.Content;
using Nightlens.Game.Walkthrough;
using Xunit.Abstractions;
namespace Nightlens.Game.Tests.Walkthrough;
public class ProbeTests
{
    private readonly ITestOutputHelper _o;
    public ProbeTests(ITestOutputHelper o) => _o = o;
    [Fact]
    public void Probe()
    {
        using var host = Shipped.Load("Chapter 1_0", h => h.Prefs.SetInt(PrefKeys.Language, 0));
        var bot = new WalkthroughBot(host.Input);
        for (int i = 0; i < 1200 * 30 && !bot.Failed && host.World.Scenes.ActiveScene == "Chapter 1_0"; i++)
        {
            bot.BeforeFrame(host.World);
            host.Step(1f / 30f);
        }
        foreach (var n in bot.Notes) _o.WriteLine(n);
        _o.WriteLine(host.World.Scenes.ActiveScene + " " + string.Join(";", bot.Failures));
    }
}
