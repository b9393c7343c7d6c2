/*
 * Serves HTTP requests on a loopback port and leaves the whole answer to the handler passed in.
 * The constructor starts listening and launches the accept loop, which hands connections to
 * ServeAsync without waiting for them. ServeAsync reads the request head, counts the request and
 * calls the handler with the path, the stream and a token that ends at the time bound or on
 * Dispose.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Nightlens.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 whose handlers write raw bytes, so tests can send exactly the
/// misbehaviour they need (stalls, trickles, oversized bodies). One request per connection.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    // Handlers that stall or stream stop by themselves after this, even if a test forgets to.
    public static readonly TimeSpan HandlerBound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not clash.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> handle;
    private int requests;

    public LoopbackServer(Func<string, Stream, CancellationToken, Task> handle)
    {
        this.handle = handle;
        listener.Start();
        // The real port is known only once the listener has started.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptAsync();
    }

    public int Port { get; }

    /// <summary>
    /// A request counts once its path is read and before the handler runs, so stalled answers are
    /// included.
    /// </summary>
    public int RequestCount => Volatile.Read(ref requests);

    public string Url(string path) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}{path}");

    /// <summary>
    /// The head uses bare "\n" and must end with one, because the Connection header is joined
    /// straight on; "\r\n" in it would turn into "\r\r\n".
    /// </summary>
    public static async Task Respond(Stream stream, string head, byte[] body, CancellationToken token)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n", StringComparison.Ordinal) + "Connection: close\r\n\r\n"), token);
        await stream.WriteAsync(body, token);
        await stream.FlushAsync(token);
    }

    public static Task Respond(Stream stream, int status, string body, CancellationToken token, string extraHeaders = "")
    {
        // Content-Length counts bytes, not characters: "é" is 2 in UTF-8. Extra headers need a
        // closing "\n" too.
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        string head = string.Create(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} Status\nContent-Length: {bytes.Length}\n{extraHeaders}");
        return Respond(stream, head, bytes, token);
    }

    public void Dispose()
    {
        // Cancelling ends the accept loop and, through the linked tokens, signals running
        // handlers; it does not wait for them.
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a stalled handler does not hold up the next connection.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        using (var bounded = CancellationTokenSource.CreateLinkedTokenSource(stop.Token))
        {
            // The bound covers reading the head as well as the handler.
            bounded.CancelAfter(HandlerBound);
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream, bounded.Token);
                if (path is null)
                {
                    return;
                }

                Interlocked.Increment(ref requests);
                await handle(path, stream, bounded.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the bound passed; either is fine for these tests.
            }
        }
    }

    private static async Task<string?> ReadRequestPathAsync(Stream stream, CancellationToken token)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line, so a request body is still in the
        // stream for the handler.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Null when the client closes early or the head passes 16 KiB; the connection then
            // closes uncounted.
            if (await stream.ReadAsync(one, token) == 0 || head.Length > 16 * 1024)
            {
                return null;
            }

            head.Append((char)one[0]);
        }

        string[] requestLine = head.ToString().Split("\r\n")[0].Split(' ');
        // "GET /a?b=1 HTTP/1.1" has three parts and gives "/a?b=1", query included.
        return requestLine.Length == 3 ? requestLine[1] : null;
    }
}
