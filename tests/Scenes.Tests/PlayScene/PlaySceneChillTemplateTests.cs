/*
 * Checks the data behind the chill commands rather than a teammate carrying them out. The first
 * test matches each chill point's command in the level with one behaviour on every crew template,
 * then checks its priority, clips and registry entry. The second looks at the items and animation
 * events of the sofa and laptop visits on a spawned teammate, and the third reads the state texts
 * from the language files without starting a scene.
 */
using Engine;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The level's chill points against what every teammate template can do with their commands.</summary>
public class PlaySceneChillTemplateTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
    }

    [Fact]
    public void Every_chill_points_command_is_carried_out_by_one_posed_visit_on_every_template()
    {
        StartPlay();
        var points = EngineObject.FindObjectsByType<ChillPoint>();
        Assert.Equal(7, points.Length);
        var registry = CommandsManager.Instance!;
        foreach (var crewmate in TeammateTemplates.Crew)
        {
            var template = TeammateTemplates.Template(crewmate);
            var all = template.GetComponentsInChildren<TeammateBehaviour>(true);
            int wandering = all.OfType<TB_Wandering>().Single().priority;
            // The lowest priority among the direct orders is the ceiling for a chill visit. With
            // wandering at 1 and the lowest order at 5, say, a visit may have 2 to 4: above idle
            // strolling, below anything the player orders.
            int commanded = all.Where(b => b.commandID is "MoveToPoint" or "Patrol" or "Follow").Min(b => b.priority);
            foreach (var point in points)
            {
                // Fails on none as well as on two, so a command can neither be left without a
                // behaviour nor start two at once.
                var visit = Assert.Single(all.OfType<TB_ChillZoneBehaviour>(), b => b.commandID == point.command);
                Assert.Equal(0, visit.layer);
                Assert.InRange(visit.priority, wandering + 1, commanded - 1);
                Assert.Equal(90f, visit.tileDuration);
                // Drops the leading "Chill" and builds the clip names from the rest: "ChillSofa"
                // gives "Chill_Sofa", with "_Start" and "_End" for entering and leaving. A command
                // that does not follow this pattern fails here.
                string clips = "Chill_" + point.command["Chill".Length..];
                Assert.Equal([clips + "_Start"], visit.startClips.Select(c => c.name));
                Assert.Equal(clips, visit.tileClip?.name);
                Assert.True(visit.tileClip!.isLooping, visit.tileClip.name);
                Assert.Equal([clips + "_End"], visit.endClips.Select(c => c.name));
                Assert.Equal(TB_ChillZoneBehaviour.GoToChillStateKey, registry.commands.First(c => c.commandID == point.command).actionLoc);
            }
        }
    }

    [Fact]
    public void The_sofas_clips_take_the_phone_out_and_put_it_away_and_the_laptops_switch_the_lamp()
    {
        StartPlay();
        var teammate = EngineObject.FindObjectsByType<Teammate>().First();
        var sofa = teammate.GetComponents<TB_ChillZoneBehaviour>().Single(b => b.commandID == "ChillSofa");
        var phone = Assert.Single(sofa.itemsInHands);
        Assert.Equal("Phone", phone.name);
        // Hanging under the right hand's bone, the phone moves with the hand in every pose.
        Assert.Same(sofa.anim!.GetComponent<Engine.Animation.Humanoid.HumanoidBody>()!.Bone(Engine.Animation.Humanoid.HumanoidBones.RightHand), phone.transform.parent);
        Assert.False(phone.activeSelf);
        // Compared in order: the event that shows the phone comes first, then the one that hides
        // it. The same strings must be carried by the start and end clips, or the phone would
        // never appear or never go away.
        Assert.Equal([("PhoneOn", true), ("PhoneOff", false)], sofa.zoneItems.Select(z => (z.animationEvent, z.state)));
        Assert.All(sofa.zoneItems, z => Assert.Same(phone, z.item));
        Assert.Contains(sofa.startClips[0].events, e => e.stringParameter == "PhoneOn");
        Assert.Contains(sofa.endClips[0].events, e => e.stringParameter == "PhoneOff");
        var laptop = teammate.GetComponents<TB_ChillZoneBehaviour>().Single(b => b.commandID == "ChillLaptop");
        Assert.Contains(laptop.startClips[0].events, e => e.stringParameter == "LampOn");
        Assert.Contains(laptop.endClips[0].events, e => e.stringParameter == "LampOff");
        // The ragdoll hides the model's shapes when it is made; the phone, off then, is drawn once it is taken out.
        phone.SetActive(true);
        Assert.All(phone.GetComponentsInChildren<Renderer>(true), r => Assert.True(r.enabled, r.gameObject.name));
        Assert.NotEmpty(phone.GetComponentsInChildren<Renderer>(true));
    }

    [Theory]
    [InlineData("English", "Going to chill", "Chilling")]
    [InlineData("Russian", "Идёт отдохнуть", "Отдыхает")]
    public void The_team_panels_chill_states_read_in_each_language(string language, string going, string chilling)
    {
        var file = JObject.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Localization", language + ".json")));
        // A missing term reads as null and fails the comparison, so the test also catches a key
        // that was never translated.
        Assert.Equal(going, (string?)file["terms"]![TB_ChillZoneBehaviour.GoToChillStateKey]);
        Assert.Equal(chilling, (string?)file["terms"]![TB_ChillZoneBehaviour.ChillStateKey]);
    }
}
