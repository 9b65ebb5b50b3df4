namespace Engine;

/// <summary>
/// One web request (method, address, time-out). It finishes in a later frame, never inside the call that sends it;
/// a routine can wait on it by yielding it.
/// </summary>
public sealed class HttpRequest : ICustomWait
{
    public readonly string method;
    public readonly string url;
    /// <summary>Seconds of real time before the request gives up; 0 waits as long as it takes.</summary>
    public int timeout;

    public bool isDone { get; internal set; }
    public HttpResult result { get; internal set; }
    public long responseCode { get; internal set; }
    public string text { get; internal set; } = "";
    public string? error { get; internal set; }

    internal int sentFrame;
    internal double sentAt;
    internal HttpAnswer? answer;
    internal Task<HttpAnswer>? network;
    internal CancellationTokenSource? cancel;

    public HttpRequest(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public static HttpRequest Head(string url) => new("HEAD", url);

    public static HttpRequest Get(string url) => new("GET", url);

    public bool isSent { get; private set; }

    /// <summary>Sends the request once; a second call does nothing.</summary>
    public HttpRequest SendWebRequest()
    {
        if (isSent) return this;
        isSent = true;
        Http.Send(this);
        return this;
    }

    bool ICustomWait.KeepWaiting => !isDone;
}
