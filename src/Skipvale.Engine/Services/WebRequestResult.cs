namespace Skipvale.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: a bad or refused address, no network, a failed name lookup, a dropped connection, a time-out.</summary>
    ConnectionError,
    /// <summary>The server answered with a status other than 2xx.</summary>
    ProtocolError,
    /// <summary>The answer came but could not be used: too large, or not a picture.</summary>
    DataProcessingError,
}

/// <summary>When the answers of web requests reach the game.</summary>
public enum WebRequestDelivery
{
    /// <summary>
    /// At the start of the frame after the request was sent, the frame waits until the answer (or
    /// the time-out) is there: a run is the same for the same answers, whatever the network's speed.
    /// </summary>
    NextFrame,

    /// <summary>At the start of the first frame after the answer has arrived; the frame never waits (for the window).</summary>
    AsArrived,
}

/// <summary>A sent web request, to yield from a routine: it resumes once the request is done.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
}
