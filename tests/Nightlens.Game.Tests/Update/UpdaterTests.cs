using System.Collections.Concurrent;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using System.Net.Sockets;
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Engine.Platform;
using Nightlens.Engine.UI;
using Nightlens.Game.Update;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Update;

public sealed class UpdaterTests : IDisposable
{
    private readonly ConcurrentQueue<string> _paths = new();
    private readonly LoopbackServer _server;
    private int _status = 200;
    private string _body = "";

    public UpdaterTests()
    {
        _server = new LoopbackServer((path, stream, token) =>
        {
            _paths.Enqueue(path);
            return LoopbackServer.Respond(stream, Volatile.Read(ref _status), Volatile.Read(ref _body), token);
        });
    }

    public void Dispose() => _server.Dispose();

    private string ServerBase => _server.Url("");

    private static string Scene(string updaterFields = "") => $$"""
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Version
                components:
                  - type: UIText
                    text: "version"
              - name: Notice
                active: false
                components:
                  - type: UIImage
          - name: Check
            components:
              - { type: Updater, versionText: Canvas/Version, updateNowObj: Canvas/Notice{{updaterFields}} }
        """;

    /// <summary>Counts the requests the game makes, passing them to a real client.</summary>
    private sealed class CountingWeb(IWebClient inner) : IWebClient, IDisposable
    {
        public int Gets;

        public WebRequest Get(string url)
        {
            Interlocked.Increment(ref Gets);
            return inner.Get(url);
        }

        public void Dispose() => (inner as IDisposable)?.Dispose();
    }

