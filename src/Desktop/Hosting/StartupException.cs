namespace Nightlens.Desktop.Hosting;

/// <summary>A problem the player can act on that stops the game from starting; the message says what is wrong.</summary>
internal sealed class StartupException(string message, int exitCode = ExitCodes.CannotStart) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}

internal static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game could not start, or a picture or report the run was asked for could not be written.</summary>
    public const int CannotStart = 1;
    public const int BadCommandLine = 2;
    /// <summary>A --walkthrough run that did not get to the end.</summary>
    public const int WalkthroughFailed = 3;
}
