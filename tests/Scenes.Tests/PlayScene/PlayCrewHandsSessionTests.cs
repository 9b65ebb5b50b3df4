using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The scripted session that has a teammate switch the beacon on and take the wrench from the crew table.</summary>
public class PlayCrewHandsSessionTests : ScenesFixture
{
    /// <summary>The session's frame by which the teammate holds the wrench, with time to spare.</summary>
    const int Settled = 1650;

    static JObject Row(JArray dump, string path) => dump.Cast<JObject>().Single(r => (string)r["path"]! == path);

    [Fact]
    public void A_teammate_sent_from_the_panel_lights_the_beacon_and_holds_the_wrench()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-crew-hands-session.txt", crew: true);
        PlaySession.RunTo(Settled, shift);
        var dump = SceneDump.Build();

        Assert.True((bool)Row(dump, "Level/TestHall/Beacon/BeaconLamp")["activeSelf"]!);
        var wrench = dump.Cast<JObject>().Single(r => ((string)r["path"]!).EndsWith("/" + Laboratory.LaboratoryCrewTable.WrenchName)
            && r["components"]!.Any(c => (string)c! == nameof(DeviceInteractionInterface)));
        var path = (string)wrench["path"]!;
        Assert.StartsWith("Teammate_", path);
        var holder = path.Split('/')[0]["Teammate_".Length..];

        var analytics = File.ReadAllText(Analytics.LogPath);
        foreach (var command in new[] { "use", "take" })
            Assert.Contains("team_interaction\t{\"" + holder + "\":{\"" + command + "\":{\"success\"", analytics);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.DoesNotContain(log, e => e.Message.StartsWith("Input script"));
    }
}
