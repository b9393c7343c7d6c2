/*
 * Checks the two ways LogText makes text fit to show: Clip escapes and shortens a value, while
 * ForTerminal keeps a message readable and escapes only what a terminal should not get raw.
 */
using Nightlens.Engine.Platform;

namespace Nightlens.Engine.Tests.Platform;

public class LogTextTests
{
    /// <summary>
    /// Escapes are written per UTF-16 unit, so the emoji becomes two of them, D83D and DE00.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("\u001b[31mred", "\\u001B[31mred")]
    [InlineData("two\nlines\r", "two\\u000Alines\\u000D")]
    [InlineData("ok 😀", "ok \\uD83D\\uDE00")]
    public void Clip_escapes_control_characters(string text, string expected) => Assert.Equal(expected, LogText.Clip(text));

    [Fact]
    public void Clip_shortens_long_values_and_says_how_long_they_were()
    {
        var clipped = LogText.Clip(new string('a', 100_000));
        Assert.StartsWith(new string('a', 80) + "...", clipped, StringComparison.Ordinal);
        Assert.Contains("100000 characters", clipped, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike Clip, this keeps line feeds, tabs and whole emoji, but a carriage return is still
    /// escaped.
    /// </summary>
    [Theory]
    [InlineData("line one\n\tline two", "line one\n\tline two")]
    [InlineData("status \u001b[2J\u001b]0;title\u0007 done\r", "status \\u001B[2J\\u001B]0;title\\u0007 done\\u000D")]
    [InlineData("Español 😀", "Español 😀")]
    public void The_terminal_gets_line_feeds_and_tabs_and_nothing_else_raw(string message, string expected) =>
        Assert.Equal(expected, LogText.ForTerminal(message));

    [Fact]
    public void A_lone_surrogate_is_written_out_for_the_terminal() =>
        Assert.Equal("a \\uD800 b", LogText.ForTerminal("a " + (char)0xD800 + " b"));
}
