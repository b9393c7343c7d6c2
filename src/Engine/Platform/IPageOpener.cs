namespace Nightlens.Engine.Platform;

public interface IPageOpener
{
    /// <summary>Shows the page in the player's browser; false (after one log line) when refused or it could not start.</summary>
    bool Open(string url);
}
