/*
 * Loads the shipped title scene with a real HTTP client and a loopback server that answers the
 * version path with _body. Each case sets _body and the host address before the scene loads, steps
 * frames until the updater stops checking, then compares the label and notice and, for a newer
 * version, presses the button.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Game.Campaign;
using Nightlens.Game.Update;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Content;

/// <summary>The shipped title screen's version label and update notice against a server on loopback.</summary>
public sealed class UpdateNoticeTests : IDisposable
{
    private readonly LoopbackServer _server;
    /// <summary>
    /// Read by the server when a request arrives, so a test has to fill it before loading the
    /// scene.
    /// </summary>
    private string _body = "";

    public UpdateNoticeTests() =>
        _server = new LoopbackServer((path, stream, token) => LoopbackServer.Respond(stream, 200, path == UpdateSettings.VersionPath ? _body : "", token));

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData("1.1", true)]
    [InlineData("1.0", false)]
    public void A_newer_published_version_shows_the_translated_notice_whose_button_opens_the_page(string published, bool notice)
    {
        _body = published;
        // The client gives up after 5 s, inside the 10 s deadline below, so a hanging request ends
        // as a finished check.
        using var web = new HttpWebClient(new Log { Sink = _ => { } }, TimeSpan.FromSeconds(5));
        using var host = Shipped.Open(h => h.Prefs.SetInt(PrefKeys.Language, 1), web);
        // Has to precede LoadScene, as the check starts with the title scene.
        UpdateSettings.For(host.World).Host = _server.Url("");
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", host.Errors));
        var updater = host.World.FindFirst<Updater>()!;
        host.Step(GameStage.Frame);
        Assert.Equal("V1.0", Shipped.TextAt(host, "Canvas/Version"));
        // The answer comes from a real socket: bounded by the clock.
        long deadline = Environment.TickCount64 + 10_000;
        while (updater.checking && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(2);
            host.Step(GameStage.Frame);
        }
        Assert.False(updater.checking, "the version check did not finish within 10 s");
        Assert.Equal(notice, Shipped.At(host, "Canvas/MenuItems/Update Notice").ActiveSelf);
        if (!notice)
            return;
        Assert.Equal(Shipped.Line(1, 18), Shipped.TextAt(host, "Canvas/MenuItems/Update Notice/Text"));
        // Once the splashes are over the notice's button can be pressed.
        host.RunSeconds(8.2, GameStage.Frame);
        Shipped.ClickText(host, Shipped.Line(1, 19));
        Assert.Equal([_server.Url(UpdateSettings.PagePath)], host.Pages.Opened);
    }
}