    private static HeadlessHost Open(FixtureContent content, CountingWeb web, Action<UpdateSettings>? settings = null)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All, Web = web });
        settings?.Invoke(UpdateSettings.For(host.World));
        Assert.True(host.LoadScene("S"), string.Join("\n", host.Errors));
        return host;
    }

    private static CountingWeb RealWeb() => new(new HttpWebClient(new Log { Sink = _ => { } }, TimeSpan.FromSeconds(5)));

    /// <summary>Frames until the check is over; the answer comes from a real socket, so this is bounded by the clock.</summary>
    private static void RunUntilChecked(HeadlessHost host, Updater updater)
    {
        long deadline = Environment.TickCount64 + 10_000;
        host.Step(GameStage.Frame);
        while (updater.checking && Environment.TickCount64 < deadline)
        {
            Thread.Sleep(2);
            host.Step(GameStage.Frame);
        }
        Assert.False(updater.checking, "the version check did not finish within 10 s");
    }

    private static (string Label, bool Notice, bool Updated) Screen(HeadlessHost host, Updater updater) =>
        (host.World.FindByPath("Canvas/Version")!.GetComponent<UIText>()!.Text,
         host.World.FindByPath("Canvas/Notice")!.ActiveSelf,
         updater.isUpdated);

    [Theory]
    [InlineData(200, "1.0", "", false, true)]
    [InlineData(200, "1.1", "", true, false)]
    [InlineData(200, "1.0\n", "", true, false)]
    [InlineData(200, " 1.0", "", true, false)]
    [InlineData(200, "1.0", ", versionID: 1", false, false)]
    [InlineData(200, "1.2:1.0", ", versionID: 1", false, true)]
    [InlineData(200, "1.0:1.2", ", versionID: 1", true, false)]
    [InlineData(200, "1.0::1.0", ", versionID: 1", true, false)]
    [InlineData(200, "2.0-beta:x", ", currentVersion: 2.0-beta", false, true)]
    [InlineData(200, "2.0-BETA", ", currentVersion: 2.0-beta", true, false)]
    [InlineData(500, "1.1", "", false, false)]
    [InlineData(404, "", "", false, false)]
    public void The_published_field_decides_between_up_to_date_and_the_notice(int status, string body, string fields, bool notice, bool updated)
    {
        _status = status;
        _body = body;
        using var content = new FixtureContent("S");
        content.Scene("S", Scene(fields));
        using var web = RealWeb();
        using var host = Open(content, web, s => s.Host = ServerBase);
        var updater = host.World.FindFirst<Updater>()!;

        host.Step(GameStage.Frame);
        Assert.True(updater.checking);
        var version = fields.Contains("currentVersion", StringComparison.Ordinal) ? "V2.0-beta" : "V1.0";
        Assert.Equal(version, Screen(host, updater).Label);

        RunUntilChecked(host, updater);
        Assert.Equal((version, notice, updated), Screen(host, updater));
        Assert.Equal(["/home/other/qvversion"], _paths);
        if (status == 200)
            Assert.Equal(body.Split(':'), updater.versions);

        // Once per start of the screen: no second request.
        host.RunFrames(30, GameStage.Frame);
        Assert.Equal(1, web.Gets);
    }

    [Fact]
    public void A_refused_connection_changes_nothing_on_screen()
    {
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var content = new FixtureContent("S");
        content.Scene("S", Scene());
        using var web = RealWeb();
        using var host = Open(content, web, s => s.Host = $"http://127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        var updater = host.World.FindFirst<Updater>()!;
        RunUntilChecked(host, updater);
        Assert.Equal(("V1.0", false, false), Screen(host, updater));
        Assert.Equal(1, web.Gets);
        Assert.Empty(updater.versions);
    }

    public static TheoryData<string?, bool, string?, int> NoRequestCases => new()
    {
        // update.yaml (null: none), check enabled, host set by the program (null: none), errors expected
        { null, true, null, 0 },
        { "host: \"\"\n", true, null, 0 },
        { "# nothing set\n", true, null, 0 },
        { "host: \"https://updates.example.org\"\n", false, null, 0 },
        { "host: \"https://updates.example.org/latest\"\n", true, null, 1 },
        { "host: [a, b]\n", true, null, 1 },
        { "host: \"https://updates.example.org\"\n", true, "", 0 },
        { null, true, "ftp://updates.example.org", 1 },
        { "host: \"unclosed\n", true, null, 1 },
    };

    [Theory]
    [MemberData(nameof(NoRequestCases))]
    public void Without_a_usable_host_or_with_the_check_off_no_request_is_made_and_the_label_still_shows(
        string? file, bool enabled, string? programHost, int errors)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene());
        if (file != null)
            content.WriteFile(UpdateSettings.FileName, file);
        using var web = RealWeb();
        using var host = Open(content, web, s =>
        {
            s.CheckEnabled = enabled;
            if (programHost != null)
                s.Host = programHost;
        });
        var updater = host.World.FindFirst<Updater>()!;
        host.RunFrames(3, GameStage.Frame);

        Assert.False(updater.checking);
        Assert.Equal(0, web.Gets);
        Assert.Equal(("V1.0", false, false), Screen(host, updater));
        Assert.Equal(errors, host.Errors.Count());
        if (errors > 0 && file != null && programHost == null)
            Assert.Contains(UpdateSettings.FileName + ":1", host.Errors.Single(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("host: { url: \"https://updates.example.org\"\nmore: 1\n", "update.yaml:2: not valid YAML")]
    [InlineData("host: " + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "update.yaml:1: nested more than 128")]
    [InlineData("host: \"\\e[31mhttps://updates.example.org\"\n", "Update host from")]
    public void A_hostile_update_file_is_one_clean_error_with_its_line_and_no_request(string file, string words)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene());
        content.WriteFile(UpdateSettings.FileName, file);
        using var web = RealWeb();
        using var host = Open(content, web);
        host.RunFrames(3, GameStage.Frame);

        Assert.Equal(0, web.Gets);
        var error = Assert.Single(host.Errors);
        Assert.Contains(words, error, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001B', error);
    }

    [Fact]
    public void A_huge_host_from_the_command_line_is_shortened_in_the_log()
    {
        var entries = new List<LogEntry>();
        var settings = new UpdateSettings { Host = "https://updates.example.org/" + new string('a', 100_000) };
        Assert.False(settings.TryGetAddresses(new Log { Sink = entries.Add }, out _, out _));
        var error = Assert.Single(entries);
        Assert.InRange(error.Message.Length, 20, 600);
    }

    [Fact]
    public void The_host_in_the_content_file_is_asked_and_a_host_set_by_the_program_wins()
    {
        _body = "1.0";
        using var content = new FixtureContent("S");
        content.Scene("S", Scene());
        content.WriteFile(UpdateSettings.FileName, $"host: \"{ServerBase}/\"\n");
        using var web = RealWeb();
        using (var host = Open(content, web))
        {
            var updater = host.World.FindFirst<Updater>()!;
            RunUntilChecked(host, updater);
            Assert.True(updater.isUpdated);
            Assert.Equal(1, web.Gets);
        }

        using var other = RealWeb();
        using var overridden = Open(content, other, s => s.Host = "https://updates.example.org");
        var settings = UpdateSettings.For(overridden.World);
        Assert.True(settings.TryGetAddresses(overridden.World.Log, out var versionFile, out var page));
        Assert.Equal("https://updates.example.org/home/other/qvversion", versionFile.AbsoluteUri);
        Assert.Equal("https://updates.example.org/home/other/qvupdate.html", page.AbsoluteUri);
    }

    [Theory]
    [InlineData("https://updates.example.org", "https://updates.example.org/home/other/qvversion")]
    [InlineData("https://updates.example.org/", "https://updates.example.org/home/other/qvversion")]
    [InlineData("https://Updates.Example.org:8443", "https://updates.example.org:8443/home/other/qvversion")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/home/other/qvversion")]
    [InlineData("https://[::1]:9000/", "https://[::1]:9000/home/other/qvversion")]
    public void A_base_address_gets_the_fixed_paths(string host, string versionFile)
    {
        Assert.True(UpdateSettings.TryParseBase(host, out var baseAddress, out var reason), reason);
        var settings = new UpdateSettings { Host = host };
        Assert.True(settings.TryGetAddresses(new Log { Sink = _ => { } }, out var file, out var page));
        Assert.Equal(versionFile, file.AbsoluteUri);
        Assert.Equal(versionFile.Replace("qvversion", "qvupdate.html", StringComparison.Ordinal), page.AbsoluteUri);
        Assert.Equal(baseAddress.Host, file.Host);
    }

    [Theory]
    [InlineData("")]
    [InlineData("updates.example.org")]
    [InlineData("/home/other")]
    [InlineData("ftp://updates.example.org")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://updates.example.org/downloads")]
    [InlineData("https://updates.example.org/?token=s3cret")]
    [InlineData("https://updates.example.org/#s3cret")]
    [InlineData("https://admin:s3cret@updates.example.org")]
    [InlineData("https://s3cret@updates.example.org")]
    [InlineData("https://updates.example.org\\s3cret")]
    [InlineData(" https://updates.example.org")]
    [InlineData("https://updates.example.org/\n")]
    public void Anything_but_a_plain_web_server_address_is_refused_without_repeating_secrets(string host)
    {
        Assert.False(UpdateSettings.TryParseBase(host, out _, out var reason));
        Assert.NotEmpty(reason);
        Assert.DoesNotContain("s3cret", reason, StringComparison.Ordinal);

        var entries = new List<LogEntry>();
        var settings = new UpdateSettings { Host = host };
        var log = new Log { Sink = entries.Add };
        Assert.False(settings.TryGetAddresses(log, out _, out _));
        Assert.False(settings.TryGetAddresses(log, out _, out _));
        // Said once, however often the title screen asks.
        Assert.Equal(host.Length == 0 ? 0 : 1, entries.Count);
        Assert.All(entries, e => Assert.DoesNotContain("s3cret", e.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://updates.example.org", true)]
    [InlineData("", false)]
    public void UpdateNow_opens_the_download_page_through_the_page_opener(string serverHost, bool opens)
    {
        using var content = new FixtureContent("S");
        content.Scene("S", Scene());
        using var web = RealWeb();
        using var host = Open(content, web, s =>
        {
            s.Host = serverHost;
            s.CheckEnabled = false;
        });
        host.Step(GameStage.Frame);
        host.World.FindFirst<Updater>()!.UpdateNow();
        if (opens)
            Assert.Equal(["https://updates.example.org/home/other/qvupdate.html"], host.Pages.Opened);
        else
            Assert.Empty(host.Pages.Opened);
        Assert.Equal(opens ? 0 : 1, host.Log.Count(e => e.Level == LogLevel.Warning));
    }
}
