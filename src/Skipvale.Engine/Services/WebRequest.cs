using System.Globalization;
using System.Net;
using System.Text;
using StbImageSharp;

namespace Skipvale.Engine;

/// <summary>
/// An HTTP GET that runs over several frames: a text document (<see cref="Get"/>) or a picture
/// (<see cref="GetTexture"/>). <see cref="SendWebRequest"/> starts it; its answer reaches the game
/// at the start of a later frame (see <see cref="delivery"/>), and a routine that yields the
/// returned operation resumes in that frame. Documents over <see cref="maxDocumentBytes"/> and
/// pictures over <see cref="maxPictureBytes"/> are refused without reading the rest; a picture is
/// decoded only once its header says it is a picture of at most <see cref="maxPictureSide"/> pixels
/// a side. Only absolute http and https addresses are fetched.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int maxDocumentBytes = 64 * 1024;
    public const int maxPictureBytes = 8 * 1024 * 1024;
    public const int maxPictureSide = 4096;
    public const float defaultTimeout = 10f;

    private readonly bool m_picture;
    private CancellationTokenSource? m_cancel;
    private Task<Arrival>? m_task;
    private WebRequestAsyncOperation? m_operation;
    private bool m_disposed;

    private WebRequest(string url, bool picture)
    {
        this.url = url ?? "";
        m_picture = picture;
    }

    /// <summary>When answers reach the game. The window sets <see cref="WebRequestDelivery.AsArrived"/>; headless runs and tests keep <see cref="WebRequestDelivery.NextFrame"/>.</summary>
    public static WebRequestDelivery delivery { get; set; } = WebRequestDelivery.NextFrame;

    /// <summary>A GET for a text document.</summary>
    public static WebRequest Get(string url) => new(url, picture: false);

    /// <summary>A GET for a picture (PNG, JPEG, BMP, GIF, TGA), decoded into <see cref="texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, picture: true);

    public string url { get; }

    /// <summary>Seconds the whole request may take, body included; at most a minute.</summary>
    public float timeout { get; set; } = defaultTimeout;

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 before it and when none came.</summary>
    public long responseCode { get; private set; }

    /// <summary>Why the request failed, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The body as UTF-8 text ("" for a picture and before the answer).</summary>
    public string text { get; private set; } = "";

    /// <summary>The body's bytes (empty before the answer and when it was refused).</summary>
    public byte[] data { get; private set; } = [];

    /// <summary>The downloaded picture of a successful <see cref="GetTexture"/>.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Starts the request (once); yield the operation from a routine to wait for it.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (m_operation is not null) return m_operation;
        m_operation = new WebRequestAsyncOperation(this);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        Uri? uri = Http.ParseAddress(url, out string? addressError);
        if (uri is null) m_task = Task.FromResult(Arrival.Failed(WebRequestResult.ConnectionError, addressError!));
        else
        {
            float seconds = float.IsFinite(timeout) && timeout > 0f ? MathF.Min(timeout, 60f) : defaultTimeout;
            m_cancel = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            m_task = Fetch(uri, m_picture, m_cancel.Token);
        }
        WebRequestQueue.Add(this);
        return m_operation;
    }

    /// <summary>Stops a request that is still running; it ends as a connection error.</summary>
    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_cancel?.Cancel();
        if (!isDone && m_operation is not null)
        {
            WebRequestQueue.Remove(this);
            Finish(Arrival.Failed(WebRequestResult.ConnectionError, "the request was stopped"));
        }
        m_cancel?.Dispose();
    }

    public override string ToString()
    {
        string state = isDone ? $"{result}, status {responseCode.ToString(CultureInfo.InvariantCulture)}" : m_operation is null ? "not sent" : "in progress";
        string note = error is null ? "" : $": {error}";
        return $"GET {LogText.Quote(url)} ({state}{note}, {data.Length.ToString(CultureInfo.InvariantCulture)} bytes)";
    }

    internal int sentFrame { get; set; }

    internal bool hasArrived => m_task is not null && m_task.IsCompleted;

    /// <summary>Waits for the answer (bounded by the request's own time-out) and hands it to the game.</summary>
    internal void Deliver(bool wait)
    {
        if (m_task is null || isDone) return;
        if (wait && !m_task.IsCompleted) m_task.Wait(TimeSpan.FromSeconds(70));
        if (!m_task.IsCompleted) return;
        Finish(m_task.IsCompletedSuccessfully ? m_task.Result : Arrival.Failed(WebRequestResult.ConnectionError, "the request failed"));
    }

    internal void Abandon()
    {
        m_cancel?.Cancel();
        m_disposed = true;
    }

    private void Finish(Arrival arrival)
    {
        responseCode = arrival.status;
        result = arrival.result;
        error = arrival.error;
        data = arrival.body;
        if (!m_picture) text = DecodeText(arrival.body);
        else if (arrival.result == WebRequestResult.Success)
        {
            var picture = new Texture2D(0, 0) { name = "Downloaded picture" };
            if (picture.LoadImage(arrival.body)) texture = picture;
            else
            {
                result = WebRequestResult.DataProcessingError;
                error = "the picture could not be decoded";
            }
        }
        isDone = true;
        m_operation?.Complete();
    }

    private static string DecodeText(byte[] body)
    {
        ReadOnlySpan<byte> bytes = body;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    private readonly record struct Arrival(WebRequestResult result, int status, string? error, byte[] body)
    {
        public static Arrival Failed(WebRequestResult result, string error, int status = 0) => new(result, status, error, []);
    }

    /// <summary>Runs off the game thread: fetches, checks the limits and the picture header. Touches no game state.</summary>
    private static async Task<Arrival> Fetch(Uri uri, bool picture, CancellationToken token)
    {
        int limit = picture ? maxPictureBytes : maxDocumentBytes;
        string what = picture ? "picture" : "document";
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage message = await Http.client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            int status = (int)message.StatusCode;
            long? declared = message.Content.Headers.ContentLength;
            if (declared > limit)
                return Arrival.Failed(WebRequestResult.DataProcessingError, $"the {what} is {declared} bytes, over the limit of {limit}", status);
            byte[]? body = await ReadLimited(message.Content, limit, token).ConfigureAwait(false);
            if (body is null)
                return Arrival.Failed(WebRequestResult.DataProcessingError, $"the {what} is over the limit of {limit} bytes", status);
            if (status < 200 || status > 299)
                return new Arrival(WebRequestResult.ProtocolError, status, $"HTTP status {status}", body);
            if (picture)
            {
                ImageInfo? info = ImageInfo.FromStream(new MemoryStream(body, writable: false));
                if (info is null) return Arrival.Failed(WebRequestResult.DataProcessingError, "the answer is not a picture", status);
                if (info.Value.Width is <= 0 or > maxPictureSide || info.Value.Height is <= 0 or > maxPictureSide)
                    return Arrival.Failed(WebRequestResult.DataProcessingError,
                        $"the picture is {info.Value.Width} × {info.Value.Height} pixels, over the limit of {maxPictureSide} a side", status);
            }
            return new Arrival(WebRequestResult.Success, status, null, body);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return Arrival.Failed(WebRequestResult.ConnectionError, Http.Describe(e));
        }
    }

    /// <summary>The body, or null as soon as it is longer than <paramref name="limit"/> (the rest is not read).</summary>
    private static async Task<byte[]?> ReadLimited(HttpContent content, int limit, CancellationToken token)
    {
        await using Stream stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var into = new MemoryStream();
        byte[] buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return into.ToArray();
            if (into.Length + n > limit) return null;
            into.Write(buffer, 0, n);
        }
    }
}
