/*
 * Checks how GuidanceBook reads its YAML, from a whole file, through files with one fault, to
 * files that cannot be used, and last the shipped one. Read writes the text to a temporary content
 * folder, has a new book read it and returns the book with the logged errors. The faulty cases are
 * made by replacing one piece of the text in Good, so the line numbers they expect depend on its
 * layout.
 */
using Nightlens.Engine.Core;
using Nightlens.Game.Guidance;
using Nightlens.Testing;

namespace Nightlens.Game.Tests.Guidance;

/// <summary>content/guidance.yaml as a level maker may get it wrong: each problem named with its line, the rest kept.</summary>
public class GuidanceBookTests
{
    /// <summary>
    /// The fixture's folder is gone once this returns, which is fine because the book has read the
    /// file by then. Only messages at error level are returned.
    /// </summary>
    private static (GuidanceBook Book, List<string> Errors) Read(string yaml)
    {
        using var content = new FixtureContent();
        content.WriteFile(GuidanceBook.FileName, yaml);
        var (log, entries) = Log.Capturing();
        var book = new GuidanceBook();
        book.Read(Path.Combine(content.Root, GuidanceBook.FileName), log);
        return (book, entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList());
    }

    private const string Good = """
        objectiveSeconds: 4
        chapters:
          - scene: "Chapter 0_0"
            title: Lights Out
            objectives:
              - { id: a, text: First, line: 1 }
              - { id: b, text: { text: Second, line: 2 } }
            notes:
              - { id: n, title: A note, paragraphs: [One, { text: Two, file: Campaign, line: 20 }] }
        """;

    [Fact]
    public void A_whole_file_gives_the_chains_in_order_with_their_lines()
    {
        var (book, errors) = Read(Good);
        Assert.Empty(errors);
        Assert.Equal(4f, book.ObjectiveSeconds);
        var chapter = book.Chapter("Chapter 0_0")!;
        Assert.Equal(["a", "b"], chapter.Objectives.Select(o => o.Id));
        Assert.Equal([0, 1], chapter.Objectives.Select(o => o.Step));
        // A bare text takes its line from the key beside it and, naming no file, falls to the
        // guidance's own translation file. The note's second paragraph below names its file and
        // keeps it.
        Assert.Equal(new GuidanceText("First", 1, GuidanceBook.TranslationFile), chapter.Objectives[0].Text);
        Assert.Equal(new GuidanceText("Two", 20, "Campaign"), chapter.Note("n")!.Paragraphs[1]);
    }

    /// <summary>
    /// The last column lists the objectives that must survive. A fault in the id or a missing text
    /// drops objective b, while a bad line or file keeps it, since its English text can still be
    /// shown.
    /// </summary>
    [Theory]
    [InlineData("objectiveSeconds: 4", "objectiveSeconds: -1", 1, "objectiveSeconds", "a,b")]
    [InlineData("- { id: b, text: { text: Second, line: 2 } }", "- { id: a, text: Again }", 7, "listed twice", "a")]
    [InlineData("- { id: b, text: { text: Second, line: 2 } }", "- { id: 'b,c', text: Second }", 7, "needs an id", "a")]
    [InlineData("- { id: b, text: { text: Second, line: 2 } }", "- { id: b, text: { text: Second, line: two } }", 7, "line must be", "a,b")]
    [InlineData("- { id: b, text: { text: Second, line: 2 } }", "- { id: b, text: { text: Second, file: ../../secrets } }", 7, "plain name", "a,b")]
    [InlineData("- { id: b, text: { text: Second, line: 2 } }", "- { id: b }", 7, "expected a text", "a")]
    [InlineData("    title: Lights Out", "    title: Lights Out\n    extras: 1", 5, "unknown setting", "a,b")]
    public void A_problem_is_named_with_its_line_and_the_rest_is_kept(string was, string now, int line, string says, string kept)
    {
        // If the piece to replace is not found, the text stays whole, no error is logged and the
        // next assertion fails, so a row that has gone stale cannot pass.
        var (book, errors) = Read(Good.Replace(was, now, StringComparison.Ordinal));
        // One fault must give one error, with no others following from it.
        var error = Assert.Single(errors);
        Assert.Contains($"{GuidanceBook.FileName}:{line}: ", error, StringComparison.Ordinal);
        Assert.Contains(says, error, StringComparison.Ordinal);
        Assert.Equal(kept.Split(','), book.Chapter("Chapter 0_0")!.Objectives.Select(o => o.Id));
        // The file's path would let the text escape the translations folder: the guidance's own file is read.
        Assert.All(book.Chapter("Chapter 0_0")!.Objectives, o => Assert.DoesNotContain("..", o.Text.File, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("chapters: 3", "chapters: expected a list")]
    [InlineData("- [1, 2", "there is no guidance")]
    [InlineData("chapters:\n  - title: No scene", "needs its scene")]
    public void A_file_that_cannot_be_used_is_named_and_leaves_no_guidance(string yaml, string says)
    {
        var (book, errors) = Read(yaml);
        // Looks for a matching error among possibly several, unlike the single-fault cases above.
        // The book has to end up with no chapters at all.
        Assert.Contains(errors, e => e.Contains(GuidanceBook.FileName + ":", StringComparison.Ordinal) && e.Contains(says, StringComparison.Ordinal));
        Assert.Empty(book.Chapters);
    }

    [Fact]
    public void The_shipped_guidance_reads_without_a_word_and_names_only_lines_the_translations_have()
    {
        var (log, entries) = Log.Capturing();
        var book = new GuidanceBook();
        book.Read(Path.Combine(RepoPaths.Content, GuidanceBook.FileName), log);
        // Entries of every level count here, so even a warning about the shipped file fails the
        // test.
        Assert.Empty(entries);
        // Gathers each chapter's objective texts and title and each note's paragraphs and title,
        // so none of the words the player can be shown escapes the check below.
        var texts = book.Chapters.SelectMany(c => c.Objectives.Select(o => o.Text).Append(c.Title).Concat(c.Notes.SelectMany(n => n.Paragraphs.Append(n.Title))));
        foreach (var text in texts)
        {
            Assert.True(text.Line > 0, $"\"{text.English}\" has no line in any translation");
            // A text may name its own translation file, so each line is looked up in the file it
            // belongs to, in all three languages.
            foreach (int language in new[] { 1, 2, 3 })
                Assert.False(string.IsNullOrWhiteSpace(Content.Shipped.Line(language, text.Line, text.File)), $"{text.File} line {text.Line} is empty in language {language}");
        }
        Assert.Equal(["Chapter 0_0", "Chapter 1_0", "Chapter 2_0"], book.Chapters.Select(c => c.Scene));
    }
}
