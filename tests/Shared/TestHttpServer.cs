/*
 * Serves canned HTTP replies to tests over real loopback sockets. The constructor starts listening
 * and runs AcceptLoop in the background, which hands each connection to its own Serve task; that
 * reads the request, looks up the reply and lets Answer write it. Routes and counters are
 * concurrent dictionaries because the test and the serving tasks use them at the same time.
 * Dispose cancels the shared token, which ends the accept loop and pending delays.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skipvale.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 (a free port) inside the test process, answering GETs by
/// path with set replies: any status, a body sent at once, in chunks or of a given length made up
/// on the fly, after a delay, or a connection dropped before any answer. Each connection is closed
/// after its answer. Counts the requests and the body bytes it managed to send, per path.
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// Keys are compared case-sensitively with the request target as sent, query included: a route
    /// for "/a" does not answer "/a?x=1".
    /// </summary>
    private readonly ConcurrentDictionary<string, Reply> m_routes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, long> m_sent = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> m_requests = new(StringComparer.Ordinal);

    public sealed record Reply
    {
        public int status { get; init; } = 200;
        public byte[] body { get; init; } = [];
        public string contentType { get; init; } = "application/json";
        /// <summary>Send a Content-Length header (otherwise the body ends when the connection closes).</summary>
        public bool sendLength { get; init; } = true;
        /// <summary>Send the body in chunks (no Content-Length).</summary>
        public bool chunked { get; init; }
        /// <summary>Wait this long before answering.</summary>
        public int delayMilliseconds { get; init; }
        /// <summary>Close the connection without answering.</summary>
        public bool drop { get; init; }
        /// <summary>Instead of <see cref="body"/>: this many bytes made up while sending.</summary>
        public long generatedLength { get; init; }
        /// <summary>
        /// Written as a Location header when not null; the status stays as set, so a redirect also
        /// needs a 3xx status.
        /// </summary>
        public string? location { get; init; }

        public static Reply Text(string text, int status = 200) => new() { status = status, body = Encoding.UTF8.GetBytes(text) };

        public static Reply Bytes(byte[] bytes, string contentType = "application/octet-stream") => new() { body = bytes, contentType = contentType };
    }

    public TestHttpServer()
    {
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start();
        // Port 0 lets the system choose, so the real number is known only after Start.
        port = ((IPEndPoint)m_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int port { get; }

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    /// <summary>
    /// Replaces an earlier reply for the path; a request that has already looked up its reply keeps
    /// the old one.
    /// </summary>
    public void Route(string path, Reply reply) => m_routes[path] = reply;

    /// <summary>
    /// Counts body bytes without headers or chunk framing, summed over the path's requests; 0 for a
    /// path that has sent none.
    /// </summary>
    public long BytesSent(string path) => m_sent.GetValueOrDefault(path);

    public int Requests(string path) => m_requests.GetValueOrDefault(path);

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Stopping the server makes this wait throw, and the catch below turns that into a
                // normal end of the loop.
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            // Not awaited, so a delayed or long reply does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            // A client that hangs up, or a server being stopped, ends only this connection;
            // nothing reaches the test as an exception.
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPath(stream);
                if (path is null) return;
                // Counted before the lookup, delay and drop, so unknown paths and dropped
                // connections count as requests too.
                m_requests.AddOrUpdate(path, 1, (_, n) => n + 1);
                Reply reply = m_routes.TryGetValue(path, out Reply? r) ? r : Reply.Text("not found", 404);
                if (reply.delayMilliseconds > 0) await Task.Delay(reply.delayMilliseconds, m_stop.Token);
                if (reply.drop)
                {
                    // Lingering for zero seconds makes the close a reset, so the client sees a
                    // broken connection and not an orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }
                await Answer(stream, path, reply);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Reads until the blank line that ends the headers, which may take several reads, or until 16
    /// KB have come. "GET /a?x=1 HTTP/1.1" gives "/a?x=1"; a client that closes early or a
    /// malformed first line gives null.
    /// </summary>
    private static async Task<string?> ReadRequestPath(NetworkStream stream)
    {
        var head = new StringBuilder();
        var buffer = new byte[1024];
        while (head.Length < 16 * 1024)
        {
            int n = await stream.ReadAsync(buffer);
            if (n == 0) return null;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            if (head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal)) break;
        }
        string[] first = head.ToString().Split("\r\n")[0].Split(' ');
        return first.Length >= 2 ? first[1] : null;
    }

    private async Task Answer(NetworkStream stream, string path, Reply reply)
    {
        // A positive generatedLength wins over the body, which is then ignored.
        long length = reply.generatedLength > 0 ? reply.generatedLength : reply.body.Length;
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {reply.status} Test\r\n");
        head.Append($"Content-Type: {reply.contentType}\r\n");
        head.Append("Connection: close\r\n");
        if (reply.location is not null) head.Append($"Location: {reply.location}\r\n");
        // Chunked wins over sendLength, as the two ways of marking the body's end exclude each
        // other.
        if (reply.chunked) head.Append("Transfer-Encoding: chunked\r\n");
        else if (reply.sendLength) head.Append($"Content-Length: {length}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));

        var block = new byte[64 * 1024];
        long offset = 0;
        while (offset < length)
        {
            // At most 64 KB go out at a time, so large generated bodies never sit in memory whole:
            // 150000 bytes leave as 65536, 65536 and 18928.
            int n = (int)Math.Min(block.Length, length - offset);
            if (reply.generatedLength > 0) block.AsSpan(0, n).Fill((byte)'x');
            else reply.body.AsSpan((int)offset, n).CopyTo(block);
            // Chunk sizes are in hexadecimal: a full block is announced as "10000".
            if (reply.chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
            await stream.WriteAsync(block.AsMemory(0, n));
            if (reply.chunked) await stream.WriteAsync("\r\n"u8.ToArray());
            offset += n;
            // Added only after the write succeeds, so the count stops growing when the client goes
            // away.
            m_sent.AddOrUpdate(path, n, (_, total) => total + n);
        }
        // The empty chunk marks the body's end; without it the client would take the answer as cut
        // short.
        if (reply.chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
        await stream.FlushAsync();
    }
}
