/*
 * Parses an empty command line with a handler that keeps the options it receives, then requires
 * them to equal CommandLine.Defaults, so the two cannot drift apart unnoticed.
 */
using Nightlens.Desktop.Hosting;

namespace Nightlens.Desktop.Tests;

/// <summary>The command line read without a window.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void A_start_with_no_arguments_gets_what_the_parser_gives_for_an_empty_command_line()
    {
        DesktopOptions? parsed = null;
        var root = CommandLine.Build(o =>
        {
            parsed = o;
            return 0;
        });
        Assert.Equal(0, root.Parse([]).Invoke());
        Assert.Equal(parsed, CommandLine.Defaults);
    }
}
