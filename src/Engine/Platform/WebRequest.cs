namespace Nightlens.Engine.Platform;

/// <summary>
/// One GET, polled from the main thread each frame. The worker fills the other fields first and
/// sets <see cref="IsDone"/> last, so once it reads true everything else is final.
/// </summary>
public sealed class WebRequest
{
    private volatile bool isDone;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => isDone;

    /// <summary>A 2xx answer whose body was read completely within the size and time limits.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>The last HTTP status seen, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as UTF-8; "" when the request failed.</summary>
    public string Text { get; private set; } = "";

    public string? Error { get; private set; }

    internal void Succeed(int statusCode, string text)
    {
        StatusCode = statusCode;
        Text = text;
        Succeeded = true;
        isDone = true;
    }

    internal void Fail(int statusCode, string error)
    {
        StatusCode = statusCode;
        Error = error;
        isDone = true;
    }
}
