/*
 * Checks web requests without touching the network: answers come from Http.Handler or from a route
 * script in the data folder. A request is sent first and completes only when Runtime.Frame
 * advances the engine, so tests send, step and then read the result. Requests and opened links are
 * also logged to the outbox, which the tests read back as one JSON object per line.
 */
using System.Collections;
using Engine;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Platform;

/// <summary>Web requests: where they go, when they finish and what the outbox holds.</summary>
public class HttpTests : EngineFixture
{
    /// <summary>
    /// Sends a HEAD request and returns it still in progress; the timeout is in seconds.
    /// </summary>
    static HttpRequest Send(string url, int timeout = 0)
    {
        var r = HttpRequest.Head(url);
        r.timeout = timeout;
        return r.SendWebRequest();
    }

    static List<JObject> Outbox() => File.ReadAllLines(PlatformLog.FilePath).Select(JObject.Parse).ToList();

    [Fact]
    public void A_request_finishes_in_a_later_frame_never_inside_the_call_and_a_waiting_routine_resumes_then()
    {
        Http.Handler = _ => HttpAnswer.Code(204);
        var go = new GameObject("Waiter");
        var b = go.AddComponent<Probe>();
        Runtime.Frame();
        var r = Send("https://probe.invalid/");
        // The handler could answer at once, yet the result must wait for the next frame, so
        // callers can rely on having time to start waiting.
        Assert.False(r.isDone);
        Assert.Equal(HttpResult.InProgress, r.result);
        b.StartRoutine(b.Wait(r));
        Runtime.Frame();
        Assert.True(r.isDone);
        Assert.Equal(HttpResult.Success, r.result);
        Assert.Equal(204, r.responseCode);
        // The routine must resume in the very frame that completes the request, not one later.
        Assert.Equal(Time.frameCount, b.resumedAt);
    }

    sealed class Probe : Behaviour
    {
        public int resumedAt = -1;

        public IEnumerator Wait(HttpRequest r)
        {
            yield return r;
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void The_route_script_answers_by_the_first_route_whose_match_is_in_the_address_and_no_route_is_a_connection_error()
    {
        // Both requests to rates.invalid contain "/usd.json", but the first route is limited to
        // GET. The HEAD request therefore falls through to the second and gets 503. The third
        // route has a number as its match, which must cost one logged error without spoiling the
        // routes before it.
        File.WriteAllText(Path.Combine(DataDir, Http.ScriptFileName), """
            {"routes": [
              {"match": "/usd.json", "method": "GET", "status": 200, "body": "{\"usd\": 1}"},
              {"match": "rates.invalid", "status": 503},
              {"match": 7}
            ]}
            """);
        var log = CaptureLog();
        var get = HttpRequest.Get("https://rates.invalid/v1/currencies/usd.json").SendWebRequest();
        var head = Send("https://rates.invalid/v1/currencies/usd.json");
        var none = Send("https://elsewhere.invalid/");
        Runtime.Frame();
        Assert.Equal((HttpResult.Success, 200L, "{\"usd\": 1}"), (get.result, get.responseCode, get.text));
        Assert.Equal((HttpResult.ProtocolError, 503L), (head.result, head.responseCode));
        Assert.Equal(HttpResult.ConnectionError, none.result);
        Assert.Single(log, e => e.Level == LogLevel.Error && e.Message.Contains(Http.ScriptFileName));
        var lines = Outbox();
        // The request that found no route is logged too, making three lines in the order of
        // sending.
        Assert.Equal(3, lines.Count);
        Assert.Equal(new[] { "GET", "https://rates.invalid/v1/currencies/usd.json", "200", "Success" },
            new[] { (string)lines[0]["method"]!, (string)lines[0]["url"]!, (string)lines[0]["status"]!, (string)lines[0]["result"]! });
        Assert.All(lines, l => Assert.Equal(("http", "request"), ((string)l["service"]!, (string)l["call"]!)));
    }

    [Fact]
    public void Without_a_stand_in_or_leave_to_use_the_network_a_request_fails_as_http_off()
    {
        // Neither a handler nor a route script is set here, so the request must fail with the
        // error for switched-off HTTP.
        var r = Send("https://probe.invalid/");
        Runtime.Frame();
        Assert.Equal(HttpResult.ConnectionError, r.result);
        Assert.Equal(Http.OffError, r.error);
    }

    [Fact]
    public void An_unanswered_request_ends_with_its_time_out_in_real_time()
    {
        Http.Handler = _ => HttpAnswer.Never;
        // Stopping game time shows that the time-out runs on unscaled time.
        Time.timeScale = 0f;
        var r = Send("https://probe.invalid/", timeout: 2);
        // At 60 frames a second, 2 s is 120 frames: after 118 the request is still open, and after
        // 121 it must have ended.
        Runtime.Frames(118);
        Assert.False(r.isDone);
        Runtime.Frames(3);
        Assert.True(r.isDone);
        Assert.Equal(Http.TimeoutError, r.error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://probe.invalid/")]
    [InlineData("not an address")]
    public void Only_web_addresses_are_requested(string url)
    {
        // Counts handler calls, so zero proves the address was rejected before anything was asked
        // to answer it.
        int asked = 0;
        Http.Handler = _ => { asked++; return HttpAnswer.Code(200); };
        var r = Send(url);
        Runtime.Frame();
        Assert.Equal(0, asked);
        Assert.Equal(HttpResult.ConnectionError, r.result);
    }

    [Fact]
    public void Links_are_written_to_the_outbox_opened_or_refused_and_a_new_run_starts_it_fresh()
    {
        Assert.True(Application.OpenURL("https://store.invalid/store/apps/details?id=a"));
        Assert.False(Application.OpenURL("javascript:alert(1)"));
        var lines = Outbox();
        Assert.Equal(new[] { "open", "refused" }, lines.Select(l => (string)l["call"]!));
        Assert.Equal("javascript:alert(1)", (string)lines[1]["url"]!);
        Assert.True(DateTime.TryParse((string)lines[0]["t"]!, out _));
        // The outbox file is removed as a new run begins, so lines from an earlier run don't mix
        // with the next.
        Restart();
        PlatformLog.BeginRun();
        Assert.False(File.Exists(PlatformLog.FilePath));
    }

    [Fact]
    public void The_device_is_reachable_unless_a_test_says_otherwise()
    {
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Application.internetReachability = NetworkReachability.NotReachable;
        // A restart must undo the override, or one test's setting would leak into the next.
        Restart();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
    }
}
