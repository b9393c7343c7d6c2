using System.ComponentModel;
using System.Diagnostics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Tests.Platform;

public sealed class PageOpenerTests
{
    private readonly Log log;
    private readonly List<LogEntry> logged;
    private readonly List<ProcessStartInfo> started = [];

    public PageOpenerTests() => (log, logged) = Log.Capturing();

    private ProcessPageOpener Opener => new(log, info =>
    {
        started.Add(info);
        return true;
    });

    private static string ExpectedOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    [Theory]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("https://example.com", "https://example.com/")]
    [InlineData("http://example.com/a/b?c=d&e=f#g", "http://example.com/a/b?c=d&e=f#g")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com:8443/x", "https://example.com:8443/x")]
    [InlineData("https://example.com/caf\u00e9", "https://example.com/caf%C3%A9")]
    [InlineData("https://example.com/\"quoted\"", "https://example.com/%22quoted%22")]
    public void A_web_page_is_handed_to_the_opener_as_one_plain_argument(string url, string argument)
    {
        Assert.True(Opener.Open(url));

        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal(ExpectedOpener, info.FileName);
        Assert.Equal([argument], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
        Assert.Empty(logged);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,hi")]
    [InlineData("ftp://example.com/")]
    [InlineData("-https://example.com/")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("C:\\Windows\\notepad.exe")]
    [InlineData("https://")]
    [InlineData("https:example.com")]
    [InlineData("https:\\\\example.com")]
    [InlineData("https://example.com\\@evil.example/")]
    [InlineData("https://user:secret@example.com/")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\ttab")]
    [InlineData("https://example.com/\nline")]
    [InlineData("https://example.com/\0")]
    [InlineData("https://example.com/\u00a0")]
    [InlineData("https://example.com/\u2028")]
    public void Anything_else_is_refused_with_one_line_and_nothing_started(string? url)
    {
        Assert.False(Opener.Open(url!));

        Assert.Empty(started);
        LogEntry entry = Assert.Single(logged);
        Assert.Contains("Refused", entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(entry.Message, c => c is '\n' or '\r' or '\0');
    }

    public static TheoryData<string, Func<ProcessStartInfo, bool>> FailingStarts => new()
    {
        { "opener missing", _ => throw new Win32Exception(2, "No such file or directory") },
        { "start refused", _ => throw new InvalidOperationException("no file name") },
        { "nothing started", _ => false },
    };

    [Theory]
    [MemberData(nameof(FailingStarts))]
    public void An_opener_that_does_not_start_gives_false_and_one_line(string why, Func<ProcessStartInfo, bool> start)
    {
        var opener = new ProcessPageOpener(log, start);

        Assert.False(opener.Open("https://example.com/?token=secret"), why);

        LogEntry entry = Assert.Single(logged);
        Assert.Contains(ExpectedOpener, entry.Message, StringComparison.Ordinal);
        Assert.Contains("https://example.com/", entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", entry.Message, StringComparison.Ordinal);
    }
}
