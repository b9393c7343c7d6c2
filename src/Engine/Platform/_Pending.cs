// Temporary declarations; replaced by the real web client and page opener.
namespace Nightlens.Engine.Platform;

public interface IPageOpener { bool Open(string url); }
public interface IWebClient { WebRequest Get(string url); }
public sealed class WebRequest
{
    public string Url { get; init; } = "";
    public bool IsDone { get; init; }
    public bool Succeeded { get; init; }
    public int StatusCode { get; init; }
    public string Text { get; init; } = "";
    public string? Error { get; init; }
    /// <summary>
    /// Finished from the start: IsDone is true while Succeeded stays false, StatusCode 0 and Text
    /// empty, so a caller that polls finds the error on its first look.
    /// </summary>
    public static WebRequest Failed(string url, string error) => new() { Url = url, IsDone = true, Error = error };
}
