/*
 * Checks placed devices that launch things: an airsoft gun and a stick of dynamite are switched on
 * in replayed sessions, and the catalogue's templates are searched for the components they need.
 * The session tests count clones in scene dumps and read timing from the captured log. Their
 * frames are counted from SwitchFrame, which has to match both scripts.
 */
using Engine;
using Engine.UI;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlayLauncherSessionTests : ScenesFixture
{
    /// <summary>The frame of the sessions' F on the placed part.</summary>
    const int SwitchFrame = 800;

    /// <summary>
    /// Compares the last path segment only, so an object's children are not counted along with it.
    /// </summary>
    static int Count(JArray dump, string name) => dump.Count(r => ((string)r["path"]!).Split('/')[^1] == name);

    [Fact]
    public void The_placed_airsoft_gun_fires_two_a_second_reloads_after_ten_and_fires_on()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-airsoft-session.txt");
        PlaySession.RunTo(SwitchFrame + 75, shift);
        // 75 frames are 1.25 s; at two shots a second they fall at 0, 0.5 and 1 s, which makes
        // three.
        Assert.Equal(3, Count(SceneDump.Build(), "AirsoftBB(Clone)"));
        var gun = EngineObject.FindObjectsByType<Device>().Single(d => d.name == "airsoft_gun(Clone)");
        Assert.True(gun.IsActive);

        PlaySession.RunTo(SwitchFrame + 14 * 60, shift);
        // Log entries carry engine frames; subtracting F turns them into frames since the switch.
        int F = SwitchFrame + shift;
        var reloads = log.Where(e => e.Message == "Reload? False").Select(e => e.Frame - F).ToList();
        var reloaded = log.Where(e => e.Message == "Reloaded").Select(e => e.Frame - F).ToList();
        Assert.True(reloads.Count >= 2 && reloaded.Count >= 2, string.Join(",", reloads) + " / " + string.Join(",", reloaded));
        // Shots come 30 frames apart, so the tenth falls at 9 * 30 = 270 and the reload follows
        // it. The next check allows about 120 frames, or two seconds, for reloading.
        Assert.InRange(reloads[0], 265, 285);
        Assert.InRange(reloaded[0] - reloads[0], 115, 125);
        // Firing went on after the reload: the next clip ran out and reloaded too.
        Assert.InRange(reloaded[1], reloads[1] + 115, 14 * 60);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_placed_dynamite_lights_a_charge_that_counts_down_and_takes_the_dynamite_with_it()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-dynamite-session.txt");
        PlaySession.RunTo(SwitchFrame + 90, shift);
        var dump = SceneDump.Build();
        var dynamite = dump.Cast<JObject>().Single(r => ((string)r["path"]!).Split('/')[^1] == "dynamite(Clone)");
        // The dynamite is only hidden while its charge counts down, so it is still in the dump
        // here and gone from the one taken at five seconds.
        Assert.False((bool)dynamite["activeSelf"]!);
        Assert.Equal(1, Count(dump, "DynamiteCharge(Clone)"));
        var label = JArray.Parse(UiDump.ToJson()).Cast<JObject>().Single(r => ((string)r["path"]!).StartsWith("DynamiteCharge(Clone)/") && r["text"] != null);
        Assert.Equal("00:03", (string)label["text"]!);

        PlaySession.RunTo(SwitchFrame + 5 * 60, shift);
        Assert.Equal(0, Count(SceneDump.Build(), "dynamite(Clone)"));
        Assert.Contains(log, e => e.Message == "Activate");
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }

    [Theory]
    [InlineData("airsoft_gun", new[] { "Device", "DeviceProjectileHandler", "AirsoftUseAnimation" })]
    [InlineData("cola_gun", new[] { "ColaGunUseAnimation" })]
    [InlineData("fireworks_launcher", new[] { "FireworksUseAnimations" })]
    [InlineData("crossbow", new[] { "CrossbowUseAnimation" })]
    [InlineData("sleep_dart_gun", new[] { "DeviceProjectileHandler" })]
    [InlineData("grenade_launcher", new[] { "DeviceProjectileHandler" })]
    [InlineData("dynamite", new[] { "Dynamite" })]
    public void The_device_templates_carry_their_launchers_and_use_animations(string id, string[] components)
    {
        var template = PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);
        // Children and inactive objects are searched too. Components beyond the listed ones do not
        // fail the test.
        var carried = template.GetComponentsInChildren<Component>(true).Select(c => c.GetType().Name).ToHashSet();
        foreach (var name in components) Assert.Contains(name, carried);
        Assert.NotNull(template.GetComponent<DeviceInteractionInterface>());
    }
}
