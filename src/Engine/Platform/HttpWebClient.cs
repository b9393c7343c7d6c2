/*
 * Fetches small text bodies over HTTP on pool threads and reports each outcome through a
 * WebRequest that the caller holds from the start. Get checks the URL and either fails the request
 * on the spot or hands it to RunAsync, which loops over redirects through NextHop, reads the body
 * under a byte cap and decodes it. ConnectAsync runs beneath that loop whenever the handler needs
 * a new connection, and checks where the name resolves. Failures pass through Fail, which logs
 * them and finishes the request. Dispose sets the shared disposed flag before cancelling the
 * shared token, and RunAsync reads that flag to tell a shutdown from a timeout.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Nightlens.Engine.Core;
using static System.FormattableString;

namespace Nightlens.Engine.Platform;

/// <summary>
/// Small GETs (news, version checks) with hard limits on time and size, so a slow or hostile
/// server can neither stall the game nor fill its memory.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private const int MaxRedirects = 5;
    private const int ReadChunk = 16 * 1024;

    private readonly Log log;
    private readonly TimeSpan timeLimit;
    private readonly long maxBytes;
    private readonly HttpClient client;
    private readonly CancellationTokenSource shutdown = new();
    /// <summary>
    /// 0 while in use, 1 once disposed; an int so that Interlocked.Exchange can set it and pool
    /// threads can read it with Volatile.
    /// </summary>
    private int disposed;

    /// <param name="timeLimit">Covers connecting, headers and the whole body (10 s when null).</param>
    /// <param name="maxBytes">Largest body accepted; anything longer fails.</param>
    public HttpWebClient(Log log, TimeSpan? timeLimit = null, long maxBytes = 64 * 1024)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.timeLimit = timeLimit ?? TimeSpan.FromSeconds(10);
        // Checked after the default is filled in. Zero and negative spans are refused, which also
        // rules out Timeout.InfiniteTimeSpan (-1 ms), so every request has a finite limit.
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(this.timeLimit, TimeSpan.Zero, nameof(timeLimit));
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        this.log = log;
        this.maxBytes = maxBytes;

        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by hand so that each hop can be checked.
            AllowAutoRedirect = false,
            // A proxy would carry "loopback only" plain http off the machine.
            UseProxy = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = this.timeLimit,
            ConnectCallback = ConnectAsync,
        };
        // HttpClient's own timeout stops counting once the headers are in when a response is
        // streamed, so it is switched off and RunAsync's token limits the whole exchange instead.
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Nightlens", "1"));
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url ?? "");
        if (!WebAddress.TryParse(url, out Uri uri, out string reason))
        {
            Fail(request, WebAddress.ForLog(url), 0, reason);
        }
        else if (Volatile.Read(ref disposed) != 0)
        {
            Fail(request, WebAddress.ForLog(uri), 0, "the web client has been shut down");
        }
        else
        {
            // The task can be discarded because RunAsync turns its exceptions into a failed
            // request; nobody would observe one that escaped.
            _ = Task.Run(() => RunAsync(request, uri));
        }

        return request;
    }

    public void Dispose()
    {
        // Only the first call gets past this. The flag has to be set before the cancellation
        // below, or RunAsync would report the cancelled requests as timed out.
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        // The token source is left undisposed: requests still starting may yet link to it.
        shutdown.Cancel();
        client.Dispose();
    }

    private async Task RunAsync(WebRequest request, Uri start)
    {
        Uri current = start;
        int status = 0;
        try
        {
            // One token for all hops, created outside the loop: with a 10 s limit, a redirect that
            // took 4 s leaves 6 s for everything after it.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(shutdown.Token);
            limit.CancelAfter(timeLimit);
            for (int redirects = 0; ; redirects++)
            {
                // SendAsync returns as soon as the headers are read, so the status and declared
                // length can be judged before any body is buffered.
                using var message = new HttpRequestMessage(HttpMethod.Get, current);
                using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    string? refused = NextHop(current, response.Headers.Location, redirects, out Uri next);
                    if (refused is not null)
                    {
                        Fail(request, WebAddress.ForLog(current), status, refused);
                        return;
                    }

                    current = next;
                    continue;
                }

                if (status is < 200 or > 299)
                {
                    Fail(request, WebAddress.ForLog(current), status, Invariant($"the server answered {status}"));
                    return;
                }

                // Null when the server declares no length. The comparison is then false, and the
                // count kept in ReadBodyAsync enforces the limit alone.
                long? declared = response.Content.Headers.ContentLength;
                if (declared > maxBytes)
                {
                    Fail(request, WebAddress.ForLog(current), status, Invariant($"the body of {declared} bytes is over the limit of {maxBytes} bytes"));
                    return;
                }

                byte[]? body = await ReadBodyAsync(response, limit.Token).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(request, WebAddress.ForLog(current), status, Invariant($"the body is over the limit of {maxBytes} bytes"));
                    return;
                }

                request.Succeed(status, Decode(body));
                return;
            }
        }
        catch (Exception) when (Volatile.Read(ref disposed) != 0)
        {
            // This clause must stay first: a shutdown can surface as a cancellation, a disposed
            // client or a broken connection, and the flag identifies them all.
            Fail(request, WebAddress.ForLog(current), status, "the web client was shut down");
        }
        catch (OperationCanceledException)
        {
            Fail(request, WebAddress.ForLog(current), status, Invariant($"no complete answer within {timeLimit.TotalMilliseconds} ms (timed out)"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException)
        {
            Fail(request, WebAddress.ForLog(current), status, Describe(e));
        }
        catch (Exception e)
        {
            // Last line of defence on a pool thread: whatever went wrong, the game must see a finished request.
            Fail(request, WebAddress.ForLog(current), status, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Other 3xx codes, such as 304, are not followed and end as "the server answered 304".
    /// </summary>
    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// Returns null when the hop may be made, with its address in next; otherwise returns the
    /// reason for refusal and leaves next at the current address.
    /// </summary>
    private static string? NextHop(Uri current, Uri? location, int redirectsSoFar, out Uri next)
    {
        next = current;
        if (location is null)
        {
            return "the server redirected without saying where to";
        }

        // The count starts at 0, so five redirects are followed and the sixth is refused, after at
        // most six requests.
        if (redirectsSoFar == MaxRedirects)
        {
            return Invariant($"more than {MaxRedirects} redirects");
        }

        // A relative target is resolved against the page that sent it: "new" from /news/old
        // becomes /news/new. The result then passes the same check as the URL given to Get.
        Uri target = location.IsAbsoluteUri ? location : new Uri(current, location);
        if (!WebAddress.TryParse(target.OriginalString, out Uri checkedTarget, out string reason))
        {
            return $"refused a redirect to {WebAddress.ForLog(target)}: {reason}";
        }

        if (!WebAddress.SameOrigin(current, checkedTarget))
        {
            return $"refused a redirect to another site, {WebAddress.ForLog(checkedTarget)}";
        }

        next = checkedTarget;
        return null;
    }

    /// <summary>
    /// Returns the whole body, an empty array for an empty one, or null as soon as it exceeds
    /// maxBytes.
    /// </summary>
    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var body = new MemoryStream();
            // The extra byte keeps the buffer from being empty when maxBytes is 0; a read into an
            // empty buffer returns 0 and would pass for the end of the body.
            var chunk = new byte[(int)Math.Min(ReadChunk, maxBytes + 1)];
            while (true)
            {
                int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (read == 0)
                {
                    return body.ToArray();
                }

                // Tested before the write, so the buffered body never exceeds the limit. With
                // 65536 allowed, exactly 65536 bytes pass and one more gives null.
                if (body.Length + read > maxBytes)
                {
                    return null;
                }

                body.Write(chunk, 0, read);
            }
        }
    }

    private static string Decode(byte[] body)
    {
        // GetString would keep a byte order mark as an invisible first character, which could
        // upset a parser, so it is cut off here.
        ReadOnlySpan<byte> text = body;
        return Encoding.UTF8.GetString(text.StartsWith(Encoding.UTF8.Preamble) ? text[Encoding.UTF8.Preamble.Length..] : text);
    }

    private static string Describe(Exception e)
    {
        // HttpClient wraps the useful part (refused, reset, name not found) one level down.
        string message = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? $"{e.Message} ({inner.Message})"
            : e.Message;
        // Fail's log line adds its own full stop.
        return message.TrimEnd('.');
    }

    /// <summary>
    /// Resolves the name ourselves so that plain http can be held to loopback by where it really goes,
    /// not only by how the host is spelled.
    /// </summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        string host = context.DnsEndPoint.Host;
        IPAddress[] addresses = IPAddress.TryParse(host, out IPAddress? literal)
            ? [literal]
            : await Dns.GetHostAddressesAsync(host, token).ConfigureAwait(false);
        // Plain http needs every resolved address to be loopback; a single outside one among
        // several refuses the connection. For https only an empty result is refused.
        bool secure = context.InitialRequestMessage.RequestUri?.Scheme == Uri.UriSchemeHttps;
        if (addresses.Length == 0 || !secure && addresses.Any(a => !IPAddress.IsLoopback(a)))
        {
            throw new HttpRequestException($"plain http to {host} refused: it does not resolve to this machine only");
        }

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            // Connects to the addresses just checked, not to the host name, since a second lookup
            // could give different ones.
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, token).ConfigureAwait(false);
            // The stream now owns the socket and closes it when disposed; until this point the
            // catch below has to.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private void Fail(WebRequest request, string urlForLog, int status, string reason)
    {
        // Reasons can quote the server (a status line, a header): no control characters, not too long.
        reason = LogText.Clip(reason, 300);
        log.Warning($"Web request to {urlForLog} failed: {reason}.");
        request.Fail(status, reason);
    }
}
