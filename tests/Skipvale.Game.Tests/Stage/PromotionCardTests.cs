/*
 * Runs the promotion card scripts against a local HTTP server and checks what they take from the
 * document and when the card is shown. A test registers its replies, builds a card through the
 * generic helper, which points it at the server before activating it, and then steps the frame
 * loop. The document is handled first, its switch decides visibility once the picture request has
 * been sent, and the picture follows a frame later. The frame counts rely on the next-frame
 * delivery mode set in the constructor.
 */
using Skipvale.Engine;
using Skipvale.Tests;

namespace Tarnwick.Skipvale.Tests.Stage;

public sealed class PromotionCardTests : IDisposable
{
    private readonly StageRig m_rig = new();
    private readonly TestHttpServer m_server = new();

    public PromotionCardTests() => WebRequest.delivery = WebRequestDelivery.NextFrame;

    public void Dispose()
    {
        m_rig.Dispose();
        m_server.Dispose();
    }

    private void Document(string json, int status = 200) => m_server.Route("/card.json", TestHttpServer.Reply.Text(json, status));

    private void Picture() => m_server.Route("/card.png", TestHttpServer.Reply.Bytes(PngBytes.Solid(4, 2, 10, 200, 30), "image/png"));

    /// <summary>
    /// A null image means the served picture, while an empty string is kept, since ?? replaces null
    /// alone; the "no address" case relies on this. The switch is written inside quotes, so it
    /// reaches the card as text.
    /// </summary>
    private string Doc(string check, string? image = null) =>
        $$"""{ "ImageURL": "{{image ?? m_server.Url("/card.png")}}", "AppUrl": "https://store.example/app", "Check": "{{check}}" }""";

    /// <summary>A card whose holder starts shown or hidden; the card script sits on its own object.</summary>
    private T Card<T>(bool shownAtStart, string? address = null) where T : MonoBehaviour, new()
    {
        var holder = new GameObject("Card holder");
        holder.SetActive(shownAtStart);
        var picture = new GameObject("Picture").AddComponent<RawImage>();
        var go = new GameObject("Card script");
        // Kept inactive while the fields are filled, so that the card does not start with its
        // default address; SetActive(true) below lets it begin.
        go.SetActive(false);
        T card = go.AddComponent<T>();
        // Reflection is used because the constraint to MonoBehaviour gives no access to these
        // fields. They must stay public under these names, or GetField returns null and the helper
        // throws.
        typeof(T).GetField("holder")!.SetValue(card, holder);
        typeof(T).GetField("uiRawImage")!.SetValue(card, picture);
        typeof(T).GetField("jsonURL")!.SetValue(card, address ?? m_server.Url("/card.json"));
        go.SetActive(true);
        return card;
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(" true", false)]
    [InlineData("false", false)]
    public void The_card_is_shown_only_when_the_switch_is_exactly_true(string check, bool shown)
    {
        Document(Doc(check));
        Picture();
        // The holder starts in the opposite state, so a script that left it alone would fail in
        // every row.
        Demo card = Card<Demo>(shownAtStart: !shown);

        StageRig.Frames(3);

        Assert.Equal(shown, card.holder.activeSelf);
        Assert.Equal(check, card.Check);
        Assert.Equal("https://store.example/app", card.AppUrl);
        Assert.NotNull(card.uiRawImage.texture);
        Assert.Equal(4, card.uiRawImage.texture!.width);
    }

    /// <summary>
    /// In the second row the switch is a JSON boolean, not text, so Check stays empty and the card
    /// is hidden although the value is true. The card starts shown, which makes the hiding a real
    /// change.
    /// </summary>
    [Theory]
    [InlineData("""{ "ImageURL": "x", "AppUrl": "https://store.example/a" }""", "")]
    [InlineData("""{ "Check": true, "AppUrl": "https://store.example/a" }""", "")]
    [InlineData("""{ "Check": "true", "Extra": [1, 2, 3], "AppUrl": "https://store.example/a" }""", "true")]
    public void Members_are_read_by_name_and_a_document_without_a_text_switch_hides_the_card(string json, string check)
    {
        Document(json);
        Demo card = Card<Demo>(shownAtStart: true);

        StageRig.Frames(3);

        Assert.Equal(check, card.Check);
        Assert.Equal(check == "true", card.holder.activeSelf);
        Assert.Equal("https://store.example/a", card.AppUrl);
    }

