namespace Engine;

/// <summary>How a web request ended.</summary>
public enum HttpResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No answer: no route, no network, refused, timed out.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a code outside 200 to 299.</summary>
    ProtocolError = 3,
}
