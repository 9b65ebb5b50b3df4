using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The scripted session that has a teammate switch the beacon on, take the wrench from the crew table and sit
/// down on the crew chair with it.</summary>
public class PlayCrewHandsSessionTests : ScenesFixture
{
    /// <summary>The session's frame by which the teammate sits, with time to spare.</summary>
    const int Settled = 2150;

    static Vector3 Vec(JToken t) => new((float)t[0]!, (float)t[1]!, (float)t[2]!);

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    static JObject Row(JArray dump, string path) => dump.Cast<JObject>().Single(r => (string)r["path"]! == path);

    [Fact]
    public void A_teammate_sent_from_the_panel_lights_the_beacon_takes_the_wrench_and_sits_on_the_crew_chair()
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

        // Seated: the teammate or one of its body parts over the chair's seat.
        var seat = Vec(dump.Cast<JObject>().Single(r => ((string)r["path"]!).StartsWith("Level/TestHall/" + Laboratory.LaboratoryCrew.ChairName + "/")
            && r["components"]!.Any(c => (string)c! == nameof(SitdownInterface)))["position"]!);
        var body = dump.Cast<JObject>().Where(r => (string)r["path"]! == "Teammate_" + holder || ((string)r["path"]!).StartsWith("Teammate_" + holder + "/"))
            .Select(r => Flat(Vec(r["position"]!), seat)).Min();
        Assert.InRange(body, 0f, 0.6f);

        var analytics = File.ReadAllText(Analytics.LogPath);
        foreach (var command in new[] { "use", "take" })
            Assert.Contains("team_interaction\t{\"" + holder + "\":{\"" + command + "\":{\"success\"", analytics);
        var engineLog = File.ReadAllText(Path.Combine(AppPaths.PersistentDataPath, "engine.log"));
        Assert.Contains("Disable puppet master " + holder, engineLog);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
        Assert.DoesNotContain(log, e => e.Message.StartsWith("Input script"));
    }
}
