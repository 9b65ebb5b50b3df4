using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// Where web requests go. A test's <see cref="Handler"/> answers first; else the route script "http-script.json" of the
/// data folder, when there is one ({"routes": [{"match", "method", "status", "body"}]}: the first route whose
/// <c>match</c> is part of the address answers, no route is a connection error); else the network, only when
/// <see cref="AllowNetwork"/> is set (http and https only, the time-out, at most 1 MiB of body); else the request
/// fails as "HTTP is off". Every finished request is a line of the platform outbox.
/// </summary>
public static class Http
{
    public const string ScriptFileName = "http-script.json";
    public const string OffError = "HTTP is off";
    public const string TimeoutError = "Request timeout";
    public const int MaxBodyBytes = 1 << 20;

    static readonly List<HttpRequest> pending = new();
    static List<Route>? routes;
    static bool scriptRead;
    static HttpClient? client;

    static Http() => Runtime.RegisterReset(static () =>
    {
        foreach (var r in pending) r.cancel?.Cancel();
        pending.Clear();
        routes = null;
        scriptRead = false;
        Handler = null;
        AllowNetwork = false;
    });

    /// <summary>A test's stand-in for the network; it answers every request while set.</summary>
    public static Func<HttpRequest, HttpAnswer>? Handler { get; set; }

    /// <summary>Lets requests reach the network when nothing stands in for it.</summary>
    public static bool AllowNetwork { get; set; }

    public static string ScriptPath => Path.Combine(AppPaths.PersistentDataPath, ScriptFileName);

    internal static int PendingCount => pending.Count;

    internal static void Send(HttpRequest r)
    {
        r.sentFrame = Time.frameCount;
        r.sentAt = Time.realtimeSinceStartupAsDouble;
        r.result = HttpResult.InProgress;
        if (!IsWebAddress(r.url)) r.answer = HttpAnswer.Failed("Only http and https addresses are requested");
        else if (Handler is { } handler) r.answer = handler(r);
        else if (Routes() is { } script) r.answer = Answer(script, r);
        else if (AllowNetwork) StartNetwork(r);
        else r.answer = HttpAnswer.Failed(OffError);
        pending.Add(r);
        Runtime.GetOrAddSystem<HttpSystem>();
    }

    /// <summary>Ends the requests whose answer is in, or whose time is up; each in a frame after the one it was sent in.</summary>
    internal static void Tick()
    {
        if (pending.Count == 0) return;
        double now = Time.realtimeSinceStartupAsDouble;
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.sentFrame >= Time.frameCount) continue;
            HttpAnswer? answer = r.answer;
            if (answer is null && r.network is { IsCompleted: true } task)
                answer = task.IsCompletedSuccessfully ? task.Result : HttpAnswer.Failed(task.Exception?.GetBaseException().Message ?? "Request failed");
            bool timedOut = r.timeout > 0 && now - r.sentAt >= r.timeout;
            if (answer is { Hangs: false } a) Finish(r, a);
            else if (timedOut) { r.cancel?.Cancel(); Finish(r, HttpAnswer.Failed(TimeoutError)); }
            else continue;
            pending.RemoveAt(i--);
        }
    }

    static void Finish(HttpRequest r, HttpAnswer a)
    {
        r.responseCode = a.Status;
        r.text = a.Body;
        r.result = a.Result;
        r.error = a.Error;
        r.isDone = true;
        PlatformLog.Write("http", "request", ("method", r.method), ("url", r.url), ("status", a.Status), ("result", a.Result.ToString()));
    }

    static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    sealed record Route(string Match, string? Method, long Status, string Body);

    static HttpAnswer Answer(List<Route> script, HttpRequest r)
    {
        foreach (var route in script)
            if (r.url.Contains(route.Match, StringComparison.Ordinal) && (route.Method is null || string.Equals(route.Method, r.method, StringComparison.OrdinalIgnoreCase)))
                return HttpAnswer.Code(route.Status, route.Body);
        return HttpAnswer.Failed("No route for " + r.url);
    }

    /// <summary>The data folder's route script, read once a run; null when there is none.</summary>
    static List<Route>? Routes()
    {
        if (scriptRead) return routes;
        scriptRead = true;
        if (!File.Exists(ScriptPath)) return null;
        routes = new List<Route>();
        try
        {
            var root = JObject.Parse(File.ReadAllText(ScriptPath));
            if (root["routes"] is JArray list)
                foreach (var item in list)
                {
                    if (item is not JObject o || o["match"]?.Type != JTokenType.String || o["status"]?.Type != JTokenType.Integer)
                    {
                        EngineLog.LogError($"{ScriptFileName}: a route needs a \"match\" text and a \"status\" number: {item.ToString(Newtonsoft.Json.Formatting.None)}");
                        continue;
                    }
                    routes.Add(new Route((string)o["match"]!, o["method"]?.Type == JTokenType.String ? (string)o["method"]! : null, (long)o["status"]!, o["body"]?.ToString() ?? ""));
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException)
        {
            EngineLog.LogError($"{ScriptFileName} couldn't be read ({e.Message}); every request fails");
        }
        return routes;
    }

    static void StartNetwork(HttpRequest r)
    {
        client ??= new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true }) { Timeout = Timeout.InfiniteTimeSpan };
        r.cancel = new CancellationTokenSource();
        if (r.timeout > 0) r.cancel.CancelAfter(TimeSpan.FromSeconds(r.timeout));
        var c = client;
        var token = r.cancel.Token;
        var message = new HttpRequestMessage(new HttpMethod(r.method), r.url);
        r.network = Task.Run(async () =>
        {
            try
            {
                using var response = await c.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                var buffer = new byte[MaxBodyBytes];
                int read = 0, n;
                while (read < buffer.Length && (n = await body.ReadAsync(buffer.AsMemory(read), token).ConfigureAwait(false)) > 0) read += n;
                return HttpAnswer.Code((long)response.StatusCode, System.Text.Encoding.UTF8.GetString(buffer, 0, read));
            }
            catch (OperationCanceledException) { return HttpAnswer.Failed(TimeoutError); }
            catch (HttpRequestException e) { return HttpAnswer.Failed(e.Message); }
        }, CancellationToken.None);
    }
}

/// <summary>Finishes web requests before the frame's updates, so a routine waiting on one resumes in that frame.</summary>
internal sealed class HttpSystem : EngineSystem
{
    public override void PreUpdate() => Http.Tick();
}
