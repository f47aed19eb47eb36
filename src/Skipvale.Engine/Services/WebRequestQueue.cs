namespace Skipvale.Engine;

/// <summary>The web requests in flight in this engine, handed their answers at the start of each frame in the order they were sent.</summary>
internal static class WebRequestQueue
{
    private static readonly List<WebRequest> s_inFlight = new();

    public static int count => s_inFlight.Count;

    public static void Add(WebRequest request)
    {
        request.sentFrame = Time.frameCount;
        s_inFlight.Add(request);
    }

    public static void Remove(WebRequest request) => s_inFlight.Remove(request);

    /// <summary>Called by the frame loop at the start of a frame.</summary>
    public static void Deliver()
    {
        if (s_inFlight.Count == 0) return;
        bool wait = WebRequest.delivery == WebRequestDelivery.NextFrame;
        int frame = Time.frameCount;
        for (int i = 0; i < s_inFlight.Count; i++)
        {
            WebRequest request = s_inFlight[i];
            if (request.sentFrame >= frame) continue;
            if (!wait && !request.hasArrived) continue;
            s_inFlight.RemoveAt(i--);
            request.Deliver(wait);
        }
    }

    /// <summary>Stops every request without delivering it; for an engine reset.</summary>
    public static void AbandonAll()
    {
        foreach (WebRequest request in s_inFlight) request.Abandon();
        s_inFlight.Clear();
    }
}