    [Theory]
    [InlineData(true, "status 404")]
    [InlineData(false, "status 500")]
    [InlineData(true, "no server")]
    [InlineData(false, "dropped")]
    [InlineData(true, "malformed")]
    [InlineData(false, "empty")]
    [InlineData(true, "not an object")]
    [InlineData(false, "too large")]
    public void A_failed_or_unusable_document_leaves_the_card_as_the_scene_made_it(bool shownAtStart, string failure)
    {
        string address = m_server.Url("/card.json");
        switch (failure)
        {
            // Both error replies carry a readable document whose switch agrees with the starting
            // state, so visibility alone would not reveal that it had been used; the checks for an
            // empty AppUrl and Check do.
            case "status 404": Document(Doc("true"), 404); break;
            case "status 500": Document(Doc("false"), 500); break;
            case "no server": address = "http://127.0.0.1:1/card.json"; break;
            case "dropped": m_server.Route("/card.json", new TestHttpServer.Reply { drop = true }); break;
            case "malformed": Document("{ \"Check\": \"true\", "); break;
            case "empty": Document(""); break;
            case "not an object": Document("[\"true\"]"); break;
            default: m_server.Route("/card.json", new TestHttpServer.Reply { generatedLength = 200_000 }); break;
        }
        Demo card = Card<Demo>(shownAtStart, address);

        StageRig.Frames(3);

        Assert.Equal(shownAtStart, card.holder.activeSelf);
        Assert.Equal("", card.AppUrl);
        Assert.Equal("", card.Check);
        Assert.Equal("", StageRig.Errors());
    }

    /// <summary>
    /// The switch is "true" in each case, so a failed picture must cost the card its texture but
    /// not its visibility. The card starts hidden, so the script itself has to show it.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("not a picture")]
    [InlineData("no address")]
    public void A_picture_that_fails_still_shows_the_card_without_a_picture(string failure)
    {
        string image = m_server.Url("/card.png");
        if (failure == "404") m_server.Route("/card.png", TestHttpServer.Reply.Text("gone", 404));
        else if (failure == "not a picture") m_server.Route("/card.png", TestHttpServer.Reply.Text("<html>"));
        else image = "";
        Document(Doc("true", image));
        Demo card = Card<Demo>(shownAtStart: false);

        StageRig.Frames(3);

        Assert.True(card.holder.activeSelf);
        Assert.Null(card.uiRawImage.texture);
    }

    [Fact]
    public void Visibility_is_decided_when_the_picture_request_has_been_sent_not_when_it_is_done()
    {
        m_server.Route("/card.png", new TestHttpServer.Reply { delayMilliseconds = 300, body = PngBytes.Solid(2, 2, 1, 2, 3), contentType = "image/png" });
        Document(Doc("true"));
        Demo card = Card<Demo>(shownAtStart: false);

        // After one frame the card is still hidden; the second handles the document, sends the
        // picture request and shows the card, with the texture still missing.
        StageRig.Frames(1);
        Assert.False(card.holder.activeSelf);
        StageRig.Frames(1);

        Assert.True(card.holder.activeSelf);
        Assert.Null(card.uiRawImage.texture);
        // The request is on its way; the server counts it once it has read it.
        Assert.True(SpinWait.SpinUntil(() => m_server.Requests("/card.png") == 1, TimeSpan.FromSeconds(5)));
        // This one frame is expected to bring the picture in spite of the 300 ms delay, so the
        // test adds no wait of its own.
        StageRig.Frames(1);
        Assert.NotNull(card.uiRawImage.texture);
    }

    [Fact]
    public void Tapping_the_card_opens_the_store_address_and_nothing_before_it_has_arrived_or_when_it_is_not_a_web_address()
    {
        var opened = new List<string>();
        Application.urlOpened += opened.Add;
        Document("""{ "Check": "true", "AppUrl": "intent://evil#Intent;end" }""");
        Demo card = Card<Demo>(shownAtStart: false);

        // AppUrl is still empty here, as no frame has run; the second call finds the intent
        // address. Each refused call logs one warning, hence the count of 2.
        card.url();
        StageRig.Frames(3);
        card.url();

        Assert.Empty(opened);
        Assert.Equal(2, Debug.entries.Count(e => e.type == LogType.Warning && e.message.StartsWith("OpenURL refused", StringComparison.Ordinal)));

        card.AppUrl = "https://store.example/app";
        card.url();
        Assert.Equal(["https://store.example/app"], opened);
    }

    [Fact]
    public void The_two_cards_have_their_own_default_documents_and_each_reads_its_own()
    {
        // No frame runs between creating and destroying this pair, so their default addresses can
        // be read without a request being made. The frames further down must stay after the
        // destruction, or both would start.
        Demo first = new GameObject("A").AddComponent<Demo>();
        Demo1 other = new GameObject("B").AddComponent<Demo1>();
        Assert.Equal(StageAddresses.promotionDocument, first.jsonURL);
        Assert.Equal(StageAddresses.secondPromotionDocument, other.jsonURL);
        // No test reaches outside: these two never start.
        EngineObject.DestroyImmediate(first.gameObject);
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.NotEqual(StageAddresses.promotionDocument, StageAddresses.secondPromotionDocument);

        m_server.Route("/one.json", TestHttpServer.Reply.Text("""{ "Check": "true", "AppUrl": "https://store.example/one" }"""));
        Demo1 second = Card<Demo1>(shownAtStart: false, m_server.Url("/one.json"));
        StageRig.Frames(3);
        Assert.True(second.holder.activeSelf);
        Assert.Equal("https://store.example/one", second.AppUrl);
    }
}
