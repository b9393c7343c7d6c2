/*
 * Pins down how Translator finds a text: the language preference and the file name choose a
 * resource, and the ID picks a line by its position, counted from 1. Each test writes small
 * resource files, builds a host with Host and calls Translate directly, without loading a scene.
 * Three outcomes are kept apart: an empty text for English or no choice, the line's text for
 * another language, and null with one logged error when the lookup fails.
 */
using Nightlens.Engine.Core;
using Nightlens.Engine.Hosting;
using Nightlens.Game.Campaign;
using Nightlens.Testing;
using Nightlens.Game.Localisation;

namespace Nightlens.Game.Tests.Localisation;

public class TranslatorTests
{
    /// <summary>
    /// A null language leaves the preference unset, as on a first start. The caller disposes the
    /// host, and the content must outlive it.
    /// </summary>
    private static HeadlessHost Host(FixtureContent content, int? language)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = content.Root, ComponentAssemblies = GameAssemblies.All });
        if (language != null)
            host.Prefs.SetInt(PrefKeys.Language, language.Value);
        return host;
    }

    private static int ErrorCount(HeadlessHost host) => host.Log.Count(e => e.Level == LogLevel.Error);

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(-3)]
    public void English_or_no_choice_gives_the_empty_text_without_reading_the_file(int? language)
    {
        using var content = new FixtureContent("S");
        // Files for 0 and -3 do exist, so a lookup that read them would return "Zero" or "Minus"
        // and fail the test.
        content.Resource("0/Campaign", "1:Zero");
        content.Resource("-3/Campaign", "1:Minus");
        using var host = Host(content, language);

        Assert.Equal("", new Translator(host.World).Translate(1, "Campaign"));
        // Even a line that does not exist is no fault in English.
        Assert.Equal("", new Translator(host.World).Translate(99, "Missing"));
        // The whole log must be empty, warnings included, and not just free of errors.
        Assert.Empty(host.Log);
    }

    /// <summary>
    /// A line is cut at its colons, the first field is dropped and the next three are joined with
    /// semicolons. "5:a:b:c:d" gives the fields 5, a, b, c and d, so the result is "a;b;c" and d is
    /// lost. Spaces are kept as they are.
    /// </summary>
    [Theory]
    [InlineData("1:a\n2:b\n3:c\n4:d\n5:Hello", 5, "Hello")]
    [InlineData("5:Note: read this", 1, "Note; read this")]
    [InlineData("5:a:b:c", 1, "a;b;c")]
    [InlineData("5:a:b:c:d", 1, "a;b;c")]
    [InlineData("5:a:b:c:d:e:f", 1, "a;b;c")]
    [InlineData("7::x", 1, ";x")]
    [InlineData(":bare", 1, "bare")]
    [InlineData("3: spaced : out ", 1, " spaced ; out ")]
    [InlineData("1:", 1, "")]
    // The label is never read: the first line answers ID 1 whatever it says.
    [InlineData("12:The old mine\n1:Not me", 1, "The old mine")]
    [InlineData("9:nine\n8:eight\n7:seven", 3, "seven")]
    // Only the line feed ends a line; a carriage return before it stays in the text.
    [InlineData("1:first\r\n2:second\r\n", 1, "first\r")]
    [InlineData("1:first\r\n2:second\r\n", 2, "second\r")]
    [InlineData("1:one\r2:still one\n2:two", 2, "two")]
    [InlineData("1:Espa\u00f1ol \u00e9t\u00e9", 1, "Espa\u00f1ol \u00e9t\u00e9")]
    public void A_line_gives_the_fields_after_its_label_the_first_three_joined_by_semicolons(string file, int id, string expected)
    {
        using var content = new FixtureContent("S");
        content.Resource("1/Campaign", file);
        using var host = Host(content, 1);

        // The ID is a position: with "9:nine", "8:eight" and "7:seven", ID 3 gives "seven", and
        // the written labels play no part.
        Assert.Equal(expected, new Translator(host.World).Translate(id, "Campaign"));
        Assert.Empty(host.Log);
    }

    [Theory]
    [InlineData(3, "Campaign", "3/Campaign")]
    [InlineData(1, "Credits", "1/Credits")]
    [InlineData(2, "Credits", "2/Credits")]
    public void The_language_number_and_the_file_name_choose_the_file(int language, string fileName, string path)
    {
        using var content = new FixtureContent("S");
        // Each file holds its own path as its text, so the answer itself tells which file was
        // read.
        foreach (var p in new[] { "1/Campaign", "2/Campaign", "3/Campaign", "1/Credits", "2/Credits", "3/Credits" })
            content.Resource(p, "1:" + p);
        using var host = Host(content, language);

        Assert.Equal(path, new Translator(host.World).Translate(1, fileName));
    }

    [Fact]
    public void Every_lookup_reads_the_file_again()
    {
        using var content = new FixtureContent("S");
        content.Resource("1/Campaign", "1:before");
        using var host = Host(content, 1);
        // One translator serves all three lookups, so a text or language remembered inside it
        // would show up as a stale answer.
        var translator = new Translator(host.World);
        Assert.Equal("before", translator.Translate(1, "Campaign"));

        content.Resource("1/Campaign", "1:after");
        Assert.Equal("after", translator.Translate(1, "Campaign"));
        // The language is also looked up on each call: going back to 0 takes effect without a new
        // translator.
        host.Prefs.SetInt(PrefKeys.Language, 0);
        Assert.Equal("", translator.Translate(1, "Campaign"));
    }

    /// <summary>
    /// In the rows that expect a "3", it is the number of lines in the file, named beside the line
    /// that was asked for.
    /// </summary>
    public static TheoryData<int, string, string, int, string[]> Faults => new()
    {
        // language, file to write (null: none), file name asked, ID, what the one error line must name
        { 1, "", "Campaign", 1, ["1/Campaign", "not found"] },
        { 7, "", "Campaign", 1, ["7/Campaign", "not found"] },
        { 1, "1:a\n2:b\n3:c", "Campaign", 0, ["1/Campaign", "line 0", "3"] },
        { 1, "1:a\n2:b\n3:c", "Campaign", -2, ["1/Campaign", "line -2"] },
        { 1, "1:a\n2:b\n3:c", "Campaign", 4, ["1/Campaign", "line 4", "3"] },
        { 1, "1:a\n2 no colon\n3:c", "Campaign", 2, ["1/Campaign:2", "no \"label:\""] },
        // A trailing line feed leaves an empty last line, which has no colon either.
        { 1, "1:a\n", "Campaign", 2, ["1/Campaign:2"] },
        // A file name from scene data cannot reach outside the resources.
        { 1, "1:a", "../Campaign", 1, ["1/../Campaign", "refused"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_lookup_that_cannot_give_a_text_returns_null_with_one_error_naming_file_and_line(
        int language, string file, string fileName, int id, string[] named)
    {
        using var content = new FixtureContent("S");
        // Only a row with some file text writes a file; the others ask for one that is not there.
        // The file is always named Campaign, even where another name is asked for.
        if (file.Length > 0)
            content.Resource(language.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Campaign", file);
        using var host = Host(content, language);

        var result = new Translator(host.World).Translate(id, fileName);

        // Null means a failed lookup and must stay distinct from the empty text that English
        // gives.
        Assert.Null(result);
        var error = Assert.Single(host.Log, e => e.Level == LogLevel.Error);
        // Fragments are checked and not the full message, so its wording can change as long as it
        // names the file and the line.
        foreach (var part in named)
            Assert.Contains(part, error.Message, StringComparison.Ordinal);
        Assert.Equal(1, ErrorCount(host));
    }
}
