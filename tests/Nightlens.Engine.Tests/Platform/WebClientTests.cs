using System.Globalization;
using System.Text;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;
using Nightlens.Engine.Tests.Platform.Support;
using Nightlens.Testing;

namespace Nightlens.Engine.Tests.Platform;

public sealed class WebClientTests : IDisposable
{
    private const int Cap = 1000;

    private readonly Log log;
    private readonly List<LogEntry> logged;
    private readonly LoopbackServer server;
    private readonly LoopbackServer otherServer;

    public WebClientTests()
    {
        (log, logged) = Log.Capturing();
        var entries = logged;
        log.Sink = entry =>
        {
            lock (entries)
            {
                entries.Add(entry);
            }
        };
        server = new LoopbackServer(HandleAsync);
        otherServer = new LoopbackServer((_, stream, token) => LoopbackServer.Respond(stream, 200, "other", token));
    }

    public void Dispose()
    {
        server.Dispose();
        otherServer.Dispose();
    }

    private HttpWebClient Client(int timeLimitMs = 10_000) => new(log, TimeSpan.FromMilliseconds(timeLimitMs), Cap);

    private WebRequest Fetch(string url, int timeLimitMs = 10_000)
    {
        using HttpWebClient client = Client(timeLimitMs);
        WebRequest request = client.Get(url);
        RequestPoll.UntilDone(request);
        return request;
    }

    private async Task HandleAsync(string path, Stream stream, CancellationToken token)
    {
        string[] parts = path.Split('?')[0].Trim('/').Split('/');
        int Arg(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "hello":
                await LoopbackServer.Respond(stream, 200, "h\u00e9llo\r\nw\u00f6rld", token);
                break;
            case "missing":
                await LoopbackServer.Respond(stream, 404, "nothing here", token);
                break;
            case "chain" when Arg(1) == 0:
                await LoopbackServer.Respond(stream, 200, "end of chain", token);
                break;
            case "chain":
                await LoopbackServer.Respond(stream, 302, "", token, $"Location: /chain/{Arg(1) - 1}\n");
                break;
            case "absolute":
                await LoopbackServer.Respond(stream, 301, "", token, $"Location: {server.Url("/chain/0")}\n");
                break;
            case "to":
                string target = Uri.UnescapeDataString(parts[1]).Replace("{port}", server.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                    .Replace("{other}", otherServer.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
                await LoopbackServer.Respond(stream, 307, "", token, $"Location: {target}\n");
                break;
            case "sized":
                await LoopbackServer.Respond(stream, 200, new string('x', Arg(1)), token);
                break;
            case "chunked":
                await WriteChunkedAsync(stream, Arg(1), token);
                break;
            case "endless":
                await WriteChunkedAsync(stream, int.MaxValue, token);
                break;
            case "huge-then-stall":
                await LoopbackServer.Respond(stream, "HTTP/1.1 200 OK\nContent-Length: 10000000\n", "xx"u8.ToArray(), token);
                await Task.Delay(LoopbackServer.HandlerBound, token);
                break;
            case "escape-status":
                // A status line that tries to colour the terminal, then a long reason.
                await LoopbackServer.Respond(stream, "HTTP/1.1 2\u001b[31m00 " + new string('R', 5000) + "\n", [], token);
                break;
            case "stall-before-headers":
                await Task.Delay(LoopbackServer.HandlerBound, token);
                break;
            case "stall-after-headers":
                await LoopbackServer.Respond(stream, "HTTP/1.1 200 OK\nContent-Length: 100\n", "first ten."u8.ToArray(), token);
                await Task.Delay(LoopbackServer.HandlerBound, token);
                break;
            case "trickle":
                // 100 bytes, one every 20 ms: complete after 2 s, far past a 300 ms limit.
                await LoopbackServer.Respond(stream, "HTTP/1.1 200 OK\nContent-Length: 100\n", [], token);
                for (int i = 0; i < 100; i++)
                {
                    await stream.WriteAsync("t"u8.ToArray(), token);
                    await stream.FlushAsync(token);
                    await Task.Delay(20, token);
                }

                break;
        }
    }

    private static async Task WriteChunkedAsync(Stream stream, int total, CancellationToken token)
    {
        await LoopbackServer.Respond(stream, "HTTP/1.1 200 OK\nTransfer-Encoding: chunked\n", [], token);
        for (int sent = 0; sent < total && !token.IsCancellationRequested;)
        {
            int size = Math.Min(300, total - sent);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(size.ToString("x", CultureInfo.InvariantCulture) + "\r\n" + new string('c', size) + "\r\n"), token);
            await stream.FlushAsync(token);
            sent += size;
        }

        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token);
    }

    [Fact]
    public void A_200_gives_the_body_as_utf8()
    {
        WebRequest request = Fetch(server.Url("/hello"));

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("h\u00e9llo\r\nw\u00f6rld", request.Text);
        Assert.Null(request.Error);
        Assert.Empty(logged);
    }

