namespace Engine;

/// <summary>What a stand-in (a test's handler or the data folder's route script) answers to a web request.</summary>
public readonly record struct HttpAnswer(long Status, string Body, HttpResult Result, string? Error, bool Hangs = false)
{
    /// <summary>A server's answer with this code.</summary>
    public static HttpAnswer Code(long status, string body = "")
        => new(status, body, status is >= 200 and <= 299 ? HttpResult.Success : HttpResult.ProtocolError, status is >= 200 and <= 299 ? null : "HTTP " + status);

    public static HttpAnswer Failed(string error) => new(0, "", HttpResult.ConnectionError, error);

    /// <summary>No answer ever comes: the request ends with its time-out.</summary>
    public static readonly HttpAnswer Never = new(0, "", HttpResult.ConnectionError, Http.TimeoutError, Hangs: true);
}
