using Nightlens.Engine.Core;
using Nightlens.Engine.Resources;
using Nightlens.Engine.Tests.Platform.Support;

namespace Nightlens.Engine.Tests.Platform;

public sealed class TextResourcesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log;
    private readonly List<LogEntry> logged;

    public TextResourcesTests()
    {
        (log, logged) = Log.Capturing();
        Root = Directory.CreateDirectory(folder.File("Resources")).FullName;
        Directory.CreateDirectory(Path.Combine(Root, "3"));
        File.WriteAllText(Path.Combine(Root, "3", "Campaign.txt"), "campaign");
        File.WriteAllText(folder.File("secret.txt"), "SECRET");
        Directory.CreateDirectory(folder.File("Outside"));
        File.WriteAllText(folder.File(Path.Combine("Outside", "Campaign.txt")), "SECRET");
    }

    private string Root { get; }

    private TextResources Resources => new(Root, log);

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("/3/Campaign")]
    [InlineData("C:\\Windows\\win")]
    [InlineData("C:3/Campaign")]
    [InlineData("\\\\server\\share\\x")]
    [InlineData("3\\Campaign")]
    [InlineData("3//Campaign")]
    [InlineData("3/")]
    [InlineData("./3/Campaign")]
    [InlineData("3/./Campaign")]
    [InlineData("..")]
    [InlineData("../secret")]
    [InlineData("3/../../secret")]
    [InlineData("3/Campaign\0")]
    [InlineData("3/Camp\naign")]
    [InlineData("3/Campaign\r")]
    [InlineData("3/\tCampaign")]
    [InlineData("3/Campaign\u0085")]
    [InlineData("3/Campaign:stream")]
    [InlineData("3./Campaign")]
    [InlineData("3/Campaign ")]
    [InlineData("3/*")]
    [InlineData("3/Camp?ign")]
    [InlineData("CON")]
    [InlineData("3/nul.txt")]
    public void A_hostile_path_is_refused_with_one_line_and_nothing_read(string? path)
    {
        Assert.False(TextResources.IsValidPath(path!, out string reason));
        Assert.NotEmpty(reason);

        Assert.Null(Resources.LoadText(path!));

        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("refused", entry.Message, StringComparison.Ordinal);
        Assert.Contains(reason, entry.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(entry.Message, c => c is '\n' or '\r' or '\0');
    }

    [Theory]
    [InlineData("3/Campaign")]
    [InlineData("Menu")]
    [InlineData("a.b/c-d_e")]
    [InlineData("\u00fcber/n\u00e4cht")]
    [InlineData(".hidden/x")]
    public void Ordinary_paths_are_valid(string path)
    {
        Assert.True(TextResources.IsValidPath(path, out string reason), reason);
        Assert.Equal("", reason);
    }

    [Theory]
    [InlineData(new byte[] { 0x6C, 0x31, 0x0D, 0x0A, 0x6C, 0x32, 0x0A, 0x09, 0xC3, 0xA9, 0x0D }, "l1\r\nl2\n\t\u00e9\r")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x61, 0x0D, 0x0A }, "a\r\n")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, 0x61 }, "\uFEFFa")]
    [InlineData(new byte[0], "")]
    public void A_good_path_returns_the_exact_text(byte[] content, string expected)
    {
        File.WriteAllBytes(Path.Combine(Root, "3", "Campaign.txt"), content);

        Assert.Equal(expected, Resources.LoadText("3/Campaign"));
        Assert.Empty(logged);
    }

    [Fact]
    public void Every_call_reads_the_file_again()
    {
        var resources = Resources;
        string file = Path.Combine(Root, "3", "Campaign.txt");
        Assert.Equal("campaign", resources.LoadText("3/Campaign"));

        File.WriteAllText(file, "rewritten");

        Assert.Equal("rewritten", resources.LoadText("3/Campaign"));
    }

    [Fact]
    public void A_missing_file_gives_null_and_names_the_file_looked_for()
    {
        Assert.Null(Resources.LoadText("3/Nowhere"));

        LogEntry entry = Assert.Single(logged);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("'3/Nowhere'", entry.Message, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(Root, "3", "Nowhere.txt"), entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_read_with_replacements_and_a_warning()
    {
        File.WriteAllBytes(Path.Combine(Root, "3", "Campaign.txt"), [0x61, 0xFF, 0x62]);

        Assert.Equal("a\uFFFDb", Resources.LoadText("3/Campaign"));
        Assert.Equal(LogLevel.Warning, Assert.Single(logged).Level);
    }

    public static TheoryData<string, string, string, bool> Links => new()
    {
        // link made inside the root, what it points at, resource path to load, allowed
        { "3/Alias.txt", "Campaign.txt", "3/Alias", true },
        { "Folder", "3", "Folder/Campaign", true },
        { "3/Leak.txt", "../../secret.txt", "3/Leak", false },
        { "3/Absolute.txt", "<outside>/secret.txt", "3/Absolute", false },
        { "Escape", "<outside>/Outside", "Escape/Campaign", false },
        { "3/Hop.txt", "../Escape/Campaign.txt", "3/Hop", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_may_point_anywhere_inside_the_root_but_not_out_of_it(string link, string target, string path, bool allowed)
    {
        target = target.Replace("<outside>", folder.Path, StringComparison.Ordinal);
        if (!TryLink(Path.Combine(Root, "Escape"), folder.File("Outside"), directory: true)
            || !TryLink(Path.Combine(Root, link), target, directory: !link.EndsWith(".txt", StringComparison.Ordinal)))
        {
            return; // this system does not let us make symbolic links
        }

        string? text = Resources.LoadText(path);

        if (allowed)
        {
            Assert.Equal("campaign", text);
            Assert.Empty(logged);
        }
        else
        {
            Assert.Null(text);
            LogEntry entry = Assert.Single(logged);
            Assert.Equal(LogLevel.Error, entry.Level);
            Assert.Contains("outside the resources folder", entry.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_root_reached_through_a_link_still_serves_its_own_files()
    {
        string alias = folder.File("ResourcesAlias");
        if (!TryLink(alias, Root, directory: true))
        {
            return; // this system does not let us make symbolic links
        }

        Assert.Equal("campaign", new TextResources(alias, log).LoadText("3/Campaign"));
        Assert.Empty(logged);
    }

    [Fact]
    public void Links_that_go_round_in_a_loop_are_refused()
    {
        if (!TryLink(Path.Combine(Root, "Ping.txt"), "Pong.txt", directory: false)
            || !TryLink(Path.Combine(Root, "Pong.txt"), "Ping.txt", directory: false))
        {
            return; // this system does not let us make symbolic links
        }

        Assert.Null(Resources.LoadText("Ping"));
        Assert.Equal(LogLevel.Error, Assert.Single(logged).Level);
    }

    private static bool TryLink(string link, string target, bool directory)
    {
        if (File.Exists(link) || Directory.Exists(link))
        {
            return true;
        }

        try
        {
            if (directory)
            {
                Directory.CreateSymbolicLink(link, target);
            }
            else
            {
                File.CreateSymbolicLink(link, target);
            }

            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
