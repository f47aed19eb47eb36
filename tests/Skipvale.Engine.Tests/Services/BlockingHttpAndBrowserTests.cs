/*
 * Exercises blocking HTTP requests against a local test server, the quoting of outside text for
 * the log, and the choice of which addresses may be opened in a browser. Each test has its own
 * server and a reset engine, and an HTTP test registers its route before it calls Http.Get. A
 * request that gets no answer comes back as status 0 with an error text, while a reply such as 404
 * is an answer and has no error. A time-out during the reading of the body appears as an
 * exception, since the response has already been returned.
 */
using Skipvale.Engine;
using Skipvale.Tests;

namespace Skipvale.Engine.Tests.Services;

public sealed class BlockingHttpAndBrowserTests : IDisposable
{
    private readonly TestHttpServer m_server = new();

    public BlockingHttpAndBrowserTests()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
    }

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// Disposing the reader also closes the body stream, so this works once per response.
    /// </summary>
    private static string ReadAll(HttpResponse response)
    {
        using var reader = new StreamReader(response.body);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData(200)]
    [InlineData(298)]
    [InlineData(299)]
    [InlineData(404)]
    [InlineData(500)]
    public void A_blocking_get_gives_the_status_and_the_body_stream(int status)
    {
        m_server.Route("/page", TestHttpServer.Reply.Text("<html>page</html>", status));

        using HttpResponse response = Http.Get(m_server.Url("/page"));

        Assert.Equal(status, response.statusCode);
        Assert.Null(response.error);
        Assert.Equal("<html>page</html>", ReadAll(response));
    }

    [Fact]
    public void A_blocking_get_of_a_slow_server_gives_up_at_its_time_out()
    {
        // The server waits 3 seconds and the client only 0.3, so the answer cannot win the race.
        m_server.Route("/slow", new TestHttpServer.Reply { delayMilliseconds = 3000, body = "late"u8.ToArray() });

        using HttpResponse response = Http.Get(m_server.Url("/slow"), 0.3f);

        Assert.Equal(0, response.statusCode);
        Assert.Equal("the request timed out", response.error);
    }

    [Fact]
    public void Reading_a_body_past_the_time_out_fails_instead_of_going_on()
    {
        // A body far longer than can be read before the time-out, read slowly.
        m_server.Route("/stall", new TestHttpServer.Reply { generatedLength = 200 * 1024 * 1024 });

        using HttpResponse response = Http.Get(m_server.Url("/stall"), 0.5f);
        // The status arrives within the limit, so Get returns normally. The same 0.5 seconds go on
        // to cover the reading of the body.
        Assert.Equal(200, response.statusCode);
        var buffer = new byte[1024 * 1024];
        Assert.Throws<IOException>(() =>
        {
            // A read takes at most 1 MB, so 200 MB needs at least 200 reads. With 20 ms of sleep
            // after each that is about 4 seconds, well past the limit.
            while (response.body.Read(buffer, 0, buffer.Length) > 0)
                Thread.Sleep(20);
        });
    }

    [Theory]
    [InlineData("")]
    [InlineData("www.example.com")]
    [InlineData("file:///etc/hosts")]
    public void A_blocking_get_of_an_address_that_is_not_http_fails_at_once(string url)
    {
        using HttpResponse response = Http.Get(url);

        Assert.Equal(0, response.statusCode);
        Assert.Contains("address", response.error);
    }

    [Fact]
    public void A_blocking_get_of_a_dropped_connection_fails()
    {
        m_server.Route("/drop", new TestHttpServer.Reply { drop = true });

        using HttpResponse response = Http.Get(m_server.Url("/drop"), 1f);

        Assert.Equal(0, response.statusCode);
        // Only the presence of an error is checked, not its wording.
        Assert.NotNull(response.error);
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"\\", "\"say \\\"hi\\\"\\\\\"")]
    [InlineData("line\nbreak\r\t", "\"line\\nbreak\\r\\t\"")]
    [InlineData("caf\u00e9 \u001b[31m", "\"caf\\u00e9 \\u001b[31m\"")]
    [InlineData(null, "null")]
    public void Outside_text_is_quoted_with_escapes(string? text, string expected) => Assert.Equal(expected, LogText.Quote(text));

    [Fact]
    public void Outside_text_is_cut_to_a_few_hundred_characters_with_a_note()
    {
        string quoted = LogText.Quote(new string('x', 5000));

        Assert.StartsWith("\"" + new string('x', LogText.defaultLength) + "\"", quoted);
        // 5000 characters less the 4800 reported leaves 200 kept. The allowance of 40 below covers
        // the two quotes and the note.
        Assert.EndsWith("(4800 more characters)", quoted);
        Assert.True(quoted.Length < LogText.defaultLength + 40);
    }

    /// <summary>
    /// Spaces and backticks are percent-encoded, while $, parentheses and semicolons pass
    /// unchanged; with no shell in between they have no special meaning.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=1", "https://store.example/app?id=1")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("https://example.com/$(touch /tmp/x);`id`", "https://example.com/$(touch%20/tmp/x);%60id%60")]
    public void An_http_address_goes_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        System.Diagnostics.ProcessStartInfo? start = SystemBrowser.CreateStartInfo(url);

        Assert.NotNull(start);
        Assert.False(start!.UseShellExecute);
        // The address comes last, so an opener may have arguments of its own before it. Arguments
        // must stay empty because Process.Start throws when both it and ArgumentList are filled.
        Assert.Equal(argument, start.ArgumentList[^1]);
        Assert.Equal("", start.Arguments);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe", "powershell" });
    }

    /// <summary>
    /// A value such as --help has no scheme and could be taken for an option by the program that
    /// opens addresses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("store.example/app")]
    public void Other_addresses_are_not_opened_and_the_refusal_is_logged_escaped(string url)
    {
        Assert.Null(SystemBrowser.CreateStartInfo(url));
        string? opened = null;
        Application.urlOpened += u => opened = u;

        // Written raw, the line break would make the rest look like a log entry of its own. It
        // must appear as a backslash and an n.
        Application.OpenURL(url + "\n[Error] forged line");

        Assert.Null(opened);
        LogEntry entry = Assert.Single(Debug.entries, e => e.type == LogType.Warning);
        Assert.DoesNotContain("\n", entry.message);
        Assert.Contains("\\n[Error] forged line", entry.message);
    }
}
