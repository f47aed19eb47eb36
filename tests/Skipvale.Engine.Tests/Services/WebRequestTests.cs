/*
 * Tests WebRequest from sending to delivery: results for each status, refused addresses,
 * connection failures, size limits, picture decoding and the two delivery modes. A request is sent
 * at once, but its answer reaches the game only when the frame loop steps, so tests must run a
 * frame before they read the result. Fetch does this for the NextFrame mode, which the constructor
 * selects before each test. Routes are registered on a server owned by the test instance, and
 * Dispose resets the engine before it closes that server.
 */
using System.Collections;
using System.Text;
using Skipvale.Engine;
using Skipvale.Tests;

namespace Skipvale.Engine.Tests.Services;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestHttpServer m_server = new();

    public WebRequestTests()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        // The setting is static and one test changes it to AsArrived, so each test selects its
        // mode anew.
        WebRequest.delivery = WebRequestDelivery.NextFrame;
    }

    public void Dispose()
    {
        // Drops requests still in flight before the server they talk to goes away.
        FrameLoop.Reset();
        m_server.Dispose();
    }

    /// <summary>Sends the request and runs the one frame at whose start its answer arrives.</summary>
    private static WebRequest Fetch(WebRequest request)
    {
        request.SendWebRequest();
        // With NextFrame delivery this step waits for the answer or the time-out, so one step is
        // enough even for a slow server. With AsArrived the step could return before the request
        // is done.
        FrameLoop.Step(1f / 60f);
        Assert.True(request.isDone);
        return request;
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(298, WebRequestResult.Success)]
    [InlineData(299, WebRequestResult.Success)]
    [InlineData(304, WebRequestResult.ProtocolError)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(418, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void A_document_is_read_with_its_status_and_only_2xx_counts_as_success(int status, WebRequestResult expected)
    {
        m_server.Route("/doc", TestHttpServer.Reply.Text("{\"a\":1}", status));

        WebRequest request = Fetch(WebRequest.Get(m_server.Url("/doc")));

        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        // HTTP gives 204 and 304 replies no body, so the text is empty although the route supplies
        // one.
        Assert.Equal(status == 204 || status == 304 ? "" : "{\"a\":1}", request.text);
        // The error is null for a success and set for every other result, so either can be used as
        // the test.
        Assert.Equal(expected == WebRequestResult.Success, request.error is null);
    }

    [Fact]
    public void A_redirect_is_followed_to_the_document()
    {
        // The game sees only the final answer; the 302 itself is not reported as a result.
        m_server.Route("/old", new TestHttpServer.Reply { status = 302, location = m_server.Url("/new") });
        m_server.Route("/new", TestHttpServer.Reply.Text("moved here"));

        WebRequest request = Fetch(WebRequest.Get(m_server.Url("/old")));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("moved here", request.text);
    }

    [Fact]
    public void The_answer_reaches_the_game_at_the_start_of_the_next_frame_and_resumes_a_waiting_routine()
    {
        m_server.Route("/doc", TestHttpServer.Reply.Text("hello"));
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        FrameLoop.Run(2);
        int sentIn = Time.frameCount;
        // StartCoroutine runs Wait up to its first yield at once, so the request exists and is on
        // its way before the next line reads it.
        waiter.StartCoroutine(waiter.Wait(m_server.Url("/doc")));
        Assert.False(waiter.request!.isDone);

        FrameLoop.Step(1f / 60f);

        Assert.True(waiter.request.isDone);
        // The routine resumes in the same frame that delivers the answer, not one frame later.
        Assert.Equal(sentIn + 1, waiter.resumedIn);
        Assert.Equal("hello", waiter.text);
    }

    private sealed class Waiter : MonoBehaviour
    {
        public WebRequest? request;
        /// <summary>
        /// -1 is no valid frame number, so it shows that the routine has not resumed.
        /// </summary>
        public int resumedIn = -1;
        public string text = "";

        public IEnumerator Wait(string url)
        {
            request = WebRequest.Get(url);
            // Yielding the value that SendWebRequest returns holds the routine until the answer is
            // delivered, so text can be read straight after it.
            yield return request.SendWebRequest();
            resumedIn = Time.frameCount;
            text = request.text;
        }
    }

    /// <summary>
    /// The cases cover blank text, a relative path and absolute addresses with another scheme. A
    /// refusal is reported through the request as a connection error with code 0, not thrown, so
    /// callers need only one way to handle failure.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not an address")]
    [InlineData("/relative/path.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    public void Addresses_that_are_not_absolute_http_or_https_are_refused_without_a_request(string url)
    {
        WebRequest request = Fetch(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(0, request.responseCode);
        Assert.Contains("address", request.error);
        Assert.Equal("", request.text);
    }

    [Fact]
    public void A_slow_reply_ends_as_a_time_out()
    {
        m_server.Route("/slow", new TestHttpServer.Reply { delayMilliseconds = 3000, body = "late"u8.ToArray() });
        WebRequest request = WebRequest.Get(m_server.Url("/slow"));
        // Given in seconds and set before sending. At 0.3 against a delay of 3 seconds, the
        // time-out comes first.
        request.timeout = 0.3f;

        Fetch(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("the request timed out", request.error);
    }

    [Fact]
    public void A_dropped_connection_is_a_connection_error()
    {
        m_server.Route("/drop", new TestHttpServer.Reply { drop = true });

        WebRequest request = Fetch(WebRequest.Get(m_server.Url("/drop")));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // No status line was received, so the code stays 0.
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void Nothing_listening_is_a_connection_error()
    {
        // Closing the server after reading its port leaves a well-formed address on which nothing
        // answers. The fixture's Dispose closes the server a second time, so
        // TestHttpServer.Dispose must accept repeated calls.
        int port = m_server.port;
        m_server.Dispose();

        WebRequest request = Fetch(WebRequest.Get($"http://127.0.0.1:{port}/doc"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("the connection failed", request.error);
    }

    /// <summary>
    /// The limit is inclusive: maxDocumentBytes passes and one byte more is refused. Oversized
    /// bodies are sent with a declared length, without one, and in chunks, because without a
    /// declared length the excess can be found only by counting bytes as they arrive.
    /// </summary>
    [Theory]
    [InlineData(WebRequest.maxDocumentBytes, true, false)]
    [InlineData(WebRequest.maxDocumentBytes + 1, true, false)]
    [InlineData(WebRequest.maxDocumentBytes + 1, false, false)]
    [InlineData(WebRequest.maxDocumentBytes + 1, false, true)]
    [InlineData(50L * 1024 * 1024, true, false)]
    [InlineData(50L * 1024 * 1024, false, false)]
    [InlineData(50L * 1024 * 1024, false, true)]
    public void A_document_over_64_KB_is_refused_without_reading_the_rest(long length, bool declared, bool chunked)
    {
        m_server.Route("/big", new TestHttpServer.Reply { generatedLength = length, sendLength = declared, chunked = chunked });

        WebRequest request = Fetch(WebRequest.Get(m_server.Url("/big")));

        if (length <= WebRequest.maxDocumentBytes)
        {
            Assert.Equal(WebRequestResult.Success, request.result);
            // Comparing bytes with characters works because the generated body decodes to one
            // character per byte.
            Assert.Equal(length, request.text.Length);
            return;
        }
        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Contains("over the limit", request.error);
        // The part received before the refusal is not handed over, so a caller cannot mistake a
        // cut document for a whole one.
        Assert.Empty(request.data);
        Assert.Equal("", request.text);
        // The sender is stopped by a full connection long before 50 MB.
        Assert.True(m_server.BytesSent("/big") < 16 * 1024 * 1024, $"{m_server.BytesSent("/big")} bytes were sent");
    }

    [Fact]
    public void A_picture_is_decoded_into_a_texture()
    {
        m_server.Route("/p.png", TestHttpServer.Reply.Bytes(PngBytes.Solid(3, 2, 200, 40, 10), "image/png"));

        WebRequest request = Fetch(WebRequest.GetTexture(m_server.Url("/p.png")));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.NotNull(request.texture);
        Assert.Equal(3, request.texture!.width);
        Assert.Equal(2, request.texture.height);
        // The channel byte 200 becomes 200 / 255, about 0.784, and is compared to three decimals
        // because it is a float. The picture has a single colour, so the choice of pixel does not
        // matter.
        Assert.Equal(200 / 255f, request.texture.GetPixel(1, 1).r, 3);
    }

    [Theory]
    [InlineData("text", "the answer is not a picture")]
    [InlineData("huge header", "over the limit of 4096 a side")]
    [InlineData("truncated", "could not be decoded")]
    [InlineData("over 8 MB", "over the limit of 8388608 bytes")]
    public void A_picture_that_is_not_one_or_too_large_is_refused_before_decoding(string kind, string reason)
    {
        byte[] good = PngBytes.Solid(8, 8, 1, 2, 3);
        // Each kind fails at a different check. The header claims 5000 by 4000, so one side above
        // 4096 is enough. A PNG ends with a 12-byte closing chunk, so removing 20 bytes also cuts
        // into the data before it. The last case is one byte over 8 * 1024 * 1024 = 8388608 and
        // declares no length.
        TestHttpServer.Reply reply = kind switch
        {
            "text" => TestHttpServer.Reply.Text("{\"not\": \"a picture\"}"),
            "huge header" => TestHttpServer.Reply.Bytes(PngBytes.HeaderOnly(5000, 4000), "image/png"),
            "truncated" => TestHttpServer.Reply.Bytes(good[..(good.Length - 20)], "image/png"),
            _ => new TestHttpServer.Reply { generatedLength = WebRequest.maxPictureBytes + 1L, sendLength = false },
        };
        m_server.Route("/p", reply);

        WebRequest request = Fetch(WebRequest.GetTexture(m_server.Url("/p")));

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Null(request.texture);
        Assert.Contains(reason, request.error);
    }

    [Fact]
    public void A_reset_abandons_requests_in_flight()
    {
        m_server.Route("/slow", new TestHttpServer.Reply { delayMilliseconds = 2000, body = "late"u8.ToArray() });
        WebRequest request = WebRequest.Get(m_server.Url("/slow"));
        request.SendWebRequest();

        FrameLoop.Reset();
        // A request still queued would be waited for and completed by the first of these frames,
        // so isDone staying false shows that it was abandoned.
        FrameLoop.Run(2);

        Assert.False(request.isDone);
        Assert.Equal(0, WebRequestQueue.count);
    }

    [Fact]
    public void Delivered_as_they_arrive_a_frame_never_waits_for_the_network()
    {
        WebRequest.delivery = WebRequestDelivery.AsArrived;
        m_server.Route("/slow", new TestHttpServer.Reply { delayMilliseconds = 400, body = "late"u8.ToArray() });
        WebRequest request = WebRequest.Get(m_server.Url("/slow"));
        request.SendWebRequest();

        // Three frames without waiting take far less than the server's 400 ms, so the answer
        // cannot be there yet.
        FrameLoop.Run(3);
        Assert.False(request.isDone);
        // hasArrived turns true without a frame step, while isDone needs one. SpinUntil returns
        // false after 5 seconds instead of throwing, so a missing answer shows up in the assertion
        // on isDone.
        SpinWait.SpinUntil(() => request.hasArrived, TimeSpan.FromSeconds(5));
        FrameLoop.Step(1f / 60f);

        Assert.True(request.isDone);
        Assert.Equal("late", request.text);
    }

    [Fact]
    public void The_log_description_quotes_and_cuts_the_address()
    {
        string url = m_server.Url("/doc?q=" + new string('a', 400) + "\n[Error] forged");
        WebRequest request = Fetch(WebRequest.Get(url));

        string line = request.ToString();
        Assert.DoesNotContain("\n", line);
        // The query alone holds 400 letters, so a line under 400 characters proves that the
        // address was cut.
        Assert.True(line.Length < 400, line);
        Assert.StartsWith("GET \"http://127.0.0.1:", line);
    }
}