    [Fact]
    public void A_server_answer_with_control_characters_is_logged_clean_and_short()
    {
        WebRequest request = Fetch(server.Url("/escape-status"));

        Assert.False(request.Succeeded);
        LogEntry warning = Assert.Single(logged);
        Assert.DoesNotContain('\u001b', warning.Message);
        Assert.DoesNotContain('\u001b', request.Error ?? "");
        Assert.InRange(warning.Message.Length, 20, 1000);
    }

    [Fact]
    public void Localhost_by_name_may_use_plain_http()
    {
        WebRequest request = Fetch(server.Url("/hello").Replace("127.0.0.1", "localhost", StringComparison.Ordinal));

        Assert.True(request.Succeeded, request.Error);
    }

    [Fact]
    public void A_404_fails_with_one_warning_that_leaves_out_the_query()
    {
        WebRequest request = Fetch(server.Url("/missing?token=hunter2"));

        Assert.False(request.Succeeded);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("", request.Text);
        Assert.NotNull(request.Error);
        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(server.Url("/missing"), entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("hunter2", entry.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/chain/1", true, 2)]
    [InlineData("/chain/5", true, 6)]
    [InlineData("/chain/6", false, 6)]
    [InlineData("/absolute", true, 2)]
    public void Redirects_on_the_same_site_are_followed_up_to_five(string path, bool succeeds, int requestsSeen)
    {
        WebRequest request = Fetch(server.Url(path));

        Assert.Equal(succeeds, request.Succeeded);
        Assert.Equal(succeeds ? "end of chain" : "", request.Text);
        Assert.Equal(requestsSeen, server.RequestCount);
        Assert.Equal(succeeds ? 0 : 1, logged.Count);
    }

    [Theory]
    [InlineData("http://127.0.0.1:{other}/")]
    [InlineData("http://localhost:{port}/hello")]
    [InlineData("https://127.0.0.1:{port}/hello")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://user:pw@127.0.0.1:{port}/hello")]
    public void A_redirect_to_another_site_is_refused(string location)
    {
        WebRequest request = Fetch(server.Url("/to/" + Uri.EscapeDataString(location)));

        Assert.False(request.Succeeded);
        Assert.Equal(307, request.StatusCode);
        Assert.Contains("redirect", request.Error, StringComparison.Ordinal);
        Assert.Equal(1, server.RequestCount);
        Assert.Equal(0, otherServer.RequestCount);
        Assert.Single(logged);
    }

    [Theory]
    [InlineData("http://nightlens.invalid/news")]
    [InlineData("http://localhost.nightlens.invalid/")]
    [InlineData("http://127.0.0.1.nightlens.invalid/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("http://")]
    [InlineData("https://[::1")]
    [InlineData("http://127.0.0.1:99999/")]
    [InlineData("https://user:hunter2@nightlens.invalid/")]
    [InlineData("//nightlens.invalid/?key=hunter2")]
    public void A_url_that_is_not_allowed_fails_before_any_connection(string? url)
    {
        using HttpWebClient client = Client();

        WebRequest request = client.Get(url!);

        // Done on return: refused on the caller's thread, so no connection can have been tried.
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.StatusCode);
        Assert.NotNull(request.Error);
        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.DoesNotContain("hunter2", entry.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/sized/{cap}", true)]
    [InlineData("/sized/{over}", false)]
    [InlineData("/chunked/{cap}", true)]
    [InlineData("/chunked/{over}", false)]
    [InlineData("/endless", false)]
    [InlineData("/huge-then-stall", false)]
    public void A_body_over_the_cap_fails_with_or_without_a_length(string path, bool succeeds)
    {
        path = path.Replace("{cap}", Cap.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{over}", (Cap + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

        WebRequest request = Fetch(server.Url(path));

        Assert.Equal(succeeds, request.Succeeded);
        if (succeeds)
        {
            Assert.Equal(Cap, request.Text.Length);
        }
        else
        {
            // Must be the size check, not the 10 s limit running out on a body that never ends.
            Assert.Contains("over the limit", request.Error, StringComparison.Ordinal);
            Assert.Equal("", request.Text);
            Assert.Single(logged);
        }
    }

    [Theory]
    [InlineData("/stall-before-headers")]
    [InlineData("/stall-after-headers")]
    [InlineData("/trickle")]
    public void The_time_limit_covers_headers_and_the_whole_body(string path)
    {
        WebRequest request = Fetch(server.Url(path), timeLimitMs: 300);

        Assert.False(request.Succeeded);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        Assert.Equal("", request.Text);
        Assert.Single(logged);
    }

    [Fact]
    public void Shutting_down_finishes_requests_still_in_flight()
    {
        var client = Client();
        WebRequest request = client.Get(server.Url("/stall-before-headers"));

        client.Dispose();
        RequestPoll.UntilDone(request);

        Assert.False(request.Succeeded);
        Assert.True(client.Get(server.Url("/hello")).IsDone);
    }
}
