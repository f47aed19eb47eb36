using System.Net;

namespace Skipvale.Engine;

/// <summary>
/// HTTP for the game: one shared client (redirects followed up to five times, no cookies, no
/// automatic decompression), the blocking GET of <see cref="Get"/> and the requests of
/// <see cref="WebRequest"/>. Only absolute http and https addresses are fetched.
/// </summary>
public static class Http
{
    /// <summary>The longest a blocking request may take, so that a start without network never freezes for long.</summary>
    public const float maxBlockingTimeout = 3f;

    private static readonly HttpClient s_client = CreateClient();

    internal static HttpClient client => s_client;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"{Application.productName}/{Application.version}");
        return client;
    }

    /// <summary>The address as an absolute http or https URI, or null with the reason.</summary>
    internal static Uri? ParseAddress(string? url, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "the address is empty";
            return null;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = "the address is not an absolute http or https address";
            return null;
        }
        return uri;
    }

    /// <summary>
    /// Sends a GET and waits for the answer's status and headers, at most
    /// <paramref name="timeoutSeconds"/> (cut to <see cref="maxBlockingTimeout"/>) in all, reading the
    /// body included. Never throws: a failure gives status 0 and <see cref="HttpResponse.error"/>.
    /// </summary>
    public static HttpResponse Get(string url, float timeoutSeconds = maxBlockingTimeout)
    {
        Uri? uri = ParseAddress(url, out string? error);
        if (uri is null) return HttpResponse.Failed(error!);
        float seconds = float.IsFinite(timeoutSeconds) ? Math.Clamp(timeoutSeconds, 0.01f, maxBlockingTimeout) : maxBlockingTimeout;
        var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        HttpResponseMessage? message = null;
        try
        {
            var request = new HttpRequestMessage(HttpMethod.Get, uri);
            message = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            Stream stream = message.Content.ReadAsStream(deadline.Token);
            return new HttpResponse((int)message.StatusCode, null, new DeadlineStream(stream, deadline.Token), message, deadline);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException
                                      or NotSupportedException)
        {
            message?.Dispose();
            deadline.Dispose();
            return HttpResponse.Failed(e is OperationCanceledException ? "the request timed out" : Describe(e));
        }
    }

    /// <summary>A short description of a failure, free of anything the server sent.</summary>
    internal static string Describe(Exception e) => e switch
    {
        HttpRequestException { HttpRequestError: var kind } => kind switch
        {
            HttpRequestError.NameResolutionError => "the host name could not be looked up",
            HttpRequestError.ConnectionError => "the connection failed",
            HttpRequestError.SecureConnectionError => "the secure connection failed",
            HttpRequestError.ResponseEnded => "the connection was closed before the answer was complete",
            HttpRequestError.InvalidResponse => "the answer was not valid HTTP",
            _ => "the request failed",
        },
        OperationCanceledException => "the request timed out",
        IOException => "the connection was closed before the answer was complete",
        _ => "the request failed",
    };

    /// <summary>Reads of a response body that give up when the request's time is over.</summary>
    private sealed class DeadlineStream(Stream inner, CancellationToken token) : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            try
            {
                return inner.ReadAsync(buffer.AsMemory(offset, count), token).AsTask().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException e)
            {
                throw new IOException("the request timed out", e);
            }
            catch (HttpRequestException e)
            {
                throw new IOException(Describe(e), e);
            }
        }

        public override int Read(Span<byte> buffer)
        {
            byte[] rented = System.Buffers.ArrayPool<byte>.Shared.Rent(buffer.Length);
            try
            {
                int n = Read(rented, 0, buffer.Length);
                rented.AsSpan(0, n).CopyTo(buffer);
                return n;
            }
            finally
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(rented);
            }
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>The answer of a blocking <see cref="Http.Get"/>: its status, its body to read, or why there is none.</summary>
public sealed class HttpResponse : IDisposable
{
    private readonly HttpResponseMessage? m_message;
    private readonly CancellationTokenSource? m_deadline;

    internal HttpResponse(int statusCode, string? error, Stream body, HttpResponseMessage? message, CancellationTokenSource? deadline)
    {
        this.statusCode = statusCode;
        this.error = error;
        this.body = body;
        m_message = message;
        m_deadline = deadline;
    }

    internal static HttpResponse Failed(string error) => new(0, error, Stream.Null, null, null);

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public int statusCode { get; }

    /// <summary>Why no answer came, or null.</summary>
    public string? error { get; }

    /// <summary>The body; reading it fails with an <see cref="IOException"/> once the request's time is over.</summary>
    public Stream body { get; }

    public void Dispose()
    {
        body.Dispose();
        m_message?.Dispose();
        m_deadline?.Dispose();
    }
}
