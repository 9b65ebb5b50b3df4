using System.Collections;
using System.Globalization;
using Dovrane.Master;
using Engine;

/// <summary>
/// Developer hooks of the advert hub and its SDK stand-in, for input scripts: "dev ads fill|fail|outcome ..." tune the
/// stand-in, "dev ads rewarded|inter PLACEMENT" ask the facade as a button would, "dev ads noads|state|localad" and
/// "dev pause SECONDS" (the app in the background for that long).
/// </summary>
public static class AdsDevCommands
{
    const string Formats = "interstitial, rewarded, banner, appopen";

    [LoadHook(LoadHookTime.BeforeFirstScene)]
    public static void Register()
    {
        DevCommands.Register("ads", Ads);
        DevCommands.Register("pause", Pause);
    }

    static string? Ads(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return "expected fill, fail, outcome, rewarded, inter, noads, state or localad";
        // Written in full because the method Ads hides the class of that name here.
        var provider = Dovrane.Master.Ads.Provider;
        if (provider is null) return "the advert hub has not started";
        switch (args[0])
        {
            case "fill":
            {
                if (args.Count != 3 || args[2] is not ("on" or "off")) return "expected: ads fill FORMAT on|off";
                // Config returns null on success, so this pattern matches only a failure, and
                // config is set on the lines after it.
                if (Config(args[1], out var config) is { } why) return why;
                config!.fill = args[2] == "on";
                return null;
            }
            case "fail":
            {
                if (args.Count != 3) return "expected: ads fail FORMAT N";
                if (Config(args[1], out var config) is { } why) return why;
                // NumberStyles.None takes digits only, so "-1", "+3" and " 3" are refused, as is a
                // number too large for an int. Zero is allowed.
                if (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return $"'{args[2]}' is not a whole number of 0 or more";
                config!.failLoads = n;
                return null;
            }
            case "outcome":
            {
                if (args.Count != 3) return "expected: ads outcome FORMAT person|watch|close|fail";
                if (Config(args[1], out var config) is { } why) return why;
                if (!StandInAdScript.TryParseOutcome(args[2], out var outcome)) return $"'{args[2]}' is not an outcome (person, watch, close, fail)";
                config!.outcome = outcome;
                return null;
            }
            case "rewarded":
            {
                if (args.Count != 2) return "expected: ads rewarded PLACEMENT";
                string placement = args[1];
                // Null goes back as soon as the request is made; the outcome appears in the log
                // when the facade calls back.
                Dovrane.Master.Ads.ShowRewarded(earned => EngineLog.Log("[Ads] dev rewarded " + placement + ": " + earned), placement);
                return null;
            }
            case "inter":
            {
                if (args.Count != 2) return "expected: ads inter PLACEMENT";
                string placement = args[1];
                Dovrane.Master.Ads.ShowInterstitial(shown => EngineLog.Log("[Ads] dev inter " + placement + ": " + shown), placement);
                return null;
            }
            case "noads":
            {
                if (args.Count != 3 || args[1] is not ("add" or "remove")) return "expected: ads noads add|remove BITS";
                // The parse already refuses a minus sign, and 0 is refused separately because it
                // has no bit set to add or remove.
                if (!int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int bits) || bits == 0) return $"'{args[2]}' is not a whole number above 0";
                if (args[1] == "add") Dovrane.Master.Ads.AddNoAdsReasons(bits);
                else Dovrane.Master.Ads.RemoveNoAdsReasons(bits);
                return null;
            }
            case "state":
                if (args.Count != 1) return "expected: ads state";
                EngineLog.Log("[Ads] state: " + Dovrane.Master.Ads.State + " | connection " + Network.HasConnection);
                return null;
            case "localad":
            {
                if (args.Count > 2) return "expected: ads localad [PLACEMENT]";
                // A second screen over the first would keep the zeroed volume and time scale as the ones to restore.
                if (LocalAd.IsShowing) return "the self-promotion screen is already showing";
                // ShowLocalAd belongs to AppLovinAds and not to the provider interface, hence the
                // type test.
                if (provider is not AppLovinAds ads) return "the provider shows no self-promotion screen";
                ads.ShowLocalAd(null, args.Count == 2 ? args[1] : "");
                return null;
            }
            default:
                return $"unknown ads command '{args[0]}' (fill, fail, outcome, rewarded, inter, noads, state, localad)";
        }
    }

    static string? Config(string formatName, out StandInAdConfig? config)
    {
        config = null;
        if (!StandInAdScript.TryParseFormat(formatName, out var format)) return $"unknown format '{formatName}' ({Formats})";
        if (StandInAdSdk.Current is not { } sdk) return "no advert SDK stand-in is running";
        config = sdk.Config(format);
        return null;
    }

    static string? Pause(IReadOnlyList<string> args)
    {
        // IsFinite is needed for NaN, which passes both range comparisons. Fractions and exponents
        // are accepted, so "1.5" and "1e3" are valid.
        if (args.Count != 1 || !double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 86400)
            return "expected: pause SECONDS (0 to 86400)";
        // Only a manual clock can be moved forward by command.
        if (Runtime.Clock is not ManualClock clock) return "the clock is real time here: run with --fixed-dt";
        // The order makes it look like a real absence: listeners hear the pause at the old time,
        // the clock jumps, and the resume comes at the new time.
        Runtime.NotifyPause(true);
        clock.Advance(seconds);
        Coroutines.Run(ResumeNextFrame());
        return null;
    }

    static IEnumerator ResumeNextFrame()
    {
        // Waiting a frame keeps the resume out of the command's own call, so the pause and the
        // resume are not delivered back to back.
        yield return null;
        Runtime.NotifyPause(false);
    }
}
