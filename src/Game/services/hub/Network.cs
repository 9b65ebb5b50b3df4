using System.Collections;
using Engine;

namespace Dovrane.Master;

/// <summary>The connectivity probe: a HEAD request every few seconds of real time.</summary>
public static class Network
{
    public static bool hasConnection = true;

    /// <summary>The probe's address, from the hub's settings; empty sends nothing.</summary>
    public static string probeUrl = "";

    static WaitForSecondsRealtime? pause;

    static Network() => Runtime.RegisterReset(static () => { hasConnection = true; probeUrl = ""; pause = null; });

    public static bool HasConnection => hasConnection && Application.internetReachability != NetworkReachability.NotReachable;

    public static IEnumerator CheckConnectionRoutine()
    {
        while (true)
        {
            int period = Ads.Settings.PingNetworkCooldown;
            if (!string.IsNullOrEmpty(probeUrl))
            {
                var request = HttpRequest.Head(probeUrl);
                request.timeout = period;
                request.SendWebRequest();
                yield return request;
                hasConnection = request.result == HttpResult.Success && request.responseCode is >= 200 and <= 299;
            }
            // One wait object a period, kept while the period stays.
            if (pause is null || pause.Seconds != period) pause = new WaitForSecondsRealtime(period);
            yield return pause;
        }
    }
}
