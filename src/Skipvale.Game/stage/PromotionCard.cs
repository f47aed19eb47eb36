using System.Collections;
using Skipvale.Engine;

/// <summary>
/// A promotion card filled from a small remote JSON document: the document names a picture, a store
/// address and a switch. Before the first frame the card reads <see cref="jsonURL"/>; with an
/// answer it keeps <see cref="AppUrl"/> and <see cref="Check"/>, starts downloading the picture into
/// <see cref="uiRawImage"/>, and shows <see cref="holder"/> only when <see cref="Check"/> is exactly
/// "true" (hides it otherwise). A network failure or an error status leaves the card as the scene
/// made it; so does a body that is not a JSON object. <see cref="url"/> opens the store address.
/// </summary>
public abstract class PromotionCard<TDocument> : MonoBehaviour where TDocument : new()
{
    /// <summary>The card, shown or hidden by the document's switch.</summary>
    public GameObject holder;
    /// <summary>Receives the downloaded picture.</summary>
    public RawImage uiRawImage;
    /// <summary>Declared for the card's name; not used.</summary>
    public Text uiNameText;
    /// <summary>The store address from the document; empty until it has arrived.</summary>
    public string AppUrl = "";
    /// <summary>The show switch from the document.</summary>
    public string Check = "";
    /// <summary>The address of the document.</summary>
    public string jsonURL;

    protected PromotionCard(string defaultDocument) => jsonURL = defaultDocument;

    protected override void Start() => StartCoroutine(GetData(jsonURL));

    /// <summary>Opens the store address in the system's browser (only an absolute http or https address is opened).</summary>
    public void url() => Application.OpenURL(AppUrl);

    /// <summary>Reads the document and applies it.</summary>
    public IEnumerator GetData(string address)
    {
        WebRequest request = WebRequest.Get(address);
        yield return request.SendWebRequest();
        try
        {
            if (request.result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError) yield break;
            if (!TryRead(request, out TDocument document)) yield break;
            (string imageUrl, string appUrl, string check) = Members(document);
            AppUrl = appUrl;
            Check = check;
            StartCoroutine(GetImage(imageUrl));
            if (StageLog.Has(holder, GetType().Name, "the card")) holder.SetActive(Check == "true");
        }
        finally
        {
            request.Dispose();
        }
    }

    /// <summary>Downloads the picture into <see cref="uiRawImage"/>.</summary>
    public IEnumerator GetImage(string address)
    {
        WebRequest request = WebRequest.GetTexture(address);
        yield return request.SendWebRequest();
        if (request.result == WebRequestResult.Success && StageLog.Has(uiRawImage, GetType().Name, "the picture widget"))
            uiRawImage.texture = request.texture;
        request.Dispose();
    }

    protected abstract (string imageUrl, string appUrl, string check) Members(TDocument document);

    private bool TryRead(WebRequest request, out TDocument document)
    {
        document = new TDocument();
        string text = request.text;
        if (request.result == WebRequestResult.DataProcessingError || string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning($"{GetType().Name}: the promotion document from {LogText.Quote(request.url)} is empty or could not be used ({request.error ?? "no text"}); the card stays as it is.");
            return false;
        }
        try
        {
            document = JsonUtility.FromJson<TDocument>(text);
            return true;
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"{GetType().Name}: the promotion document from {LogText.Quote(request.url)} is not a JSON object ({LogText.Quote(e.Message)}); the card stays as it is.");
            return false;
        }
    }
}
